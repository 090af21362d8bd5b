using Velmora.Client.Offline;

namespace Velmora.Client.Tests.Offline;

/// <summary>The bot's choice of piece (player 1 in a game against the bot).</summary>
public class BotTests
{
    private static OfflineTable BotGame()
    {
        var t = new OfflineTable(bot: true).Start(players: 2);
        Assert.Equal(GameType.WithBot, t.Logic.currentGameType);
        t.Place(0, 0, 1);
        return t;
    }

    [Fact]
    public void The_first_piece_passing_any_test_moves_even_before_a_capture()
    {
        var t = BotGame();
        t.Place(1, 0, 5); // 5 + 3 = step 8: a safe cell
        t.Place(1, 2, 15); // 15 + 3 = step 18: captures
        int victimCell = t.Logic.LocalIndexToGlobalIndex(1, 18);
        t.Place(0, 1, t.StepOf(0, victimCell));
        t.BotTurn(1, 3);
        Assert.Equal(new[] { 8, -1, 15, -1 }, t.Steps(1));
        Assert.Equal(t.StepOf(0, victimCell), t.Piece(0, 1).currentIndex);
    }

    [Fact]
    public void A_capture_is_taken_when_it_is_the_first_passing_piece()
    {
        var t = BotGame();
        t.Place(1, 0, 15);
        t.Place(1, 2, 5);
        int victimCell = t.Logic.LocalIndexToGlobalIndex(1, 18);
        t.Place(0, 1, t.StepOf(0, victimCell));
        t.BotTurn(1, 3, 1); // the capture's extra throw is the 1
        Assert.Equal(-1, t.Piece(0, 1).currentIndex);
        Assert.Equal(new[] { 19, -1, 5, -1 }, t.Steps(1)); // 18, then the furthest piece again
        Assert.Equal(0, t.Dice.Remaining);
    }

    [Theory]
    [InlineData(10, 30, 1)]
    [InlineData(30, 10, 0)]
    [InlineData(20, 20, 0)]
    public void Without_a_passing_piece_the_one_furthest_along_moves(int step0, int step1, int moved)
    {
        var t = BotGame();
        t.Place(1, 0, step0);
        t.Place(1, 1, step1);
        t.BotTurn(1, 2);
        var expected = new[] { step0, step1 };
        expected[moved] += 2;
        Assert.Equal(expected, t.Steps(1).Take(2).ToArray());
    }

    [Fact]
    public void A_six_brings_a_piece_out_when_the_piece_on_the_board_passes_no_test()
    {
        var t = BotGame();
        t.Place(1, 0, 10); // 10 + 6 = step 16: not safe, nobody there
        t.BotTurn(1, 6, 1); // the six's extra throw is the 1
        Assert.Equal(new[] { 11, 0, -1, -1 }, t.Steps(1));
    }

    [Fact]
    public void The_bot_throws_by_itself_after_the_user_and_its_die_is_never_tappable()
    {
        var t = BotGame();
        t.Place(1, 0, 10);
        t.Throw(2, 3); // the user's 2, then the bot's 3 thrown without a tap
        Assert.Equal(13, t.Piece(1, 0).currentIndex);
        Assert.Equal(0, t.Logic.CurrentPlayer);
        Assert.False(t.DieOf(1).IsTappable);
    }
}
