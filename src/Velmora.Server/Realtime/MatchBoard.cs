namespace Velmora.Server.Realtime;

/// <summary>What a legal move did to the board.</summary>
public readonly record struct MoveOutcome(int From, int To, (int Player, int Pawn)? Captured, bool Arrived, bool Won);

/// <summary>
/// The board of an online match, by players in allPlayersId order. Each player sits at a seat
/// (two players 0 and 2, three 0-2, four 0-3) whose path starts 13 cells after seat 0's. A pawn's path
/// index is -1 at home, 0-50 on the shared track, 51-55 in its own home column and 56 on the destination.
/// </summary>
public sealed class MatchBoard
{
    public const int AtHome = -1;
    public const int Destination = 56;
    public const int LastTrackIndex = 50;
    public const int Pawns = 4;
    private const int TrackCells = 52;

    /// <summary>Cells where no pawn can be captured, counted from seat 0's start.</summary>
    public static readonly IReadOnlySet<int> SafeCells = new HashSet<int> { 0, 8, 13, 21, 26, 34, 39, 47 };

    private readonly int[][] pawns;
    private readonly bool[] outOfMatch;

    public MatchBoard(int players)
    {
        if (players is < 2 or > 4)
        {
            throw new ArgumentOutOfRangeException(nameof(players), "A match has 2 to 4 players.");
        }
        Seats = SeatsFor(players);
        pawns = Enumerable.Range(0, players).Select(_ => Enumerable.Repeat(AtHome, Pawns).ToArray()).ToArray();
        outOfMatch = new bool[players];
    }

    public IReadOnlyList<int> Seats { get; }

    public int Players => pawns.Length;

    public static int[] SeatsFor(int players) => players switch
    {
        2 => [0, 2],
        3 => [0, 1, 2],
        _ => [0, 1, 2, 3],
    };

    /// <summary>Path index of a pawn (pawn 1-4).</summary>
    public int PawnIndex(int player, int pawn) => pawns[player][pawn - 1];

    public IReadOnlyList<int> PawnsOf(int player) => pawns[player];

    public bool IsOut(int player) => outOfMatch[player];

    /// <summary>Takes a player's pawns off the board (left, timed out, dropped).</summary>
    public void SetOut(int player) => outOfMatch[player] = true;

    /// <summary>The move rule: out of home only with a 6 (one step onto index 0); otherwise exactly onto or before the destination.</summary>
    public bool CanMove(int player, int pawn, int die)
    {
        if (outOfMatch[player] || pawn is < 1 or > Pawns || die is < 1 or > 6)
        {
            return false;
        }
        var at = pawns[player][pawn - 1];
        return at == AtHome ? die == 6 : Destination - at >= die;
    }

    public bool CanMoveAny(int player, int die) => Enumerable.Range(1, Pawns).Any(p => CanMove(player, p, die));

    public IEnumerable<int> MovablePawns(int player, int die) => Enumerable.Range(1, Pawns).Where(p => CanMove(player, p, die));

    /// <summary>The track cell of a path index, counted from seat 0's start; null off the shared track.</summary>
    public int? Cell(int player, int index) =>
        index is >= 0 and <= LastTrackIndex ? (13 * Seats[player] + index) % TrackCells : null;

    /// <summary>
    /// Moves a pawn that <see cref="CanMove"/> allows. Landing on a cell that is not safe captures one
    /// opponent's pawn there: the first in allPlayersId order, then by pawn number.
    /// </summary>
    public MoveOutcome Move(int player, int pawn, int die)
    {
        if (!CanMove(player, pawn, die))
        {
            throw new InvalidOperationException("Illegal move.");
        }
        var from = pawns[player][pawn - 1];
        var to = from == AtHome ? 0 : from + die;
        pawns[player][pawn - 1] = to;
        (int, int)? captured = null;
        if (Cell(player, to) is { } cell && !SafeCells.Contains(cell))
        {
            captured = FindOpponentAt(player, cell);
            if (captured is var (p, q))
            {
                pawns[p][q - 1] = AtHome;
            }
        }
        var won = pawns[player].All(i => i == Destination);
        return new MoveOutcome(from, to, captured, to == Destination, won);
    }

    private (int, int)? FindOpponentAt(int mover, int cell)
    {
        for (var p = 0; p < Players; p++)
        {
            if (p == mover || outOfMatch[p])
            {
                continue;
            }
            for (var q = 1; q <= Pawns; q++)
            {
                if (Cell(p, pawns[p][q - 1]) == cell)
                {
                    return (p, q);
                }
            }
        }
        return null;
    }
}
