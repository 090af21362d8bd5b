/*
 * Builds positions with several pawns on one cell and checks the content and order of what
 * PawnsOnCell returns, also after a move and for cells off the board.
 */
namespace Velmora.Rules.Tests;

/// <summary>Which pawns share a cell, in the order their stack is laid out (player, then pawn).</summary>
public class StackingTests
{
    private const int Star = 8;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(13)]
    public void Pawns_of_several_players_on_a_safe_cell_stack_by_player_then_pawn(int count)
    {
        var s = Play.Game("offline", 4);
        var expected = new List<PawnRef>();
        for (int i = 0; i < count; i++)
        {
            // Deals pawns round the players: i = 4 is player 0's pawn 1. From five pawns on, the
            // order of placing differs from the stack order, hence the sort below.
            int player = i % 4, pawn = i / 4;
            s = s.Put(player, pawn, s.StepAt(player, Star));
            expected.Add(new PawnRef(player, pawn));
        }
        expected.Sort((a, b) => (a.Player * 4 + a.Pawn).CompareTo(b.Player * 4 + b.Pawn));
        var stack = s.PawnsOnCell(Star);
        Assert.Equal(count, stack.Count);
        Assert.Equal(expected, stack.ToArray());
        Assert.All(expected, p => Assert.Equal(Star, s.CellOf(p)));
    }

    [Fact]
    public void The_pawns_left_behind_stay_together_when_one_walks_on()
    {
        var s = Play.Game("offline", 2).PutAll(0, 20, 20, 20);
        int cell = s.CellOf(0, 0);
        Assert.Equal(3, s.PawnsOnCell(cell).Count);
        // A 2 cannot release the pawn at home, but the other three can all move, so there is no
        // automatic pawn even though they share a cell.
        var roll = s.Roll(2);
        Assert.Equal(-1, roll.AutomaticPawn);
        var r = roll.State.Apply(2);
        Assert.Equal([new PawnRef(0, 0), new PawnRef(0, 1)], r.State.PawnsOnCell(cell).ToArray());
        Assert.Equal([new PawnRef(0, 2)], r.State.PawnsOnCell(Board.CellOf(0, 22)).ToArray());
    }

    /// <summary>
    /// The cells just before the first and just past the last give an empty stack, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(Board.CellCount)]
    public void No_pawn_stands_outside_the_board(int cell) =>
        Assert.True(Play.Game("offline", 4).PawnsOnCell(cell).IsEmpty);
}
