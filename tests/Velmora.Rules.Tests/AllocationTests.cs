/*
 * Measures the bytes allocated on the current thread while a game state is read over and over, and
 * demands exactly zero. The test builds a four-player state in the middle of a game, and Read then
 * goes through its queries, the pawn lists, the bot's choice and the board lookups. A new query
 * meant for use in every frame belongs in Read, or it is not covered.
 */
namespace Velmora.Rules.Tests;

/// <summary>The queries a view makes every frame allocate nothing (a walking frame must stay at 0 bytes).</summary>
public class AllocationTests
{
    [Fact]
    public void Reading_a_state_allocates_nothing()
    {
        // The pawns are spread over different stages, up to 56, the last step of the route, so
        // that the queries meet varied cases.
        var s = Play.Game("offline", 4).PutAll(0, 4, 20, -1, 56).PutAll(1, 8, 8).PutAll(2, 30).PutAll(3, 56, 56, 56, 56);
        s = s.Roll(6).State;
        // The first pass pays for compiling the methods and setting up static data, which would
        // otherwise count as allocation in the measured loop.
        int sum = Read(s); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) sum += Read(s);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Using the total keeps the reads from being pointless work and shows that they returned
        // something.
        Assert.NotEqual(0, sum);
    }

    /// <summary>
    /// Each result goes into a plain integer. The loops use foreach directly, because LINQ or a
    /// captured lambda would allocate by itself and spoil the measurement.
    /// </summary>
    private static int Read(GameState s)
    {
        int sum = s.CurrentPlayer + s.Rolled + s.SixRun + (int)s.Phase + s.PlayersIn + s.Winner;
        for (int p = 0; p < s.PlayerCount; p++)
        {
            sum += s.SeatOf(p) + s.Following(p) + (s.IsIn(p) ? 1 : 0) + (s.AllAtHome(p) ? 1 : 0) + (s.AllArrived(p) ? 1 : 0);
            for (int k = 0; k < GameState.PawnsPerPlayer; k++)
            {
                sum += s.StepOf(p, k) + s.CellOf(p, k) + (s.CanMove(p, k, 6) ? 1 : 0);
                var move = s.Preview(p, k, 3);
                sum += move.To + move.ToCell + move.Captures.Count;
            }
            foreach (var pawn in s.Movable(p, 6)) sum += pawn.Pawn;
            sum += s.AutomaticPawn(p, 6);
        }
        for (int cell = 0; cell < Board.CellCount; cell++)
            foreach (var pawn in s.PawnsOnCell(cell)) sum += pawn.Player + Board.StepOf(s.SeatOf(pawn.Player), cell);
        foreach (var p in s.Ranking) sum += p;
        foreach (var p in s.Finishers) sum += p;
        foreach (var pawn in s.MovableNow) sum += pawn.Pawn;
        sum += BotPolicy.ChoosePawn(s);
        foreach (int cell in Board.SafeCells) sum += cell;
        return sum;
    }
}
