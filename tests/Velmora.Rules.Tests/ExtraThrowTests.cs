/*
 * Checks who holds the turn after a throw, both through the result of a move and through a roll
 * that moves nothing. A result carries the reasons for another throw, whether it is granted and
 * the next player, and these can disagree: the last pawn home keeps its Arrival reason but gets no
 * throw. SixRun in the state links successive throws, so the tests chain each returned state into
 * the next call. Online the run stops a third 6 from earning a throw; offline it is only counted.
 */
namespace Velmora.Rules.Tests;

/// <summary>Who throws again: after a 6, a capture or an arrival (never after the last pawn), and the run of sixes.</summary>
public class ExtraThrowTests
{
    /// <summary>
    /// From 50 a 6 reaches 56, so both reasons are set but only one throw follows. From 49 it stops
    /// on 55, one short of home, and the 6 alone counts.
    /// </summary>
    [Theory]
    [InlineData("offline", 10, 6, true, ExtraThrowReason.Six)]
    [InlineData("online", 10, 6, true, ExtraThrowReason.Six)]
    [InlineData("offline", 10, 5, false, ExtraThrowReason.None)]
    [InlineData("offline", 53, 3, true, ExtraThrowReason.Arrival)]
    [InlineData("online", 53, 3, true, ExtraThrowReason.Arrival)]
    [InlineData("online", 50, 6, true, ExtraThrowReason.Six | ExtraThrowReason.Arrival)]
    [InlineData("online", 49, 6, true, ExtraThrowReason.Six)]
    public void A_six_or_an_arrival_gives_another_throw(string rules, int from, int die, bool again, ExtraThrowReason reasons)
    {
        var s = Play.Game(rules, 2).Put(0, 0, from).Put(1, 0, 1);
        var r = s.Move(die, 0);
        Assert.Equal(reasons, r.Reasons);
        Assert.Equal(again, r.ExtraThrow);
        Assert.Equal(again ? 0 : 1, r.NextPlayer);
        Assert.Equal(again ? 0 : 1, r.State.CurrentPlayer);
        Assert.Equal(TurnPhase.AwaitingRoll, r.State.Phase);
        Assert.Equal(!again, r.TurnPasses);
    }

    [Theory]
    [InlineData("offline", 6)]
    [InlineData("online", 6)]
    [InlineData("offline", 2)]
    public void The_last_pawn_home_gives_no_extra_throw(string rules, int die)
    {
        // The pawn starts exactly the thrown value short of 56, so with a 6 it stands on 50. Three
        // players are needed for the offline game to have somewhere to go on to after one
        // finishes.
        var s = Play.Game(rules, 3).PutAll(0, 56, 56, 56, 56 - die).Put(1, 0, 1).Put(2, 0, 1);
        var r = s.Move(die, 3);
        Assert.True(r.Arrived && r.Finished);
        Assert.False(r.ExtraThrow);
        Assert.True(r.Reasons.HasFlag(ExtraThrowReason.Arrival));
        Assert.Equal([0], r.State.Finishers.ToArray());
        if (rules == "offline") Assert.Equal(1, r.NextPlayer);
        else Assert.True(r.IsOver);
    }

    [Fact]
    public void A_six_that_moves_nothing_still_gives_another_throw()
    {
        // A 6 from 52 would reach 58, past the final home at 56, and the other pawns are finished.
        // The 2 goes to 54.
        var s = Play.Game("offline", 2).PutAll(0, 52, 56, 56, 56);
        Assert.False(s.HasMove(0, 6));
        Assert.True(s.HasMove(0, 2));
        var six = s.Roll(6);
        Assert.True(six.NoMove);
        Assert.Equal(0, six.NextIfNoMove);
        Assert.Equal(0, six.State.CurrentPlayer);
        Assert.Equal([52, 56, 56, 56], six.State.Steps(0));
        // A roll with no move is complete in itself: the returned state takes the next throw
        // without Apply or Pass in between.
        var two = six.State.Roll(2);
        Assert.Equal(0, two.AutomaticPawn);
        Assert.Equal(1, two.State.Apply(0).NextPlayer);
    }

    [Theory]
    [InlineData("offline", 1, 1)]
    [InlineData("online", 1, 1)]
    [InlineData("offline", 4, 1)]
    [InlineData("online", 4, 1)]
    [InlineData("online", 6, 0)]
    public void The_next_player_if_a_throw_moves_nothing_is_the_thrower_after_a_six_else_the_following(string rules, int die, int next)
    {
        var s = Play.Game(rules, 2).PutAll(0, 56, 56, 56, 55);
        var roll = s.Roll(die);
        Assert.Equal(next, roll.NextIfNoMove);
        // From 55 only a 1 fits. With it the state still waits for the move, although NextIfNoMove
        // already names player 1; with a 4 the roll itself has handed the turn on.
        if (roll.NoMove) Assert.Equal(next, roll.State.CurrentPlayer);
    }

    [Fact]
    public void Online_the_third_six_in_a_row_is_played_but_the_turn_passes()
    {
        // Pawn 0 walks 1, 7, 13, 19 on the three sixes. The opponents stand on their own step 1,
        // out of its way, so no capture interferes.
        var s = Play.Game("online", 3).PutAll(0, 1, 30).Put(1, 0, 1).Put(2, 0, 1);
        var first = s.Move(6, 0);
        Assert.True(first.ExtraThrow);
        var second = first.State.Move(6, 0);
        Assert.True(second.ExtraThrow);
        Assert.Equal(2, second.State.SixRun);
        var third = second.State.Roll(6);
        Assert.False(third.SixGivesExtraThrow);
        Assert.Equal(1, third.NextIfNoMove);
        var moved = third.State.Apply(0);
        Assert.Equal(19, moved.To);
        Assert.False(moved.ExtraThrow);
        Assert.Equal(ExtraThrowReason.None, moved.Reasons);
        Assert.True(moved.TurnPasses);
        Assert.Equal(1, moved.NextPlayer);
        // Passing the turn clears the run, so the next player starts from zero.
        Assert.Equal(0, moved.State.SixRun);
    }

    [Fact]
    public void Online_a_third_six_that_captures_keeps_the_capture_s_throw_and_a_further_six_still_counts_against_the_run()
    {
        var s = Play.Game("online", 2).PutAll(0, 1, 40);
        int victimCell = Board.CellOf(0, 19);
        s = s.Put(1, 0, s.StepAt(1, victimCell));
        s = s.Move(6, 0).State.Move(6, 0).State; // steps 7, 13
        // The third 6 lands on 19, where the victim stands. Six is missing from the reasons, so
        // the capture alone keeps the turn.
        var third = s.Move(6, 0);
        Assert.Equal([new PawnRef(1, 0)], third.Captured.ToArray());
        Assert.Equal(ExtraThrowReason.Capture, third.Reasons);
        Assert.Equal(0, third.NextPlayer);
        var fourth = third.State.Roll(6);
        // The turn did not pass, so the run went on from 3 to 4. Pawn 1 then goes from 40 to 46
        // without a capture, and the turn is lost despite the 6.
        Assert.Equal(4, fourth.State.SixRun);
        Assert.False(fourth.SixGivesExtraThrow);
        Assert.Equal(1, fourth.State.Apply(1).NextPlayer);
    }

    [Theory]
    [InlineData("offline", 1)]
    [InlineData("online", 0)]
    public void Online_a_throw_other_than_six_ends_the_run_offline_only_the_turn_passing_does(string rules, int runAfterCapture)
    {
        // 6, then a capture with a 4, then the run as it stands for the next throw.
        var s = Play.Game(rules, 2).PutAll(0, 10, 40);
        s = s.Put(1, 0, s.StepAt(1, Board.CellOf(0, 20)));
        var six = s.Move(6, 0); // 10 -> 16
        Assert.Equal(1, six.State.SixRun);
        var capture = six.State.Move(4, 0); // 16 -> 20 captures
        Assert.False(capture.Captured.IsEmpty);
        Assert.Equal(0, capture.NextPlayer);
        Assert.Equal(runAfterCapture, capture.State.SixRun);
        var nextSix = capture.State.Move(6, 1);
        // Offline the 4 left the run at 1, so this 6 makes it 2. Online the 4 reset it to 0 and
        // this 6 counts as the first.
        Assert.Equal(runAfterCapture + 1, nextSix.State.SixRun);
        Assert.True(nextSix.ExtraThrow); // the model never limits sixes offline; the offline die replaces a third one
    }

    [Fact]
    public void Offline_the_run_of_sixes_lasts_until_the_turn_passes()
    {
        // With three pawns finished, pawn 0 makes all the moves: 1, 7, 13, then 17 with the 4 that
        // passes the turn.
        var s = Play.Game("offline", 2).PutAll(0, 1, 56, 56, 56).Put(1, 0, 1);
        s = s.Move(6, 0).State.Move(6, 0).State;
        Assert.Equal(2, s.SixRun);
        Assert.Equal(0, s.CurrentPlayer);
        var pass = s.Move(4, 0);
        Assert.Equal(1, pass.NextPlayer);
        Assert.Equal(0, pass.State.SixRun);
    }
}
