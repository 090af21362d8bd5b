/*
 * Checks movement pawn by pawn: whether a value is legal, where it leads, and how a roll and a
 * move must alternate. CanMove, Preview and AutomaticPawn answer for a given value without a
 * throw, while Roll stores the value and Apply uses it up. A pawn at -1 is at home and enters on
 * step 0 with a 6; 56 is the final home and must be hit exactly. States are immutable, so a
 * refused call or a transition leaves the earlier state usable, and tests compare the two.
 */
namespace Velmora.Rules.Tests;

/// <summary>Which pawns a value can move, and where a move ends: entering with a 6 only, exact finish.</summary>
public class MoveRulesTests
{
    /// <summary>
    /// An illegal move reports its starting step as the destination: from 53 a 4 would reach 57, so
    /// To stays 53. The same 53 with a 3 arrives exactly.
    /// </summary>
    [Theory]
    [InlineData(-1, 6, true, 0)]
    [InlineData(-1, 5, false, -1)]
    [InlineData(-1, 1, false, -1)]
    [InlineData(0, 1, true, 1)]
    [InlineData(10, 5, true, 15)]
    [InlineData(45, 6, true, 51)]
    [InlineData(50, 6, true, 56)]
    [InlineData(53, 3, true, 56)]
    [InlineData(53, 4, false, 53)]
    [InlineData(55, 1, true, 56)]
    [InlineData(55, 2, false, 55)]
    [InlineData(56, 1, false, 56)]
    [InlineData(56, 6, false, 56)]
    public void A_pawn_enters_only_with_a_six_and_walks_exactly_never_past_the_final_home(int from, int die, bool legal, int to)
    {
        foreach (var rules in new[] { "offline", "online" })
        {
            // The other three pawns are finished, so the pawn under test is the only one that
            // could move. Rows starting at 56 finish the whole player, and the queries must still
            // answer for it.
            var s = Play.Game(rules, 2).Put(0, 0, from).Put(0, 1, 56).Put(0, 2, 56).Put(0, 3, 56);
            Assert.Equal(legal, s.CanMove(0, 0, die));
            var move = s.Preview(0, 0, die);
            Assert.Equal(legal, move.IsLegal);
            Assert.Equal(to, move.To);
            // Entering counts as one step walked although a 6 was thrown, because the pawn goes
            // only from home to its start cell.
            Assert.Equal(legal ? (from == -1 ? 1 : die) : 0, move.StepsWalked);
            Assert.Equal(legal && from == -1, move.Enters);
            Assert.Equal(legal && to == 56, move.Arrives);
        }
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("online")]
    public void Entering_puts_the_pawn_on_its_seats_start_cell(string rules)
    {
        for (int players = 2; players <= 4; players++)
            for (int p = 0; p < players; p++)
            {
                var s = Play.Game(rules, players, first: p).Put(p, 0, 20);
                var r = s.Move(6, 1);
                Assert.Equal(0, r.State.StepOf(p, 1));
                // The seat depends on both the number of players and the player, so the start cell
                // is looked up through SeatOf for every combination.
                Assert.Equal(Board.StartCell(Seating.SeatOf(players, p)), r.State.CellOf(p, 1));
                Assert.True(r.Entered);
            }
    }

    [Fact]
    public void The_six_s_extra_throw_after_entering_can_move_only_the_pawns_on_the_board()
    {
        var s = Play.Game("offline", 2).Put(0, 0, 20);
        var roll = s.Roll(6);
        // Pawn 0 can go from 20 to 26 and the three at home can enter, which makes four.
        Assert.Equal(4, roll.Movable.Count);
        Assert.Equal(-1, roll.AutomaticPawn); // a choice: one pawn is out, so nothing enters by itself
        var entered = roll.State.Apply(1);
        Assert.Equal(0, entered.NextPlayer);
        var again = entered.State.Roll(5);
        Assert.Equal([new PawnRef(0, 0), new PawnRef(0, 1)], again.Movable.ToArray());
    }

    [Fact]
    public void A_pawn_on_the_final_home_never_moves_again()
    {
        var s = Play.Game("offline", 2).PutAll(0, 56, 30);
        var roll = s.Roll(2);
        Assert.Equal([new PawnRef(0, 1)], roll.Movable.ToArray());
        // Only pawn 1 can move, so the automatic pawn is 1 and can be passed straight to Apply.
        var after = roll.State.Apply(roll.AutomaticPawn).State;
        Assert.Equal([56, 32, -1, -1], after.Steps(0));
        for (int die = 1; die <= 6; die++) Assert.False(after.CanMove(0, 0, die));
    }

    /// <summary>
    /// The answer -1 covers two cases: several pawns to choose from, or none that can move, as with
    /// 53 and 54 on a 6. With 56, 56, 53, -1 a 6 overshoots from 53, so pawn 3 is the only one left
    /// and enters.
    /// </summary>
    [Theory]
    [InlineData("offline", new[] { -1, -1, -1, -1 }, 6, 0)]
    [InlineData("online", new[] { -1, -1, -1, -1 }, 6, -1)]
    [InlineData("offline", new[] { 10, -1, -1, -1 }, 4, 0)]
    [InlineData("online", new[] { 10, -1, -1, -1 }, 4, 0)]
    [InlineData("offline", new[] { 10, -1, -1, -1 }, 6, -1)]
    [InlineData("offline", new[] { 10, -1, 30, -1 }, 4, -1)]
    [InlineData("online", new[] { 56, 56, 53, -1 }, 3, 2)]
    [InlineData("online", new[] { 56, 56, 53, -1 }, 6, 3)]
    [InlineData("offline", new[] { 56, 56, 53, 54 }, 6, -1)]
    public void One_movable_pawn_moves_by_itself_and_all_four_at_home_enter_pawn_0_offline(string rules, int[] steps, int die, int automatic)
    {
        var s = Play.Game(rules, 2).PutAll(0, steps);
        Assert.Equal(automatic, s.AutomaticPawn(0, die));
        Assert.Equal(automatic, s.Roll(die).AutomaticPawn);
    }

    [Fact]
    public void A_move_for_a_pawn_that_cannot_make_it_is_refused_and_changes_nothing()
    {
        // The 5 suits only pawn 0: pawn 1 would reach 59, and pawns 2 and 3 need a 6 to enter.
        var s = Play.Game("online", 2).PutAll(0, 10, 54).Roll(5).State;
        Assert.Equal(TurnPhase.AwaitingMove, s.Phase);
        Assert.False(s.CanApply(1));
        Assert.False(s.TryApply(1, out _));
        // Pawn numbers outside 0 to 3 are refused with false, just like a pawn that cannot move;
        // Apply throws instead.
        Assert.False(s.TryApply(7, out _));
        Assert.False(s.TryApply(-1, out _));
        Assert.Throws<InvalidOperationException>(() => s.Apply(2));
        Assert.Equal([10, 54, -1, -1], s.Steps(0));
        // The throw is still pending after the refusals, so the same state can go on to play pawn
        // 0.
        Assert.Equal(5, s.Rolled);
        Assert.Equal(15, s.Apply(0).To);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void Only_values_1_to_6_are_thrown(int die)
    {
        var s = Play.Game("online", 2);
        Assert.False(s.CanRoll(die));
        Assert.False(s.TryRoll(die, out _));
        Assert.Throws<InvalidOperationException>(() => s.Roll(die));
    }

    [Fact]
    public void A_throw_waits_for_its_move_before_the_next_throw_and_a_move_needs_a_throw()
    {
        var s = Play.Game("online", 2).PutAll(0, 10, 20);
        Assert.False(s.CanApply(0));
        var waiting = s.Roll(3).State;
        Assert.False(waiting.CanRoll(3));
        Assert.True(waiting.CanApply(0) && waiting.CanApply(1));
        Assert.Equal([new PawnRef(0, 0), new PawnRef(0, 1)], waiting.MovableNow.ToArray());
        // The roll above returned a new state, so this one still has no throw and nothing to move.
        Assert.True(s.MovableNow.IsEmpty);
    }

    [Fact]
    public void A_state_is_never_changed_by_a_transition()
    {
        var s = Play.Game("offline", 2).PutAll(0, 10).PutAll(1, 20);
        // The text is taken before any transition and compared after a move, a pass and a removal
        // have each returned their own state.
        string before = s.ToString();
        var moved = s.Move(4, 0);
        _ = moved.State.Pass();
        _ = s.Remove(1);
        Assert.Equal(before, s.ToString());
        Assert.Equal(TurnPhase.AwaitingMove, moved.Before.Phase); // the thrown state, before the move
        Assert.Equal(10, moved.Before.StepOf(0, 0));
        Assert.Equal(10, s.StepOf(0, 0));
        Assert.Equal(14, moved.State.StepOf(0, 0));
    }
}
