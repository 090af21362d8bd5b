namespace Velmora.Rules.Tests;

/// <summary>The bot's choice of pawn (player 1 of a two-player game).</summary>
public class BotPolicyTests
{
    private static GameState BotGame() => Play.Game("offline", 2, first: 1).Put(0, 0, 1);

    private static int Choice(GameState s, int die) => BotPolicy.ChoosePawn(s.Roll(die).State);

    [Fact]
    public void The_first_pawn_passing_any_test_moves_even_before_a_capture()
    {
        var s = BotGame().Put(1, 0, 5).Put(1, 2, 15); // 5 + 3 = step 8: safe; 15 + 3 = 18: captures
        // Player 1's step 18 is turned into a cell and then into player 0's step, because the two
        // routes number the same cell differently.
        s = s.Put(0, 1, s.StepAt(0, Board.CellOf(Seating.SeatOf(2, 1), 18)));
        Assert.Equal(0, Choice(s, 3));
        Assert.False(s.Preview(1, 2, 3).Captures.IsEmpty);
    }

    [Fact]
    public void A_capture_is_taken_when_it_is_the_first_passing_pawn()
    {
        var s = BotGame().Put(1, 0, 15).Put(1, 2, 5);
        s = s.Put(0, 1, s.StepAt(0, Board.CellOf(Seating.SeatOf(2, 1), 18)));
        var roll = s.Roll(3);
        int choice = BotPolicy.ChoosePawn(roll.State);
        Assert.Equal(0, choice);
        var r = roll.State.Apply(choice);
        Assert.Equal([new PawnRef(0, 1)], r.Captured.ToArray());
        Assert.Equal(1, r.NextPlayer);
        Assert.Equal(0, Choice(r.State, 1)); // then the furthest pawn again: 18 before 5
    }

    /// <summary>
    /// Equal steps go to the lower pawn number. From -1 with a 6, pawn 0 enters although pawn 1 is
    /// already at 30. In the last row pawn 0 is finished on 56, so the pawn at 52 goes exactly
    /// home.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 2, 1)]
    [InlineData(30, 10, 2, 0)]
    [InlineData(20, 20, 2, 0)]
    [InlineData(-1, 30, 6, 0)]
    [InlineData(56, 52, 4, 1)]
    public void Without_a_passing_pawn_the_one_furthest_along_moves(int step0, int step1, int die, int moved)
    {
        var s = BotGame().Put(1, 0, step0).Put(1, 1, step1).Put(1, 2, 56).Put(1, 3, 56);
        Assert.Equal(moved, Choice(s, die));
    }

    [Fact]
    public void A_six_brings_a_pawn_out_when_the_pawn_on_the_board_passes_no_test()
    {
        var s = BotGame().Put(1, 0, 10); // 10 + 6 = step 16: not safe, nobody there
        Assert.Equal(1, Choice(s, 6));
    }

    [Theory]
    [InlineData(new[] { -1, -1, -1, -1 }, 6, 0)]
    [InlineData(new[] { 10, -1, -1, -1 }, 3, 0)]
    [InlineData(new[] { 56, 56, 56, 55 }, 2, -1)]
    public void The_only_movable_pawn_or_none(int[] steps, int die, int choice) =>
        Assert.Equal(choice, Choice(BotGame().PutAll(1, steps), die));

    [Fact]
    public void Nothing_is_chosen_without_a_pending_throw() =>
        Assert.Equal(-1, BotPolicy.ChoosePawn(BotGame().Put(1, 0, 10)));
}
