/*
 * Plays short offline sequences through the same calls a board would make: roll, read the movable
 * pawns and the automatic pawn, then apply the automatic or a chosen one. The returned state feeds
 * the next throw, so the turn, captures and run of sixes carry over. Throw takes a value but no
 * pawn, and the tests use it where the player to move has a single movable pawn. The victims'
 * positions go through StepAt because routes number shared cells differently.
 */
namespace Velmora.Rules.Tests;

/// <summary>The offline game's own cases, played on the model as the offline board plays them.</summary>
public class OfflineGameTests
{
    [Fact]
    public void All_at_home_a_six_enters_pawn_0_by_itself_and_gives_another_throw()
    {
        var s = Play.Game("offline", 2);
        Assert.True(s.AllAtHome(0)); // the offline die shows 6 whatever it draws
        var roll = s.Roll(6);
        Assert.Equal(4, roll.Movable.Count);
        Assert.Equal(0, roll.AutomaticPawn);
        // The roll only names the automatic pawn; it does not move until Apply is called with it.
        var r = roll.State.Apply(roll.AutomaticPawn);
        Assert.Equal([0, -1, -1, -1], r.State.Steps(0));
        Assert.Equal(Board.StartCell(0), r.State.CellOf(0, 0));
        Assert.Equal(0, r.NextPlayer);
        Assert.Equal(1, r.State.SixRun);
    }

    [Fact]
    public void Several_movable_pawns_wait_for_a_choice_and_the_chosen_one_moves()
    {
        var s = Play.Game("offline", 2).PutAll(0, 10, -1, 30);
        var roll = s.Roll(4);
        Assert.Equal(-1, roll.AutomaticPawn);
        Assert.Equal([new PawnRef(0, 0), new PawnRef(0, 2)], roll.Movable.ToArray());
        Assert.False(roll.State.CanApply(1)); // at home, not movable with a 4
        var r = roll.State.Apply(2);
        Assert.Equal([10, -1, 34, -1], r.State.Steps(0));
        Assert.Equal(1, r.NextPlayer);
    }

    [Fact]
    public void A_capture_of_two_players_pawns_sends_both_home_and_gives_exactly_one_more_throw()
    {
        var s = Play.Game("offline", 4).Put(0, 0, 4);
        // Player 0's pawn goes from 4 to 6 with a 2. The cell must not be safe, or neither victim
        // would be taken.
        int target = Board.CellOf(0, 6);
        Assert.False(Board.IsSafe(target));
        s = s.Put(1, 0, s.StepAt(1, target)).Put(2, 3, s.StepAt(2, target));
        var r = s.Move(2, 0);
        Assert.Equal([new PawnRef(1, 0), new PawnRef(2, 3)], r.Captured.ToArray());
        Assert.Equal(-1, r.State.StepOf(1, 0));
        Assert.Equal(-1, r.State.StepOf(2, 3));
        Assert.Equal(0, r.NextPlayer);
        // The 1 moves to step 7 and captures nothing, so the turn passes. Two victims must not add
        // up to two extra throws.
        Assert.Equal(1, r.State.Move(1, 0).NextPlayer); // and only one
    }

    [Fact]
    public void The_walk_home_of_a_captured_pawn_starts_where_it_stood_on_its_own_route()
    {
        var s = Play.Game("offline", 2).Put(0, 0, 30);
        int victimStep = s.StepAt(1, Board.CellOf(0, 33));
        s = s.Put(1, 1, victimStep);
        var r = s.Move(3, 0);
        Assert.True(r.Captured.Contains(1, 1));
        // Before keeps the position just ahead of the move, which is the only place the victim's
        // old step can be read once it is back on -1.
        Assert.Equal(victimStep, r.Before.StepOf(1, 1));
        Assert.Equal(Board.CellOf(0, 33), Board.CellOf(r.State.SeatOf(1), victimStep));
    }

    [Fact]
    public void Pawns_of_different_players_share_a_star()
    {
        var s = Play.Game("offline", 4).Put(0, 0, 5);
        // The star is cell 8, and each opponent reaches it at a different step of its own route.
        // Player 0 needs no conversion, since its step 8 is cell 8.
        s = s.Put(1, 0, s.StepAt(1, 8)).Put(2, 0, s.StepAt(2, 8));
        var r = s.Move(3, 0);
        Assert.Equal(8, r.To);
        Assert.Equal([new PawnRef(0, 0), new PawnRef(1, 0), new PawnRef(2, 0)], r.State.PawnsOnCell(8).ToArray());
        Assert.Equal(1, r.NextPlayer);
    }

    [Fact]
    public void Two_players_end_with_the_first_finisher()
    {
        var s = Play.Game("offline", 2).PutAll(1, 56, 56, 56, 55).Put(0, 0, 1);
        // Player 0 goes from 1 to 3 and the turn passes; player 1 then takes its last pawn from 55
        // to 56, which ends a two-player game at once.
        s = s.Throw(2).Throw(1);
        Assert.True(s.IsOver);
        Assert.Equal([1], s.Finishers.ToArray());
        Assert.Equal(1, s.Winner);
        Assert.False(s.CanRoll(1));
    }

    /// <summary>
    /// In the first row the pawn goes 1, 7, 13, then the third drawn 6 is shown as 3 and it stops
    /// on 16, passing the turn. Two sixes alone leave player 0 to throw, and a 5 after one 6
    /// passes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 6, 6, 6 }, new[] { 6, 6, 3 }, 1)]
    [InlineData(new[] { 6, 6 }, new[] { 6, 6 }, 0)]
    [InlineData(new[] { 6, 5 }, new[] { 6, 5 }, 1)]
    public void The_offline_die_can_replace_a_third_six_from_the_run_the_model_keeps(int[] drawn, int[] shown, int next)
    {
        // The offline die's rewrite reads only the model: a drawn 6 becomes 1-5 once the run holds two sixes.
        var s = Play.Game("offline", 2).PutAll(0, 1, 56, 56, 56).Put(1, 0, 1);
        for (int i = 0; i < drawn.Length; i++)
        {
            Assert.Equal(0, s.CurrentPlayer);
            // SixRun is read before the throw, so a value of 2 means two sixes are already played
            // and this draw would be the third.
            int die = drawn[i] == 6 && s.SixRun >= 2 ? shown[i] : drawn[i];
            Assert.Equal(shown[i], die);
            s = s.Throw(die);
        }
        Assert.Equal(next, s.CurrentPlayer);
    }
}
