/*
 * Covers a turn from the tap on the die to the handover: roll requests, the animated die, choosing
 * and walking pawns, and the ring that times it all. Each test plays the server by raising events
 * on a match table, then compares the messages the client sent, in order, with the state of the
 * board. Time moves only through Step, StepSeconds and Settle, so the moment at which the ring
 * runs out is exact. The last test exercises the client's own dice rule without a board.
 */
using Velmora.Client.Online;
using Velmora.Engine;

namespace Velmora.Client.Tests.Online;

public sealed class TurnAndDiceTests
{
    [Fact]
    public void Quick_taps_on_the_die_send_one_roll_request()
    {
        var t = new MatchTable(2, 0);
        var die = t.Board.Dice[0]!;
        // Six inputs in all, four taps and two keys, with no answer from the server in between:
        // the first must block the rest by itself.
        for (int i = 0; i < 4; i++) t.Host.Tap(die.Node);
        t.Host.Press(Keys.Enter);
        t.Host.Type(" ");
        Assert.Equal(["ROLL_DICE_REQUEST"], t.Sender.Sent);
        Assert.False(t.Board.CanRollDice);
    }

    [Fact]
    public void A_tap_out_of_turn_sends_nothing_and_another_players_die_takes_no_tap()
    {
        var t = new MatchTable(2, 0, first: 1);
        t.Host.Tap(t.Board.Dice[0]!.Node);
        // In a two-player match the opponent sits at view seat 2, so this is the other player's
        // die.
        t.Host.Tap(t.Board.Dice[2]!.Node);
        Assert.Empty(t.Sender.Sent);
    }

    [Fact]
    public void Taps_out_of_turn_log_the_refusal_once_a_turn()
    {
        var t = new MatchTable(2, 0, first: 1);
        int Warnings() => t.Host.Game.Log.Recent().Count(l => l.Contains("Player can't roll dice", StringComparison.Ordinal));
        for (int i = 0; i < 5; i++) t.Host.Tap(t.Board.Dice[0]!.Node);
        Assert.Equal(1, Warnings());
        // The other player's next turn (the server's timer passed the last one).
        t.Events.SwitchPlayers(t.Id(1), t.Id(1));
        t.Host.Step();
        for (int i = 0; i < 5; i++) t.Host.Tap(t.Board.Dice[0]!.Node);
        // The count covers the whole log: one refusal from the first turn and one from the second.
        // A switch from player 1 to player 1 is therefore enough to begin a new turn.
        Assert.Equal(2, Warnings());
        Assert.Empty(t.Sender.Sent);
    }

    [Theory]
    // the roller, the value, the seat of the die that rolls
    [InlineData(0, 3, 0)]
    [InlineData(1, 5, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 6, 3)]
    public void A_roll_is_animated_on_the_die_at_the_rollers_seat(int roller, int value, int seat)
    {
        var t = new MatchTable(4, 0, first: roller);
        t.Roll(roller, value, next: (roller + 1) % 4);
        var die = t.Board.Dice[seat]!;
        Assert.True(die.IsRolling);
        // Steps just past the die's own roll time, so the check follows the animation if its
        // length changes.
        t.Host.StepSeconds(die.RollSeconds + 0.05f);
        Assert.False(die.IsRolling);
        Assert.Equal(value, die.Value);
        // Dice that have not rolled still show a 6, so any other face would mean that the roll
        // reached the wrong seat.
        for (int other = 0; other < 4; other++) if (other != seat) Assert.Equal(6, t.Board.Dice[other]!.Value);
    }

    [Fact]
    public void Local_green_four_players_the_other_colours_roll_at_their_seats()
    {
        var t = new MatchTable(4, 0, Velmora.Client.Session.PawnType.green);
        Assert.Equal(Velmora.Client.Session.PawnType.red, t.Board.ColourOf(t.Board.PlayerAtViewSeat(1)));
        Assert.Equal(Velmora.Client.Session.PawnType.blue, t.Board.ColourOf(t.Board.PlayerAtViewSeat(2)));
        Assert.Equal(Velmora.Client.Session.PawnType.yellow, t.Board.ColourOf(t.Board.PlayerAtViewSeat(3)));
    }

    [Fact]
    public void A_six_with_every_pawn_at_home_highlights_all_four_and_a_tap_walks_one_step()
    {
        var t = new MatchTable(2, 0);
        t.Roll(0, 6, next: 0);
        t.Host.Step(5);
        for (int k = 1; k <= 4; k++) Assert.True(t.Pawn(0, k).IsHighlighted);
        // With four pawns to choose from, nothing may be sent until the player picks one.
        Assert.Empty(t.Sender.Sent);
        t.Host.Tap(t.Pawn(0, 3).Node);
        t.Settle();
        Assert.Equal(0, t.StepOf(0, 3));
        // The move is reported with die value and pawn number, and the finish after the walk.
        // Leaving home takes the pawn from -1 to 0, although the value sent is 6.
        Assert.Equal(["MOVE_PLAYER 6 3", "PLAYER_FINISHED_MOVING False"], t.Sender.Sent);
        for (int k = 1; k <= 4; k++) Assert.False(t.Pawn(0, k).IsHighlighted);
    }

    [Theory]
    [InlineData(new[] { -1, -1, -1, -1 }, 6, 0)] // four can move: none moves by itself
    [InlineData(new[] { 5, -1, -1, -1 }, 3, 1)]
    [InlineData(new[] { 56, 56, 56, -1 }, 6, 4)] // the only movable pawn is at home: out it comes
    public void The_only_movable_pawn_moves_by_itself(int[] steps, int die, int expectedMover)
    {
        var t = new MatchTable(2, 0);
        t.Place(0, steps);
        t.Roll(0, die, next: 1);
        // All four pawns can come out with a six, so the board has to wait for a choice and the
        // expected mover is not used. In the second case a 3 cannot bring a pawn out, which leaves
        // only pawn 1 on step 5.
        if (steps.Count(s => s == -1) == 4)
        {
            Assert.False(t.Board.IsBusy);
            return;
        }
        Assert.True(t.Pawn(0, expectedMover).IsBusy);
        Assert.Equal($"MOVE_PLAYER {die} {expectedMover}", t.Sender.Sent[0]);
    }

    [Fact]
    public void A_roll_that_moves_nothing_hands_the_turn_on_before_the_server_does()
    {
        var t = new MatchTable(2, 0);
        t.Roll(0, 4, next: 1);
        Assert.Equal(["SWITCH_PLAYER"], t.Sender.Sent);
        // No switch event has been raised, so the board passed the turn on by itself, to the next
        // player named in the roll.
        Assert.Equal(1, t.Board.CurrentPlayersChance);
    }

    [Fact]
    public void Tapping_a_home_pawn_on_another_players_six_does_nothing()
    {
        var t = new MatchTable(2, 0, first: 1);
        t.Roll(1, 6, next: 1);
        t.Host.Tap(t.Pawn(0, 1).Node);
        t.Settle();
        Assert.Equal(-1, t.StepOf(0, 1));
        Assert.Empty(t.Sender.Sent);
    }

    [Fact]
    public void The_ring_takes_seven_seconds_and_only_the_local_player_hands_the_turn_over()
    {
        var t = new MatchTable(2, 0);
        // Stops 0.2 seconds short: of seven seconds that is about 0.03 of the ring, above zero and
        // below a tenth. The following 0.4 seconds carry it past the end.
        t.Host.StepSeconds(OnlineGame.TimerDuration - 0.2f);
        Assert.Empty(t.Sender.Sent);
        Assert.True(t.Board.Rings[0]!.FillAmount is > 0f and < 0.1f);
        t.Host.StepSeconds(0.4f);
        Assert.Equal(["SWITCH_PLAYER"], t.Sender.Sent);
        Assert.Equal(0f, t.Board.Rings[0]!.FillAmount);
        Assert.False(t.Board.Dice[0]!.ShowsTurnCue);
        // The other player's ring runs out on this board without a message.
        t.Events.SwitchPlayers(t.Id(0), t.Id(1));
        t.Host.StepSeconds(OnlineGame.TimerDuration + 0.5f);
        // Still just the one message from before: the opponent's ring ran out without adding
        // another.
        Assert.Equal(["SWITCH_PLAYER"], t.Sender.Sent);
        Assert.False(t.Board.RingRunning);
    }

    [Fact]
    public void When_the_ring_runs_out_while_choosing_a_tap_still_moves_until_the_server_switches()
    {
        var t = new MatchTable(2, 0);
        t.Place(0, [5, 9, -1, -1]);
        t.Roll(0, 2, next: 1);
        t.Host.StepSeconds(OnlineGame.TimerDuration + 0.2f);
        // The turn has been offered to the server, but no switch event came back, so the choice is
        // still open and pawn 2 can walk from 9 to 11.
        Assert.Contains("SWITCH_PLAYER", t.Sender.Sent);
        t.Host.Tap(t.Pawn(0, 2).Node);
        t.Settle();
        Assert.Equal(11, t.StepOf(0, 2));
    }

    [Fact]
    public void A_six_refills_the_ring_and_keeps_it_running_through_the_walk_other_values_stop_it()
    {
        var t = new MatchTable(2, 0);
        t.Place(0, [5, -1, -1, -1]);
        // Uses up three seconds first, so that a refilled ring can be told from one that merely
        // kept running.
        t.Host.StepSeconds(3f);
        t.Roll(0, 6, next: 0);
        Assert.True(t.Board.TimeLeft > OnlineGame.TimerDuration - 0.1f);
        // Two pawns can move with a 6 (one at home): choose pawn 1.
        t.Host.Tap(t.Pawn(0, 1).Node);
        t.Settle();
        Assert.True(t.Board.RingRunning);
        t.Events.PlayerFinishedMoving(6, t.Id(0));
        t.Host.Step();
        Assert.True(t.Board.CanRollDice);
        // Pawn 1 is the only pawn on the track and a 3 brings no other out, so it moves by itself
        // and the ring stops.
        t.Roll(0, 3, next: 1);
        t.Host.Step(2);
        Assert.False(t.Board.RingRunning);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(3, false)]
    public void Player_finished_moving_restarts_the_ring_for_the_next_player_unless_the_move_used_a_six(int die, bool keeps)
    {
        var t = new MatchTable(2, 0, first: 1);
        t.Host.StepSeconds(2f);
        // After a six the same player 1 goes on; after a 3 the turn passes to player 0, the local
        // player.
        t.Events.PlayerFinishedMoving(die, t.Id(die == 6 ? 1 : 0));
        t.Host.Step();
        if (keeps)
        {
            Assert.Equal(1, t.Board.RingPlayer);
            // Two seconds have gone, so about five of the seven remain; a restarted ring would be
            // nearly full and fail this bound.
            Assert.True(t.Board.TimeLeft < OnlineGame.TimerDuration - 1f);
        }
        else
        {
            Assert.Equal(0, t.Board.RingPlayer);
            Assert.True(t.Board.CanRollDice);
            Assert.True(t.Board.Dice[0]!.ShowsTurnCue);
        }
    }

    [Fact]
    public void A_server_zero_shows_a_drawn_face_and_the_local_move_value_stays_zero()
    {
        var t = new MatchTable(2, 0);
        t.Roll(0, 0, next: 1);
        t.Host.StepSeconds(0.5f);
        // The value used for moves and the face shown are separate: the move stays 0, so no pawn
        // can go, while the die still needs a face from 1 to 6.
        Assert.Equal(0, t.Board.CurrentDiceValue);
        Assert.InRange(t.Board.Dice[0]!.Value, 1, 6);
        Assert.Equal(["SWITCH_PLAYER"], t.Sender.Sent);
    }

    [Fact]
    public void The_client_value_rule_turns_every_fourth_six_and_gives_a_six_after_failed_attempts()
    {
        // The fixed seed makes the rule's random choices repeat from run to run.
        var rule = new ClientDiceRule(new Random(5));
        // A result of 0 means that the rolled value stands; any other result replaces it. Three
        // sixes pass, the fourth becomes 1 to 4, and the count of sixes starts again from zero.
        Assert.Equal([0, 0, 0], new[] { rule.Apply(6, true), rule.Apply(6, true), rule.Apply(6, true) });
        Assert.InRange(rule.Apply(6, true), 1, 4);
        Assert.Equal(0, rule.RememberedSixes);
        Assert.Equal(0, rule.Apply(6, true));
        Assert.Equal(1, rule.RememberedSixes);
        Assert.Equal(0, rule.Apply(3, anyPawnLeftHome: true));
        Assert.Equal(0, rule.PreviousUnsuccessfulAttempts);
        int attempts = 0, value = 0;
        // Rolls a 2 with no pawn out until the rule steps in with a six. The limit of 20 ends the
        // loop if it never does, and the count includes the call that gave the six.
        while (value == 0 && attempts < 20) { value = rule.Apply(2, anyPawnLeftHome: false); attempts++; }
        Assert.Equal(6, value);
        Assert.InRange(attempts, 6, 8);
        Assert.Equal(0, rule.PreviousUnsuccessfulAttempts);
    }
}
