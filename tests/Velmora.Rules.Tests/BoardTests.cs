/*
 * Pins down the numbering of the board that the rules build on: 52 shared track cells numbered 0
 * to 51, then six cells per seat from 52 to 75. A seat walks 51 track cells from its start at 13 x
 * seat, then its own six, which makes 57 steps numbered 0 to 56. The tests check the conversion
 * between steps and cells in both directions, safe cells, and how players map to seats. The last
 * one checks the rotation that puts each viewer on seat 0.
 */
namespace Velmora.Rules.Tests;

/// <summary>The geometry of the classic board: routes, start cells, home columns and safe cells.</summary>
public class BoardTests
{
    /// <summary>The routes as the board's positions data lists them for corners 1 to 4 (seats 0 to 3).</summary>
    private static int[] PositionsDataRoute(int seat)
    {
        // Builds the route by formula, as a second source beside the written lists. For seat 1 the
        // track part runs 13 to 51, wraps to 0 and ends at 11; the home part is 52 + 6 = 58 to 63.
        var route = new List<int>();
        for (int i = 0; i <= 50; i++) route.Add((13 * seat + i) % 52);
        for (int i = 0; i < 6; i++) route.Add(52 + 6 * seat + i);
        return route.ToArray();
    }

    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 52, 53, 54, 55, 56, 57 })]
    [InlineData(1, new[] { 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 58, 59, 60, 61, 62, 63 })]
    [InlineData(2, new[] { 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 64, 65, 66, 67, 68, 69 })]
    [InlineData(3, new[] { 39, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 70, 71, 72, 73, 74, 75 })]
    public void Every_seat_walks_its_57_step_route_over_the_cells_of_the_positions_data(int seat, int[] route)
    {
        Assert.Equal(Board.RouteLength, route.Length);
        var cells = Enumerable.Range(0, Board.RouteLength).Select(step => Board.CellOf(seat, step)).ToArray();
        Assert.Equal(route, cells);
        Assert.Equal(PositionsDataRoute(seat), cells);
        // StepOf must undo CellOf at each step, which also means that no cell occurs twice on a
        // route.
        for (int step = 0; step < Board.RouteLength; step++) Assert.Equal(step, Board.StepOf(seat, cells[step]));
        // A pawn at Home stands on no cell; this gives -1 and does not throw, unlike the steps
        // refused further down.
        Assert.Equal(-1, Board.CellOf(seat, Board.Home));
    }

    [Fact]
    public void Seat_k_starts_13_cells_after_seat_0_and_every_start_cell_is_safe()
    {
        for (int seat = 0; seat < Board.SeatCount; seat++)
        {
            Assert.Equal(13 * seat, Board.StartCell(seat));
            Assert.True(Board.IsSafe(Board.StartCell(seat)));
            // On the track, a seat's route is seat 0's route moved on by 13 cells per seat. Home
            // columns don't follow this rule, so the loop stops at the last track step.
            for (int step = 0; step <= Board.LastTrackStep; step++)
                Assert.Equal((Board.CellOf(0, step) + 13 * seat) % 52, Board.CellOf(seat, step));
        }
    }

    [Fact]
    public void The_safe_cells_are_the_start_cells_and_the_stars_of_the_track_only()
    {
        // Four are the start cells 0, 13, 26 and 39; the other four lie 8 cells after each start.
        int[] expected = [0, 8, 13, 21, 26, 34, 39, 47];
        Assert.Equal(expected, Board.SafeCells.ToArray());
        // The range runs from -1 up to CellCount, one number past either end, so IsSafe must
        // answer false there and not throw.
        Assert.Equal(expected, Enumerable.Range(-1, Board.CellCount + 2).Where(Board.IsSafe).ToArray());
        Assert.All(expected, c => Assert.True(Board.IsTrack(c)));
    }

    /// <summary>
    /// Seat 2 at step 30 is on 26 + 30 = 56, which wraps to cell 4, where seat 0 is at step 4.
    /// Captures depend on such meetings, as steps of different seats can't be compared directly.
    /// </summary>
    [Theory]
    [InlineData(0, 13, 1, 0)]
    [InlineData(0, 50, 1, 37)]
    [InlineData(1, 39, 0, 0)]
    [InlineData(3, 13, 0, 0)]
    [InlineData(2, 30, 0, 4)]
    [InlineData(0, 20, 2, 46)]
    public void Two_seats_routes_meet_on_the_same_track_cell(int seatA, int stepA, int seatB, int stepB)
    {
        Assert.Equal(Board.CellOf(seatA, stepA), Board.CellOf(seatB, stepB));
        Assert.Equal(stepB, Board.StepOf(seatB, Board.CellOf(seatA, stepA)));
    }

    [Theory]
    [InlineData(0, 51)]
    [InlineData(1, 12)]
    [InlineData(2, 25)]
    [InlineData(3, 38)]
    public void The_cell_before_a_seats_start_is_never_on_its_route(int seat, int cell)
    {
        Assert.Equal(-1, Board.StepOf(seat, cell));
        // Adding 51 modulo 52 goes one cell back without turning negative. For seat 0 cell 51 is
        // skipped and cell 50 is its last on the track, where it turns into its home column.
        Assert.Equal(Board.LastTrackStep, Board.StepOf(seat, (cell + 51) % 52));
    }

    [Fact]
    public void Home_columns_and_final_homes_belong_to_one_seat_each()
    {
        var owners = new Dictionary<int, int>();
        for (int seat = 0; seat < Board.SeatCount; seat++)
            for (int step = Board.FirstHomeColumnStep; step <= Board.FinalStep; step++)
            {
                int cell = Board.CellOf(seat, step);
                Assert.False(Board.IsTrack(cell));
                // TryAdd fails if the cell was already claimed, so it catches an overlap between
                // two seats.
                Assert.True(owners.TryAdd(cell, seat), $"cell {cell} is on two home columns");
                for (int other = 0; other < Board.SeatCount; other++)
                    if (other != seat) Assert.Equal(-1, Board.StepOf(other, cell));
            }
        // The total, 76 - 52 = 24, is four seats with six cells each, so no cell outside the track
        // is left without an owner.
        Assert.Equal(Board.CellCount - Board.TrackLength, owners.Count);
        Assert.Equal(57 + 6 * 3, Board.FinalCell(3));
    }

    [Theory]
    [InlineData(2, new[] { 0, 2 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    public void Players_sit_in_turn_order_two_players_face_each_other(int players, int[] seats)
    {
        Assert.Equal(seats, Enumerable.Range(0, players).Select(p => Seating.SeatOf(players, p)).ToArray());
        // IndexOf gives -1 for a seat nobody uses, and PlayerAt must do the same: with two
        // players, seats 1 and 3 are empty.
        for (int seat = 0; seat < Board.SeatCount; seat++)
            Assert.Equal(Array.IndexOf(seats, seat), Seating.PlayerAt(players, seat));
    }

    /// <summary>
    /// Seat 4 and step 57 are the first values past the end, which catches a bound that is off by
    /// one.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, -2)]
    [InlineData(0, 57)]
    public void Steps_and_seats_outside_the_board_are_refused(int seat, int step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Board.CellOf(seat, step));

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(4)]
    public void Every_viewer_sees_themself_on_seat_0_and_all_agree_where_two_pawns_meet(int players)
    {
        for (int viewer = 0; viewer < players; viewer++)
        {
            int viewerSeat = Seating.SeatOf(players, viewer);
            Assert.Equal(0, Seating.SeatSeenFrom(viewerSeat, viewerSeat));
            for (int p = 0; p < players; p++)
            {
                int seat = Seating.SeatOf(players, p);
                int seen = Seating.SeatSeenFrom(viewerSeat, seat);
                // A pawn drawn on the rotated board stands on the same real cell for every viewer.
                for (int step = 0; step <= Board.LastTrackStep; step++)
                    Assert.Equal((Board.CellOf(seat, step) - 13 * viewerSeat + 52) % 52, Board.CellOf(seen, step));
            }
        }
    }
}
