/*
 * Checks the turn bookkeeping of the online rules on small hand-built positions. Positions come
 * from Match or Play.Game, throws and moves go through the Play helpers, and the next player named
 * by each result is compared with the expected one. Every transition returns a new state to
 * continue from, so the calls are chained and their order is the order of play.
 */
namespace Velmora.Rules.Tests;

/// <summary>
/// What a server needs to name the next player in each message of a match, row by row: the
/// throw's next player if nothing moves, the next player after a move, the capture's and the
/// arrival's throw, the third 6, the time-out and the players who are out.
/// </summary>
public class OnlineTurnTableTests
{
    private static GameState Match(int players = 3)
    {
        var s = Play.Game("online", players);
        for (int p = 0; p < players; p++) s = s.Put(p, 0, 1);
        return s;
    }

    /// <summary>
    /// The pawn on step 1 can move with each of these dice, yet NextIfNoMove is filled in all the
    /// same: player 0 again after a 6, player 1 otherwise.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(5, 1)]
    [InlineData(1, 1)]
    public void A_throw_names_who_throws_if_it_moves_nothing(int die, int next) =>
        Assert.Equal(next, Match().Roll(die).NextIfNoMove);

    [Fact]
    public void A_throw_that_moves_nothing_has_already_passed_the_turn()
    {
        // All pawns are at home and a 4 brings none out, so the state returned by the throw
        // already belongs to player 1.
        var s = Play.Game("online", 3);
        var roll = s.Roll(4);
        Assert.True(roll.NoMove);
        Assert.Equal(1, roll.NextIfNoMove);
        Assert.Equal(1, roll.State.CurrentPlayer);
        Assert.Equal(TurnPhase.AwaitingRoll, roll.State.Phase);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(6, 0)]
    public void A_move_without_capture_names_the_thrower_after_a_six_else_the_following_player(int die, int next)
    {
        var r = Match().Move(die, 0);
        Assert.True(r.Captured.IsEmpty);
        Assert.Equal(next, r.NextPlayer);
        Assert.Equal(next != 0, r.TurnPasses);
    }

    [Fact]
    public void A_move_that_captures_keeps_the_turn()
    {
        var s = Match();
        // Player 0 will walk from step 1 to step 4, so player 2's pawn is put on that same cell,
        // translated into player 2's own step count.
        s = s.Put(2, 1, s.StepAt(2, Board.CellOf(0, 4)));
        var r = s.Move(3, 0);
        Assert.Equal([new PawnRef(2, 1)], r.Captured.ToArray());
        Assert.Equal(0, r.NextPlayer);
        Assert.False(r.TurnPasses);
    }

    [Fact]
    public void An_arrival_keeps_the_turn_unless_it_wins()
    {
        // 53 + 3 = 56 is an arrival and keeps the turn; 52 + 4 then brings in the fourth pawn and
        // wins.
        var s = Match().PutAll(0, 53, 56, 56, 52);
        var arrival = s.Move(3, 0);
        Assert.True(arrival.Arrived);
        Assert.Equal(0, arrival.NextPlayer);
        var win = arrival.State.Move(4, 3);
        Assert.True(win.Finished && win.IsOver);
        Assert.Equal(0, win.State.Winner);
    }

    [Fact]
    public void The_third_six_in_a_row_passes_the_turn_although_it_is_a_six()
    {
        var s = Match().Move(6, 0).State.Move(6, 0).State;
        var third = s.Move(6, 0);
        Assert.Equal(6, third.Die);
        Assert.True(third.TurnPasses);
        Assert.Equal(1, third.NextPlayer);
        // The pawn on 55 can only use a 1, so each 6 moves nothing but still counts in SixRun: the
        // first two keep the turn, the third passes it and resets the run to 0.
        var thirdWithNothingToMove = Play.Game("online", 3).PutAll(0, 55, 56, 56, 56).Put(1, 0, 1).Put(2, 0, 1);
        var six = thirdWithNothingToMove.Roll(6);
        Assert.True(six.NoMove);
        Assert.Equal(0, six.NextIfNoMove);
        six = six.State.Roll(6);
        Assert.Equal(2, six.State.SixRun);
        six = six.State.Roll(6);
        Assert.False(six.SixGivesExtraThrow);
        Assert.Equal(1, six.NextIfNoMove);
        Assert.Equal(1, six.State.CurrentPlayer);
        Assert.Equal(0, six.State.SixRun);
    }

    [Fact]
    public void A_time_out_passes_to_the_following_player_still_in()
    {
        // The 2 is still waiting for its move here, so Pass has to drop it as well as skip player
        // 1.
        var s = Match(4).Remove(1).Roll(2).State;
        var passed = s.Pass();
        Assert.Equal(2, passed.CurrentPlayer);
        Assert.Equal(0, passed.Rolled);
    }

    [Fact]
    public void A_player_out_leaves_the_board_and_the_last_player_in_wins()
    {
        var s = Match(3).Put(1, 1, 30);
        s = s.Remove(1);
        Assert.Equal([-1, -1, -1, -1], s.Steps(1));
        Assert.False(s.IsOver);
        s = s.Remove(0);
        Assert.True(s.IsOver);
        Assert.Equal(2, s.Winner);
    }
}
