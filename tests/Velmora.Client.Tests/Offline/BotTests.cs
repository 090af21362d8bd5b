using Velmora.Client.Offline;

namespace Velmora.Client.Tests.Offline;

/// <summary>The bot's choice of piece (player 1 in a game against the bot).</summary>
public class BotTests
{
    private static OfflineTable BotGame()
    {
        var t = new OfflineTable(bot: true).Start(players: 2);
        Assert.Equal(GameType.WithBot, t.Logic.CurrentGameType);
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
        Assert.Equal(t.StepOf(0, victimCell), t.Piece(0, 1).CurrentIndex);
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
        Assert.Equal(-1, t.Piece(0, 1).CurrentIndex);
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
        Assert.Equal(13, t.Piece(1, 0).CurrentIndex);
        Assert.Equal(0, t.Logic.CurrentPlayer);
        Assert.False(t.DieOf(1).IsTappable);
    }

    /// <summary>Leaving a bot game at any moment around the bot's throw: whatever throw was under
    /// way, or starts while the leave slides out, goes with the old game, and a new game started
    /// at once opens on the player's turn with every piece at home.</summary>
    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.55f)]
    [InlineData(0.7f)]
    [InlineData(0.85f)]
    [InlineData(1.0f)]
    [InlineData(1.15f)]
    [InlineData(1.3f)]
    [InlineData(1.45f)]
    [InlineData(1.6f)]
    [InlineData(1.9f)]
    public void A_bot_throw_during_the_leave_goes_with_the_old_game(float leaveAfter)
    {
        var t = BotGame();
        var home = t.Steps(1);
        t.Place(0, 0, 10);
        t.Settle();
        t.Dice.Enqueue(2, 3, 4, 5);
        t.Host.Tap(t.DieOf(0).Node);
        t.Host.StepSeconds(leaveAfter);
        t.Host.Tap(t.Find("Home"));
        t.Host.StepSeconds(GameUI.ConfirmationSlideSeconds);
        t.Host.Tap(t.Find("LeaveGamePanel").FindDeep("Yes")!);
        Assert.True(t.Host.StepUntil(() => t.Find("SelectionScreen").ActiveInHierarchy && !t.Logic.IsPlaying, 300));

        int draws = t.Dice.Draws;
        t.Start(players: 2);
        t.Host.StepSeconds(3f);
        // Nothing of the old game plays on: no throw, no piece to choose, no die face, the player's turn.
        Assert.Equal(draws, t.Dice.Draws);
        Assert.False(t.Logic.IsWaitingForPieceTap, "a throw of the old game asks for a piece");
        Assert.Equal(0, t.DieOf(0).ShownValue);
        Assert.Equal(0, t.Logic.CurrentPlayer);
        Assert.True(t.DieOf(0).IsTappable, "the player's die does not wait for a tap");
        Assert.False(t.DieOf(1).IsTappable);
        Assert.Equal(home, t.Steps(1));
        Assert.Equal(home, t.Steps(0));
    }

    [Fact]
    public void A_bot_throw_that_starts_while_the_leave_slides_out_is_dropped()
    {
        var t = BotGame();
        var home = t.Steps(1);
        t.Place(1, 0, 10);
        t.Settle();
        t.Host.Tap(t.Find("Home"));
        t.Host.StepSeconds(GameUI.ConfirmationSlideSeconds);
        t.Host.Tap(t.Find("LeaveGamePanel").FindDeep("Yes")!);
        t.Host.StepSeconds(GameUI.ConfirmationSlideSeconds / 2);
        // The turn engine throws for the bot half way through the leave.
        t.Logic.GiveTurnTo(1);
        t.Dice.Enqueue(3, 4, 5, 6);
        t.DieOf(1).Throw();
        // The throw finished the leave (its slide was run to the end) and went with the game: nothing drawn.
        Assert.False(t.Logic.IsPlaying);
        Assert.Equal(0, t.Dice.Draws);
        Assert.True(t.Host.StepUntil(() => t.Find("SelectionScreen").ActiveInHierarchy && !t.Logic.IsPlaying, 300));

        int draws = t.Dice.Draws;
        t.Start(players: 2);
        t.Host.StepSeconds(3f);
        // Nothing of the old game plays on: no throw, no piece to choose, no die face, the player's turn.
        Assert.Equal(draws, t.Dice.Draws);
        Assert.False(t.Logic.IsWaitingForPieceTap, "a throw of the old game asks for a piece");
        Assert.Equal(0, t.DieOf(0).ShownValue);
        Assert.Equal(0, t.Logic.CurrentPlayer);
        Assert.True(t.DieOf(0).IsTappable, "the player's die does not wait for a tap");
        Assert.Equal(home, t.Steps(1));
        Assert.Equal(home, t.Steps(0));
    }
}
