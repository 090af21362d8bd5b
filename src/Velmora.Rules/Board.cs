namespace Velmora.Rules;

/// <summary>
/// The classic board: a 52-cell track shared by four seats, and per seat a five-cell home column
/// and a final home. Seat k's route starts 13 cells after seat 0's.
/// </summary>
/// <remarks>
/// Cells are numbered as the board's positions data numbers them: 0-51 the track (0 is seat 0's
/// start cell), then per seat k the cells 52 + 6k to 56 + 6k of its home column and 57 + 6k its
/// final home. A route has 57 steps: 0-50 on the track, 51-55 the home column, 56 the final home.
/// </remarks>
public static class Board
{
    public const int SeatCount = 4;
    public const int TrackLength = 52;
    public const int SeatOffset = 13;
    /// <summary>The step of a pawn in its yard, not on the board.</summary>
    public const int Home = -1;
    public const int LastTrackStep = 50;
    public const int FirstHomeColumnStep = 51;
    public const int FinalStep = 56;
    public const int RouteLength = 57;
    public const int CellCount = TrackLength + SeatCount * 6;

    /// <summary>The track cells where nobody is captured: the four start cells and the four stars.</summary>
    public static ReadOnlySpan<int> SafeCells => Safe;

    private static readonly int[] Safe = [0, 8, 13, 21, 26, 34, 39, 47];

    /// <summary>The cell of <paramref name="step"/> on <paramref name="seat"/>'s route; -1 for <see cref="Home"/>.</summary>
    public static int CellOf(int seat, int step)
    {
        CheckSeat(seat);
        if (step is < Home or > FinalStep) throw new ArgumentOutOfRangeException(nameof(step), step, "a step is -1 to 56");
        if (step == Home) return -1;
        if (step <= LastTrackStep) return (seat * SeatOffset + step) % TrackLength;
        return TrackLength + seat * 6 + (step - FirstHomeColumnStep);
    }

    /// <summary>The step at which <paramref name="seat"/>'s route passes <paramref name="cell"/>, or -1 when it does not.</summary>
    public static int StepOf(int seat, int cell)
    {
        CheckSeat(seat);
        if (cell is < 0 or >= CellCount) return -1;
        if (cell < TrackLength)
        {
            int step = (cell - seat * SeatOffset + TrackLength) % TrackLength;
            return step <= LastTrackStep ? step : -1;
        }
        int own = TrackLength + seat * 6;
        return cell >= own && cell < own + 6 ? FirstHomeColumnStep + (cell - own) : -1;
    }

    /// <summary>The track cell where a pawn of <paramref name="seat"/> enters the board.</summary>
    public static int StartCell(int seat) => CellOf(seat, 0);

    /// <summary>The cell of <paramref name="seat"/>'s final home.</summary>
    public static int FinalCell(int seat) => CellOf(seat, FinalStep);

    public static bool IsTrack(int cell) => cell is >= 0 and < TrackLength;

    public static bool IsSafe(int cell) => cell is 0 or 8 or 13 or 21 or 26 or 34 or 39 or 47;

    private static void CheckSeat(int seat)
    {
        if (seat is < 0 or >= SeatCount) throw new ArgumentOutOfRangeException(nameof(seat), seat, "a seat is 0 to 3");
    }
}
