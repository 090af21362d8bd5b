/*
 * Covers how a match ends and how the keyboard drives it. The result tests reveal a fixed seed
 * through PlayerWon and compare the dice the board saw with ones computed here by ServerDie, so
 * the client's DiceCheck is measured against a second implementation. The other tests queue server
 * events or press keys, let the host step, and read the exact messages in Sender.Sent, whose order
 * matters as much as their content.
 */
using Velmora.Client.Tests.Texts;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Velmora.Client.Online;
using Velmora.Engine;

namespace Velmora.Client.Tests.Online;

public sealed class ResultAndKeyTests
{
    /// <summary>
    /// A fixed seed keeps the dice the same in every run; the commitment below is its SHA-256 in
    /// lower-case hex.
    /// </summary>
    private static readonly byte[] Seed = Enumerable.Range(1, 32).Select(i => (byte)(i * 7)).ToArray();
    private static readonly string[] ClientSeeds = ["seed-a", "seed-b"];

    /// <summary>The die the server throws as its documentation states it, written out here independently.</summary>
    private static int ServerDie(int index)
    {
        var text = string.Join(",", ClientSeeds) + ":" + index.ToString(CultureInfo.InvariantCulture);
        // Round 0 hashes the seeds and index alone; later rounds append the round number and are
        // reached only if all 32 bytes of a hash were passed over.
        for (int round = 0; ; round++)
        {
            var message = round == 0 ? text : text + ":" + round.ToString(CultureInfo.InvariantCulture);
            // Bytes from 252 up are skipped because 252 = 42 × 6, which leaves each face equally
            // likely. The first byte below it decides: 13 gives 13 % 6 + 1 = 2.
            foreach (var b in HMACSHA256.HashData(Seed, Encoding.UTF8.GetBytes(message)))
                if (b < 252) return b % 6 + 1;
        }
    }

    private static string Commitment => Convert.ToHexStringLower(SHA256.HashData(Seed));

    [Theory]
    // local wins?, stake, prize, tamper with die, expected texts
    [InlineData(true, 10, 18, false, new[] { "You win!", "You won ₹18", "Dice verified" })]
    [InlineData(false, 10, 18, false, new[] { "You lose", "You lost your stake of ₹10", "Dice verified" })]
    [InlineData(false, 49.9, 89.82, true, new[] { "You lose", "You lost your stake of ₹49.9", "Warning: die 2 does not match the revealed seeds" })]
    [InlineData(true, 0, 0, false, new[] { "You win!", "A practice match: no prize", "Dice verified" })]
    [InlineData(false, 0, 0, false, new[] { "You lose", "A practice match: nothing was at stake", "Dice verified" })]
    [InlineData(true, 0, 0, false, new[] { "You win!", "A friendly match: nothing was at stake", "Dice verified" }, true)]
    [InlineData(false, 0, 0, false, new[] { "You lose", "A friendly match: nothing was at stake", "Dice verified" }, true)]
    public void The_result_panel_shows_the_money_and_whether_the_dice_were_fair(bool localWins, double stake, double prize, bool tamper, string[] texts,
        bool friendly = false)
    {
        var t = new MatchTable(2, 0, stake: (decimal)stake, prize: (decimal)prize, commitment: Commitment, friendly: friendly);
        for (int i = 0; i < 3; i++)
        {
            int die = ServerDie(i);
            // Moves the die on to the next face, with 6 becoming 1, so it always differs from the
            // true one. Index 1 is changed, which the warning counts from one as die 2.
            if (tamper && i == 1) die = die % 6 + 1;
            t.Events.SeenDice[i] = die;
        }
        // The amount sent is the prize only when the local player wins; on a loss the panel has to
        // take the lost stake from the match setup.
        t.Events.PlayerWon(t.Id(localWins ? 0 : 1), localWins ? (decimal)prize : 0, Convert.ToHexStringLower(Seed), ClientSeeds);
        t.Settle();
        Assert.True(t.Board.Result!.IsShown);
        foreach (var text in texts) Assert.True(t.Host.ShowsText(text), "missing: " + text + "\n" + t.Host.ScreenText());
        Assert.Empty(t.Sender.Sent);
        // Leaving from the result needs no question.
        t.Host.Tap(t.Board.Result.Back.Node);
        Assert.Equal(["LEAVE_MATCH"], t.Sender.Sent);
    }

    [Fact]
    public void A_seed_that_does_not_match_the_commitment_is_a_warning()
    {
        // The one die recorded agrees with the seeds, so the mismatch must come from the
        // commitment.
        var check = DiceCheck.Check(Convert.ToHexStringLower(Seed), ClientSeeds, new string('0', 64), new Dictionary<int, int> { [0] = ServerDie(0) });
        Assert.Equal(DiceCheck.Outcome.Mismatch, check.Outcome);
        // Fifty indices are compared one by one, so a difference in message text, byte limit or
        // face shows up here apart from the commitment check.
        Assert.Equal(Enumerable.Range(0, 50).Select(ServerDie), Enumerable.Range(0, 50).Select(i => DiceCheck.Die(Seed, ClientSeeds, i)));
    }

    [Fact]
    public void The_last_local_pawn_home_claims_the_win_and_again_at_every_later_arrival()
    {
        var t = new MatchTable(2, 0);
        // Three local pawns are already at 56 and the fourth needs exactly the 3 thrown next. It
        // is the only pawn that can move, so it walks without a tap.
        t.Place(0, [56, 56, 56, 53], [-1, 52, -1, -1]);
        t.Roll(0, 3, next: 1);
        t.Settle();
        Assert.Equal(["MOVE_PLAYER 3 4", "ON_PLAYER_WIN", "AVOID_SWITCHING_PLAYER", "PLAYER_FINISHED_MOVING True"], t.Sender.Sent);
        t.Sender.Sent.Clear();
        // The opponent's pawn goes from 52 to 56. That arrival repeats the win claim because the
        // local four are still home, but PLAYER_FINISHED_MOVING is missing since the mover is not
        // the local player.
        t.Events.PlayerMoved(t.Id(1), 2, 4, null, 0);
        t.Settle();
        Assert.Equal(["ON_PLAYER_WIN", "AVOID_SWITCHING_PLAYER"], t.Sender.Sent);
    }

    [Fact]
    public void An_arrival_shown_after_the_result_has_come_sends_nothing()
    {
        var t = new MatchTable(2, 0, first: 1);
        t.Place(1, [-1, -1, -1, -1], [56, 56, 56, 52]);
        t.Events.PlayerMoved(t.Id(1), 4, 4, null, 0);
        // Queued before a frame has run, so the result is already known when the pawn walks from
        // 52 to 56. The arrival still has to be shown, yet without the messages an arrival
        // otherwise sends.
        t.Events.PlayerWon(t.Id(1), 0, null, null);
        t.Settle();
        Assert.Equal(56, t.StepOf(1, 4));
        Assert.Empty(t.Sender.Sent);
        Assert.True(t.Host.ShowsText(TestTexts.English()[MatchTexts.YouLose]));
    }

    [Fact]
    public void Number_keys_move_a_highlighted_pawn_and_tab_and_enter_choose_among_them()
    {
        var t = new MatchTable(2, 0);
        t.Place(0, [5, 9, 20, -1]);
        t.Host.Type(" ");
        Assert.Equal(["ROLL_DICE_REQUEST"], t.Sender.Sent);
        // A 2 can move pawns 1, 2 and 3, so the board waits for a choice. Pawn 4 is at home and
        // needs a six.
        t.Roll(0, 2, next: 1);
        t.Host.Type("4"); // at home: not highlighted
        Assert.False(t.Board.IsBusy);
        t.Host.Press(Keys.Tab);
        Assert.Equal(1, t.Board.ChosenPawn);
        t.Host.Press(Keys.Tab);
        Assert.Equal(2, t.Board.ChosenPawn);
        // Enter acts on the chosen pawn, the second, which goes from 9 to 11.
        t.Host.Press(Keys.Enter);
        t.Settle();
        Assert.Equal(11, t.StepOf(0, 2));
        // Stands in for the server handing the turn back; without it the next Enter would not
        // roll.
        t.Events.PlayerFinishedMoving(2, t.Id(0));
        t.Host.Step();
        t.Host.Press(Keys.Enter); // nothing highlighted: Enter rolls
        t.Roll(0, 3, next: 1);
        // The key is the pawn's number and only happens to equal the die: pawn 3 goes from 20 to
        // 23.
        t.Host.Type("3");
        t.Settle();
        Assert.Equal(23, t.StepOf(0, 3));
        Assert.Equal(["ROLL_DICE_REQUEST", "MOVE_PLAYER 2 2", "PLAYER_FINISHED_MOVING False", "ROLL_DICE_REQUEST", "MOVE_PLAYER 3 3", "PLAYER_FINISHED_MOVING False"], t.Sender.Sent);
    }

    /// <summary>
    /// With three or four players the match goes on for the others, while with two it is over, and
    /// the wording follows that. The last line depends on the stake and, when that is zero, on
    /// whether the match is friendly.
    /// </summary>
    [Theory]
    // players, stake, friendly, reason, why, what was lost
    [InlineData(3, 25, false, "timeout", "Too many missed turns: the match goes on without you.", "You lost your stake of ₹25")]
    [InlineData(4, 25, false, "dropped", "The connection was lost for too long: the match goes on without you.", "You lost your stake of ₹25")]
    [InlineData(2, 25, false, "timeout", "Too many missed turns: the match is over.", "You lost your stake of ₹25")]
    [InlineData(2, 25, false, "dropped", "The connection was lost for too long: the match is over.", "You lost your stake of ₹25")]
    [InlineData(2, 0, false, "timeout", "Too many missed turns: the match is over.", "A practice match: nothing was at stake")]
    [InlineData(2, 0, true, "timeout", "Too many missed turns: the match is over.", "A friendly match: nothing was at stake")]
    public void A_local_player_put_out_sees_the_lost_match_at_once(int players, int stake, bool friendly, string reason, string why, string lost)
    {
        var t = new MatchTable(players, 0, stake: stake, friendly: friendly);
        t.Events.PlayerOut(t.Id(0), reason);
        t.Settle();
        Assert.True(t.Host.ShowsText(TestTexts.English()[MatchTexts.YouAreOut]));
        Assert.True(t.Host.ShowsText(why), t.Host.ScreenText());
        Assert.True(t.Host.ShowsText(lost), t.Host.ScreenText());
        // Space would ask for a roll if the player were still in the match.
        t.Host.Type(" ");
        Assert.Empty(t.Sender.Sent);
    }

    [Fact]
    public void Keys_typed_into_a_focused_text_field_neither_roll_nor_move()
    {
        var t = new MatchTable(2, 0);
        t.Place(0, [5, 9, 20, -1]);
        var field = Ui.Input(t.Host.Game.Scenes.Root!, "Type a message");
        t.Host.Game.Events.Focus(field);
        // The text holds spaces and pawn numbers, and Enter follows, so it tries the board's roll,
        // choose and confirm keys while the field has the focus.
        t.Host.Type("ok 2 3");
        t.Host.Press(Keys.Enter);
        Assert.Empty(t.Sender.Sent);
        // The same space key rolls once the focus is gone, which shows that the focus alone held
        // it back.
        t.Host.Game.Events.Focus(null);
        t.Host.Type(" ");
        Assert.Equal(["ROLL_DICE_REQUEST"], t.Sender.Sent);
    }

    [Theory]
    [InlineData(25, "A staked match is lost by leaving: your stake of ₹25 stays with the match.")]
    [InlineData(0, "You leave this match and go back to the lobby.")]
    public void Escape_asks_before_leaving_and_says_a_staked_match_is_lost(double stake, string warning)
    {
        var t = new MatchTable(2, 0, stake: (decimal)stake);
        t.Host.PressBack();
        Assert.True(t.Board.LeaveDialog!.IsOpen);
        Assert.True(t.Host.ShowsText(warning));
        // A second press of back closes the dialog and counts as staying, so nothing is sent.
        t.Host.PressBack();
        Assert.False(t.Board.LeaveDialog.IsOpen);
        Assert.Empty(t.Sender.Sent);
        t.Host.Tap(t.Host.Game.Scenes.Root!.FindDeep("LeaveMatch")!);
        Assert.True(t.Board.LeaveDialog.IsOpen);
        // The button opens the same dialog as back, and Enter confirms it; only now does the leave
        // message go out.
        t.Host.Press(Keys.Enter);
        Assert.Equal(["LEAVE_MATCH"], t.Sender.Sent);
    }
}
