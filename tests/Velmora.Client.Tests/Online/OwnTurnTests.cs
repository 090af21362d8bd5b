/*
 * Plays the change of turn between the local player and an opponent on a table built with the chat
 * panel. A turn reaches the board as a queued event and takes effect on the next host step, so
 * each test queues, steps and then looks at the chat, the die, the player's panel, the notice or
 * the sounds played. What the player may do is judged by the messages in Sender.Sent. The last
 * test leaves turns aside and measures how a long chat line is laid out.
 */
using Velmora.Client.Tests.Texts;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Online;

/// <summary>The local player's turn is never lost behind the chat: the chat gives way when it begins, the board
/// says plainly that it is his, and a turn he let run out is counted out to him.</summary>
public sealed class OwnTurnTests
{
    /// <summary>
    /// The two server events that can hand over the turn: a plain switch, or the end of a move that
    /// names the next player.
    /// </summary>
    public enum TurnStart { SwitchPlayer, FinishedMoving }

    /// <summary>The opponent throws first; the player opens the chat and types, and then his turn comes.</summary>
    private static MatchTable OpenChatThenGiveTheTurn(TurnStart how)
    {
        // The opponent has to hold the first turn, otherwise there would be no start of the local
        // turn left to observe.
        var t = new MatchTable(2, 0, first: 1, chat: true);
        t.Host.Step();
        t.Host.Tap(t.Host.Game.Scenes.Root!.FindDeep("ChatButton")!);
        Assert.True(t.Chat!.IsOpen);
        // The text is set on the field directly, so no key events are involved and the typing
        // pause cannot hold back the tap that follows.
        t.Host.Game.Scenes.Root!.FindDeep("ChatInput")!.Get<InputField>()!.Text = "half a line";
        if (how == TurnStart.SwitchPlayer) t.Events.SwitchPlayers(t.Id(1), t.Id(0));
        else t.Events.PlayerFinishedMoving(3, t.Id(0));
        t.Host.Step();
        return t;
    }

    [Theory]
    [InlineData(TurnStart.SwitchPlayer)]
    [InlineData(TurnStart.FinishedMoving)]
    public void The_chat_open_when_the_players_turn_begins_closes_and_his_die_takes_the_tap(TurnStart how)
    {
        var t = OpenChatThenGiveTheTurn(how);
        Assert.False(t.Chat!.IsOpen);
        Assert.True(t.Board.IsLocalTurn);
        // What he was typing waits for him.
        Assert.Equal("half a line", t.Host.Game.Scenes.Root!.FindDeep("ChatInput")!.Get<InputField>()!.Text);
        // The tap lands on the die only if the chat no longer covers it, so the roll request
        // proves more than IsOpen does.
        t.Host.Tap(t.Board.Dice[0]!.Node);
        Assert.Equal(["ROLL_DICE_REQUEST"], t.Sender.Sent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rest_of_a_sentence_typed_as_the_chat_closes_neither_rolls_nor_moves_until_the_typing_stops(bool lineSent)
    {
        var t = new MatchTable(2, 0, first: 1, chat: true);
        t.Host.Step();
        t.Host.Tap(t.Host.Game.Scenes.Root!.FindDeep("ChatButton")!);
        t.Host.Tap(t.Host.Game.Scenes.Root!.FindDeep("ChatInput")!);
        t.Host.Type("see you");
        // Enter sends a line and takes the focus from the field; the player may type on all the same.
        if (lineSent) t.Host.Press(Keys.Enter);
        t.Host.Step();
        t.Events.SwitchPlayers(t.Id(1), t.Id(0));
        t.Host.Step();
        Assert.False(t.Chat!.IsOpen);
        t.Host.Type(" in 2 ");
        // Each wait is 0.6 of the pause, and the second burst of keys restarts it. At the empty
        // check 1.2 pauses have gone by since the first burst but only 0.6 since the last key; one
        // more wait makes that 1.2, and the space then rolls.
        t.Host.StepSeconds(OnlineGame.TypingPause * 0.6f);
        // Space, 1 and Enter are the board's own keys for rolling, choosing pawn 1 and confirming,
        // so a leak would show up as a sent message.
        t.Host.Type(" 1 ");
        t.Host.Press(Keys.Enter);
        t.Host.StepSeconds(OnlineGame.TypingPause * 0.6f);
        Assert.Empty(t.Sender.Sent);
        t.Host.StepSeconds(OnlineGame.TypingPause * 0.6f);
        t.Host.Type(" ");
        Assert.Equal(["ROLL_DICE_REQUEST"], t.Sender.Sent);
    }

    [Fact]
    public void The_players_turn_is_said_by_die_ring_words_and_a_sound_and_an_opponents_turn_is_not()
    {
        var t = new MatchTable(2, 0, first: 1, chat: true);
        t.Host.Step();
        var panel = t.Board.Panels[0]!;
        Assert.False(panel.TurnLabel!.Node.ActiveSelf);
        Assert.DoesNotContain(t.Host.Audio.Played, p => p.Clip == "YourTurn");

        // The label was hidden and the sound unplayed up to here, so what is checked next comes
        // from this switch alone.
        t.Events.SwitchPlayers(t.Id(1), t.Id(0));
        t.Host.Step();
        Assert.True(t.Board.Dice[0]!.ShowsTurnCue);
        Assert.True(panel.TurnLabel.Node.ActiveInHierarchy);
        Assert.True(t.Host.ShowsText(TestTexts.English()[PlayerPanel.YourTurn]));
        Assert.Equal(Theme.Green, panel.Ring.Color);
        Assert.Single(t.Host.Audio.Played, p => p.Clip == "YourTurn");

        // A six's extra throw is the same turn: no second call.
        t.Host.Tap(t.Board.Dice[0]!.Node);
        // The six names the same player as next, so the turn does not change hands and the count
        // of YourTurn sounds has to stay at one.
        t.Roll(0, 6, next: 0);
        t.Settle();
        Assert.Single(t.Host.Audio.Played, p => p.Clip == "YourTurn");

        t.Events.SwitchPlayers(t.Id(0), t.Id(1));
        t.Host.Step();
        Assert.False(panel.TurnLabel.Node.ActiveSelf);
        Assert.Equal(Theme.Gold, panel.Ring.Color);
    }

    /// <summary>
    /// The number in the warning is the limit less the turns missed in a row: 3 - 1 = 2, 3 - 2 = 1
    /// and 5 - 1 = 4.
    /// </summary>
    [Theory]
    // turns missed in a row, the server's limit, the warning
    [InlineData(1, 3, "You missed a turn: 2 more and you are out")]
    [InlineData(2, 3, "You missed a turn: 1 more and you are out")]
    [InlineData(1, 5, "You missed a turn: 4 more and you are out")]
    public void A_turn_the_player_let_run_out_is_counted_out_to_him(int inARow, int limit, string warning)
    {
        var t = new MatchTable(2, 0, chat: true);
        t.Host.Step();
        t.Events.SwitchPlayers(t.Id(0), t.Id(1), new MissedTurns(inARow, limit));
        t.Host.Step();
        Assert.True(t.Board.Notice!.Node.ActiveInHierarchy);
        Assert.Equal(warning, t.Board.Notice.Content);
    }

    [Fact]
    public void An_opponents_missed_turn_and_a_pass_without_a_time_out_warn_no_one()
    {
        var t = new MatchTable(2, 0, first: 1, chat: true);
        t.Host.Step();
        // Two cases in one run: the first switch carries a missed turn, but the opponent's, and
        // the second ends the local turn without any MissedTurns.
        t.Events.SwitchPlayers(t.Id(1), t.Id(0), new MissedTurns(1, 3));
        t.Events.SwitchPlayers(t.Id(0), t.Id(1));
        t.Settle();
        Assert.False(t.Host.ShowsText("You missed a turn"), t.Host.ScreenText());
    }

    [Fact]
    public void A_sixty_character_chat_line_wraps_inside_the_panel()
    {
        var t = new MatchTable(2, 0, chat: true);
        t.Host.Step();
        t.Host.Tap(t.Host.Game.Scenes.Root!.FindDeep("ChatButton")!);
        // The message is 20 + 1 + 20 + 1 + 18 = 60 characters, and the name in front adds 12 more.
        // The two spaces inside it give the layout places to break.
        var text = "Player0284: " + new string('x', 20) + " " + new string('y', 20) + " " + new string('z', 18);
        t.Chat!.AddLine(new ChatLine(text, null, "player-b"));
        t.Host.Step(2);
        // New lines are added at the end of the content, so the last child is the row just made.
        var label = t.Chat.ChatContent!.GetChild(t.Chat.ChatContent.ChildCount - 1).GetInChildren<Text>()!;
        var measurer = t.Host.Game.TextMeasurer;
        Assert.True(label.Layout.Runs.Count >= 2, "one run: the line did not wrap");
        foreach (var run in label.Layout.Runs)
        {
            // Run positions are relative to the label, so right and bottom edges compare directly
            // with its size; half a unit allows for rounding.
            Assert.True(run.Position.X + measurer.Measure(run.Text, run.FontSize) <= label.Node.Size.X + 0.5f, "past the right edge: " + run.Text);
            Assert.True(run.Position.Y + measurer.LineHeight(run.FontSize) <= label.Node.Size.Y + 0.5f, "below the row: " + run.Text);
        }
        // The row must be as tall as its wrapped label, or the next line would overlap it.
        Assert.Equal(label.Node.Size.Y, label.Node.Parent!.Size.Y);
    }
}
