/*
 * Places victims on the cell where a pawn is about to land, plays one throw and checks who was
 * sent home and who throws next. Steps are counted along a player's own route, so a victim is
 * placed through StepAt, which gives the step at which that player reaches the shared cell. The
 * result's Captured list, the state after the move and NextPlayer are then checked together, since
 * a capture must send the pawn to step -1 and also keep the turn. Most cases run under both rule
 * sets, which differ in how many pawns one landing takes.
 */
namespace Velmora.Rules.Tests;

/// <summary>Captures: on ordinary track cells only, never of one's own pawns, never by entering;
/// every opponent offline, one pawn online, taken by player order then pawn number.</summary>
public class CaptureTests
{
    /// <summary>Player 0 at step 4 throws 2 and lands on step 6 (cell 6, not safe) in a four-player game.</summary>
    private const int Landing = 6;

    [Theory]
    [InlineData("offline")]
    [InlineData("online")]
    public void Landing_on_an_ordinary_cell_sends_the_opponent_home(string rules)
    {
        var s = Play.Game(rules, 4).Put(0, 0, 4);
        s = s.Put(2, 1, s.StepAt(2, Landing));
        var r = s.Move(2, 0);
        Assert.Equal([new PawnRef(2, 1)], r.Captured.ToArray());
        Assert.Equal(-1, r.State.StepOf(2, 1));
        Assert.Equal(s.StepAt(2, Landing), r.Before.StepOf(2, 1)); // where its walk home starts
        Assert.True(r.ExtraThrow);
        Assert.Equal(ExtraThrowReason.Capture, r.Reasons);
        Assert.Equal(0, r.NextPlayer);
    }

    /// <summary>
    /// The arrays are flat player, pawn pairs: 3, 2, 2, 0 means pawn 2 of player 3 and pawn 0 of
    /// player 2. Online only the second of these is taken, because player 2 comes before player 3
    /// whatever order they were placed in.
    /// </summary>
    [Theory]
    [InlineData("offline", new[] { 1, 0, 2, 3, 2, 1 }, new[] { 1, 0, 2, 3, 2, 1 })]
    [InlineData("online", new[] { 1, 0, 2, 3, 2, 1 }, new[] { 1, 0 })]
    [InlineData("online", new[] { 3, 2, 2, 0 }, new[] { 2, 0 })]
    [InlineData("online", new[] { 3, 3, 3, 1 }, new[] { 3, 1 })]
    [InlineData("offline", new[] { 3, 3, 3, 1 }, new[] { 3, 1, 3, 3 })]
    public void Offline_takes_every_opponent_on_the_cell_online_the_first_by_player_then_pawn(string rules, int[] victims, int[] captured)
    {
        var s = Play.Game(rules, 4).Put(0, 0, 4);
        for (int i = 0; i < victims.Length; i += 2) s = s.Put(victims[i], victims[i + 1], s.StepAt(victims[i], Landing));
        var r = s.Move(2, 0);
        var expected = new List<PawnRef>();
        for (int i = 0; i < captured.Length; i += 2) expected.Add(new PawnRef(captured[i], captured[i + 1]));
        // Captures are reported in player order, then pawn order. With four pawns each, player * 4
        // + pawn gives that order: (3, 1) is 13 and comes before (3, 3), which is 15.
        expected.Sort((a, b) => (a.Player * 4 + a.Pawn).CompareTo(b.Player * 4 + b.Pawn));
        Assert.Equal(expected, r.Captured.ToArray());
        foreach (var v in r.Captured) Assert.Equal(-1, r.State.StepOf(v));
        // The final 1 is the pawn that just landed. With three victims online one is taken, so 3 -
        // 1 = 2 must equal the 3 pawns on the cell less the mover.
        Assert.Equal(victims.Length / 2 - expected.Count, r.State.PawnsOnCell(Landing).Count - 1); // the ones left stay
        Assert.True(r.ExtraThrow);
        Assert.Equal(0, r.NextPlayer); // one extra throw however many were taken
    }

    [Fact]
    public void Online_the_first_pawn_is_by_the_players_order_not_the_order_after_the_mover()
    {
        // Player 2 lands where players 0 and 3 stand: player 0 comes first in the players' order.
        var s = Play.Game("online", 4, first: 2).Put(2, 0, 10);
        // CellOf takes a seat, and with four players the player number serves as the seat. The
        // pawn goes from 10 to 15 with the 5 thrown below.
        int cell = Board.CellOf(2, 15);
        s = s.Put(3, 2, s.StepAt(3, cell)).Put(0, 3, s.StepAt(0, cell));
        var r = s.Move(5, 0);
        Assert.Equal([new PawnRef(0, 3)], r.Captured.ToArray());
        Assert.Equal(s.StepAt(3, cell), r.State.StepOf(3, 2));
    }

    [Theory]
    [InlineData("offline", 0, 5, 3)]
    [InlineData("offline", 2, 30, 4)]
    [InlineData("online", 0, 5, 3)]
    [InlineData("online", 1, 18, 3)]
    public void Nobody_is_captured_on_a_safe_cell(string rules, int mover, int from, int die)
    {
        var s = Play.Game(rules, 4, first: mover).Put(mover, 0, from);
        int cell = Board.CellOf(mover, from + die);
        Assert.True(Board.IsSafe(cell));
        // The other three players each get a pawn on the target, so four pawns share the cell
        // after the move. With no capture and no 6, the turn must pass.
        for (int p = 0; p < 4; p++) if (p != mover) s = s.Put(p, 1, s.StepAt(p, cell));
        var r = s.Move(die, 0);
        Assert.True(r.Captured.IsEmpty);
        Assert.True(r.Move.LandsOnSafeCell);
        Assert.Equal(4, r.State.PawnsOnCell(cell).Count);
        Assert.Equal((mover + 1) % 4, r.NextPlayer);
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("online")]
    public void A_pawn_never_captures_its_own_players_pawns(string rules)
    {
        // The fourth pawn is given no step and stays at home, which is the -1 expected after the
        // move.
        var s = Play.Game(rules, 2).PutAll(0, 4, 6, 6);
        var r = s.Move(2, 0);
        Assert.True(r.Captured.IsEmpty);
        Assert.Equal([6, 6, 6, -1], r.State.Steps(0));
        Assert.Equal(1, r.NextPlayer);
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("online")]
    public void Entering_never_captures(string rules)
    {
        // A pawn already on the board gives the 6 more than one possible move, so entering pawn 1
        // is a deliberate choice.
        var s = Play.Game(rules, 2).Put(0, 0, 20);
        s = s.Put(1, 2, s.StepAt(1, Board.StartCell(0)));
        var r = s.Move(6, 1);
        Assert.True(r.Entered);
        Assert.True(r.Captured.IsEmpty);
        Assert.Equal(s.StepAt(1, 0), r.State.StepOf(1, 2));
        Assert.Equal([new PawnRef(0, 1), new PawnRef(1, 2)], r.State.PawnsOnCell(0).ToArray());
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("online")]
    public void There_are_no_blocks_a_pawn_passes_two_opponents(string rules)
    {
        // From 14 a 5 ends on 19 and walks over both opponents on 16; only the landing cell
        // matters for captures.
        var s = Play.Game(rules, 2).Put(0, 0, 14);
        int cell = Board.CellOf(0, 16);
        s = s.Put(1, 0, s.StepAt(1, cell)).Put(1, 1, s.StepAt(1, cell));
        var r = s.Move(5, 0);
        Assert.Equal(19, r.To);
        Assert.True(r.Captured.IsEmpty);
        Assert.Equal(2, r.State.PawnsOnCell(cell).Count);
    }

    [Fact]
    public void A_removed_players_pawns_leave_the_board_and_cannot_be_captured()
    {
        var s = Play.Game("online", 4).Put(0, 0, 4);
        // The pawn is placed before the removal, so the empty cell shows that Remove clears it
        // from the track.
        s = s.Put(3, 0, s.StepAt(3, Landing)).Remove(3);
        Assert.True(s.PawnsOnCell(Landing).IsEmpty);
        Assert.Equal([-1, -1, -1, -1], s.Steps(3));
        var r = s.Move(2, 0);
        Assert.True(r.Captured.IsEmpty);
        Assert.Equal(1, r.NextPlayer);
    }

    [Fact]
    public void Home_columns_are_never_shared()
    {
        var s = Play.Game("offline", 4);
        // The four steps lie beyond the shared track. Looking up each pawn's own cell must return
        // that pawn alone, so even the players' final homes need distinct cell numbers.
        for (int p = 0; p < 4; p++) s = s.PutAll(p, 51, 53, 55, 56);
        for (int p = 0; p < 4; p++)
            for (int k = 0; k < 4; k++)
                Assert.Equal([new PawnRef(p, k)], s.PawnsOnCell(s.CellOf(p, k)).ToArray());
    }
}
