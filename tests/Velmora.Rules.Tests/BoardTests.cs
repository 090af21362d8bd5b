namespace Velmora.Rules.Tests;

/// <summary>The geometry of the classic board: routes, start cells, home columns and safe cells.</summary>
public class BoardTests
{
    /// <summary>The routes as the board's positions data lists them for corners 1 to 4 (seats 0 to 3).</summary>
    private static int[] PositionsDataRoute(int seat)
    {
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
        for (int step = 0; step < Board.RouteLength; step++) Assert.Equal(step, Board.StepOf(seat, cells[step]));
        Assert.Equal(-1, Board.CellOf(seat, Board.Home));
    }
}
