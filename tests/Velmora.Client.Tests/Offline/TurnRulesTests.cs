
/*
 * Checks the offline game's turn, move, capture and ranking rules by placing pieces at chosen
 * steps, feeding known dice values and reading the resulting state. Each test builds its own
 * table, so nothing passes from one to the next; inside a test the order is Start, then Place,
 * then Throw. Steps count along one player's own path: -1 is home, 0 the entry cell and 56 the
 * final home, while LocalIndexToGlobalIndex and StepOf convert between such a step and the board
 * cell all players share. A single movable piece moves without a tap; with several, the game waits
 * for TapPiece.
 */
namespace Velmora.Client.Tests.Offline;

/// <summary>The rules of the offline game, played with scripted throws through taps and frames.</summary>
public class TurnRulesTests
{
    /// <summary>
    /// Piece 0 of each player stands on step 1 and the rest stay at home, so a throw of 1 has just
    /// one legal move. It is played without a tap and earns no extra throw, so one Throw(1) is one
    /// whole turn.
    /// </summary>
    private static OfflineTable FourOnBoard(int players = 4)
    {
        var t = new OfflineTable().Start(players: players);
        // One piece of each player out on a cell no other piece reaches with small throws.
        for (int p = 0; p < players; p++) t.Place(p, 0, 1);
        return t;
    }

    [Theory]
    [InlineData(4, new[] { 0, 1, 2, 3, 0, 1 })]
    [InlineData(3, new[] { 0, 1, 2, 0, 1, 2 })]
    [InlineData(2, new[] { 0, 1, 0, 1, 0, 1 })]
    public void players_move_in_id_order_from_player_0(int players, int[] expected)
    {
        var t = FourOnBoard(players);
        var turns = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            // CurrentPlayer is read before the throw because Throw(1) plays the move out and hands
            // the turn on; read afterwards, it would give the next player.
            turns.Add(t.Logic.CurrentPlayer);
            t.Throw(1);
        }
        Assert.Equal(expected, turns);
    }

    [Fact]
    public void a_finished_player_is_skipped()
    {
        var t = FourOnBoard(3);
        // Puts all four of player 1's pieces on step 56, piece 0 included, which replaces the step
        // 1 set by the helper.
        for (int j = 0; j < 4; j++) t.Place(1, j, 56);
        var turns = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            turns.Add(t.Logic.CurrentPlayer);
            t.Throw(1);
        }
        Assert.Equal(new[] { 0, 2, 0, 2, 0 }, turns);
    }

    [Fact]
    public void all_at_home_throws_six_and_piece_0_enters_by_itself()
    {
        var t = new OfflineTable().Start(players: 2);
        t.Throw(3); // drawn 3, shown 6
        Assert.Equal(6, t.Logic.LastThrow);
        Assert.Equal(new[] { 0, -1, -1, -1 }, t.Steps(0));
        Assert.Equal(t.Logic.LocalIndexToGlobalIndex(0, 0), t.Piece(0, 0).CurrentGlobalIndex);
        Assert.Equal(0, t.Logic.CurrentPlayer); // the six gives another throw
        // The run counts the six that was shown, although a 3 was drawn.
        Assert.Equal(1, t.Logic.SixRun);
        // The filter leaves two names, so this fixes both order and count: the die first, then
        // exactly one piece move.
        Assert.Equal(new[] { "DiceUnRoll", "PieceMove" }, t.Played.Where(c => c is "DiceUnRoll" or "PieceMove").ToArray());
    }

    [Fact]
    public void a_piece_leaves_home_only_with_a_six_and_entering_captures_nothing()
    {
        var t = new OfflineTable().Start(players: 2);
        // This piece can use the six too (20 + 6 = 26), so entering is a choice and the game waits
        // for a tap instead of bringing piece 0 out by itself.
        t.Place(0, 0, 20);
        t.Place(1, 2, t.StepOf(1, 0)); // an opponent on player 0's entry cell
        t.Throw(6);
        Assert.True(t.Logic.IsWaitingForPieceTap);
        Assert.All(Enumerable.Range(1, 3), j => Assert.True(t.Piece(0, j).IsTappable));
        t.TapPiece(0, 1);
        Assert.Equal(0, t.Piece(0, 1).CurrentIndex);
        Assert.Equal(t.StepOf(1, 0), t.Piece(1, 2).CurrentIndex); // still there: no capture on entry
        Assert.True(t.Piece(0, 1).IsScaleDown && t.Piece(1, 2).IsScaleDown);
        t.Throw(5); // the six's extra throw: only the two pieces on the board may move
        Assert.True(t.Piece(0, 0).IsTappable && t.Piece(0, 1).IsTappable);
        Assert.False(t.Piece(0, 2).IsTappable || t.Piece(0, 3).IsTappable);
    }

    /// <summary>
    /// The final home is step 56. 53 + 4 = 57 overshoots, so the piece stays and the turn passes;
    /// 53 + 3 = 56 arrives and earns another throw; 10 + 5 = 15 is a plain move that passes the
    /// turn.
    /// </summary>
    [Theory]
    [InlineData(53, 4, 53, false)]
    [InlineData(53, 3, 56, true)]
    [InlineData(10, 5, 15, false)]
    public void a_move_walks_exactly_and_never_past_the_final_home(int from, int thrown, int to, bool again)
    {
        var t = new OfflineTable().Start(players: 2);
        t.Place(0, 0, from);
        t.Throw(thrown);
        Assert.Equal(to, t.Piece(0, 0).CurrentIndex);
        Assert.Equal(again ? 0 : 1, t.Logic.CurrentPlayer);
        Assert.Equal(to == 56, t.Played.Contains("PieceAtFinalHome"));
    }

    [Fact]
    public void a_piece_on_the_final_home_never_moves_again()
    {
        var t = new OfflineTable().Start(players: 2);
        t.Place(0, 0, 56);
        t.Place(0, 1, 30);
        // The arrived piece is no candidate and the two at home need a six, so piece 1 is the only
        // choice and walks 30 + 2 = 32 without a tap.
        t.Throw(2);
        Assert.Equal(new[] { 56, 32, -1, -1 }, t.Steps(0));
        Assert.False(t.Logic.State.CanMove(0, 0, 1));
    }

    [Fact]
    public void a_six_with_nothing_movable_moves_nothing_and_gives_another_throw()
    {
        var t = new OfflineTable().Start(players: 2);
        // 52 + 6 = 58 passes 56, and the other three have arrived, so no piece is left at home for
        // the six to bring in. The later 2 fits (52 + 2 = 54) and passes the turn.
        t.Place(0, 0, 52);
        for (int j = 1; j < 4; j++) t.Place(0, j, 56);
        t.Throw(6);
        Assert.Equal(new[] { 52, 56, 56, 56 }, t.Steps(0));
        Assert.Equal(0, t.Logic.CurrentPlayer);
        t.Throw(2);
        Assert.Equal(1, t.Logic.CurrentPlayer);
    }

    [Fact]
    public void several_movable_pieces_wait_for_a_tap_on_a_highlighted_piece()
    {
        var t = new OfflineTable().Start(players: 2);
        t.Place(0, 0, 10);
        t.Place(0, 2, 30);
        t.Throw(4);
        Assert.True(t.Logic.IsWaitingForPieceTap);
        Assert.True(t.Piece(0, 0).IsIndicated && t.Piece(0, 2).IsIndicated);
        Assert.False(t.Piece(0, 1).IsTappable); // at home, not movable with a 4
        t.Host.StepSeconds(5); // no time limit
        Assert.True(t.Logic.IsWaitingForPieceTap);
        t.TapPiece(0, 1); // not highlighted: nothing happens
        Assert.Equal(new[] { 10, -1, 30, -1 }, t.Steps(0));
        t.TapPiece(0, 2);
        Assert.Equal(new[] { 10, -1, 34, -1 }, t.Steps(0));
        Assert.False(t.Piece(0, 0).IsIndicated);
        Assert.Equal(1, t.Logic.CurrentPlayer);
    }

    [Fact]
    public void a_capture_sends_every_opponent_piece_on_the_cell_home_and_gives_one_more_throw()
    {
        var t = new OfflineTable().Start(players: 4);
        t.Place(0, 0, 4);
        // Player 0 reaches this cell with 4 + 2 = 6. It must not be a safe cell, or the opponents
        // would share it instead of being captured. StepOf then gives the step at which each
        // opponent stands on the same cell.
        int target = t.Logic.LocalIndexToGlobalIndex(0, 6);
        Assert.False(Velmora.Rules.Board.IsSafe(target));
        t.Place(1, 0, t.StepOf(1, target));
        t.Place(2, 3, t.StepOf(2, target));
        long begun = t.Logic.WalksBegun;
        t.Throw(2);
        Assert.Equal(begun + 3, t.Logic.WalksBegun); // the move and the two walks home
        Assert.Equal(0, t.Logic.ActiveWalks);
        Assert.Equal(-1, t.Piece(1, 0).CurrentIndex);
        Assert.Equal(-1, t.Piece(2, 3).CurrentIndex);
        Assert.Equal(t.Piece(1, 0).HomePosition, t.Piece(1, 0).MoveNode.Position);
        Assert.Equal(0, t.Logic.CurrentPlayer); // one more throw for the capturer
        Assert.Equal(2, t.Played.Count(c => c == "PieceCaptured"));
        // The 1 takes the capturer from 6 to 7 and the turn passes, so two pieces captured in one
        // move earned one throw, not two.
        t.Throw(1);
        Assert.Equal(1, t.Logic.CurrentPlayer); // and only one
    }

    [Fact]
    public void a_captured_piece_flies_home_in_one_arc_with_the_capture_sound()
    {
        var t = new OfflineTable().Start(players: 2);
        t.Place(0, 0, 30);
        int target = t.Logic.LocalIndexToGlobalIndex(0, 33);
        int victimStep = t.StepOf(1, target);
        t.Place(1, 1, victimStep);
        t.Settle();
        // The die is fed and tapped directly because Throw plays the move to its end, and here the
        // flight has to be watched frame by frame.
        t.Dice.Enqueue(3);
        t.Host.Tap(t.DieOf(0).Node);
        var victim = t.Piece(1, 1);
        var seen = new List<int>();
        float highest = 0f;
        bool flew = false;
        Assert.True(t.Host.StepUntil(() =>
        {
            int s = victim.CurrentIndex;
            // Repeated values are dropped, which leaves only the changes of step. A walk back cell
            // by cell would add steps between the starting one and -1 and fail the check below.
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            flew |= victim.IsFlyingHome;
            highest = MathF.Max(highest, victim.Motion!.Lift);
            // Both parts are needed: IsFlyingHome is also false before the capture, so testing it
            // alone would stop the wait on the first check.
            return flew && !victim.IsFlyingHome;
        }, 5000));
        Assert.Equal([victimStep, -1], seen);
        // Lift is sampled between frames, so the top of the arc may fall between two samples; a
        // peak of at least 80% of the full height is accepted.
        Assert.InRange(highest, Velmora.Client.Offline.GameLogic.CaptureFlightHeight * 0.8f, Velmora.Client.Offline.GameLogic.CaptureFlightHeight);
        Assert.Equal(victim.HomePosition, victim.MoveNode.Position);
        Assert.Equal(0f, victim.Motion!.Lift);
        Assert.Contains("PieceCaptured", t.Played);
    }

    [Fact]
    public void pieces_of_different_players_share_a_safe_cell()
    {
        var t = new OfflineTable().Start(players: 4);
        t.Place(0, 0, 5);
        t.Place(1, 0, t.StepOf(1, 8));
        t.Place(2, 0, t.StepOf(2, 8));
        // 5 + 3 = 8, and player 0's step 8 is global cell 8, where both opponents were placed.
        // Nothing is captured, so there is no extra throw and the turn goes to player 1.
        t.Throw(3);
        Assert.Equal(8, t.Piece(0, 0).CurrentIndex);
        Assert.All(new[] { t.Piece(0, 0), t.Piece(1, 0), t.Piece(2, 0) }, p => Assert.Equal(8, p.CurrentGlobalIndex));
        Assert.True(t.Piece(1, 0).IsScaleDown);
        Assert.Equal(1, t.Logic.CurrentPlayer);
    }

    [Fact]
    public void no_blocks_a_piece_passes_a_cell_with_two_opponents()
    {
        var t = new OfflineTable().Start(players: 2);
        t.Place(0, 0, 14);
        int cell = t.Logic.LocalIndexToGlobalIndex(0, 16);
        t.Place(1, 0, t.StepOf(1, cell));
        t.Place(1, 1, t.StepOf(1, cell));
        // The walk from 14 to 19 crosses step 16, where both opponent pieces stand. They neither
        // stop it nor are captured by it, since a capture needs the walk to end on their cell.
        t.Throw(5);
        Assert.Equal(19, t.Piece(0, 0).CurrentIndex);
        Assert.Equal(t.StepOf(1, cell), t.Piece(1, 0).CurrentIndex);
    }

    [Fact]
    public void the_last_piece_home_ranks_the_player_and_passes_the_turn()
    {
        var t = new OfflineTable().Start(players: 3);
        for (int j = 0; j < 3; j++) t.Place(0, j, 56);
        t.Place(0, 3, 54);
        t.Place(1, 0, 1);
        t.Place(2, 0, 1);
        // 54 + 2 = 56 brings the fourth piece home. An arrival otherwise earns another throw, but
        // this player has nothing left to move, so the turn goes to player 1 and the game
        // continues between the other two.
        t.Throw(2);
        Assert.Equal(new[] { 0 }, t.Logic.Winners);
        Assert.Equal(1, t.Logic.CurrentPlayer);
        var ui = t.UI;
        Assert.True(ui.WinElements[0].Node.ActiveSelf);
        Assert.Same(ui.WinRankSprites[0], ui.WinElements[0].WinRankRenderer!.Sprite);
    }

    [Fact]
    public void the_third_six_of_a_run_is_replaced_and_ends_the_extra_throws()
    {
        var t = new OfflineTable().Start(players: 2);
        // With the other three pieces arrived only this one can move, so no throw needs a tap: 1
        // to 7, 7 to 13, then 17 with the replacement 4.
        t.Place(0, 0, 1);
        for (int j = 1; j < 4; j++) t.Place(0, j, 56);
        t.Place(1, 0, 1);
        t.Throw(6);
        t.Throw(6);
        Assert.Equal(0, t.Logic.CurrentPlayer);
        t.Throw(6, 4); // third six drawn, the replacement draw 4 is shown
        Assert.Equal(4, t.Logic.LastThrow);
        Assert.Equal(1, t.Logic.CurrentPlayer);
        Assert.Equal(0, t.Logic.SixRun);
    }

    [Fact]
    public void a_capture_does_not_end_the_run_of_sixes()
    {
        var t = new OfflineTable().Start(players: 2);
        t.Place(0, 0, 10);
        t.Place(0, 1, 40);
        int victimCell = t.Logic.LocalIndexToGlobalIndex(0, 20);
        t.Place(1, 0, t.StepOf(1, victimCell));
        t.Throw(6);
        t.TapPiece(0, 0); // 10 -> 16
        t.Throw(4);
        t.TapPiece(0, 0); // 16 -> 20 captures: extra throw, the run still holds one six
        Assert.Equal(-1, t.Piece(1, 0).CurrentIndex);
        Assert.Equal(0, t.Logic.CurrentPlayer);
        // This is the second six of the run. The 4 in between neither counted nor reset it,
        // because the capture kept the turn with player 0.
        t.Throw(6);
        t.TapPiece(0, 1); // 40 -> 46
        t.Throw(6, 2); // the third six of the run shows 2
        Assert.Equal(2, t.Logic.LastThrow);
    }

    [Fact]
    public void two_players_end_with_the_first_finisher()
    {
        var t = new OfflineTable().Start(players: 2);
        for (int j = 0; j < 3; j++) t.Place(1, j, 56);
        t.Place(1, 3, 55);
        t.Place(0, 0, 1);
        // Player 0 goes from 1 to 3 and passes the turn; player 1 then walks 55 + 1 = 56 and
        // finishes. With one player left the game is over, and that player is not listed in
        // Winners.
        t.Throw(2);
        t.Throw(1);
        Assert.True(t.Logic.IsGameOver);
        Assert.Equal(new[] { 1 }, t.Logic.Winners);
        Assert.False(t.AnyDieTappable);
    }

    [Fact]
    public void A_move_asked_for_a_piece_that_cannot_make_it_is_dropped()
    {
        var t = new OfflineTable().Start(players: 2);
        t.Place(0, 0, 10);
        t.Place(0, 1, 20);
        t.Throw(5);
        t.Place(0, 1, 54); // the highlighted piece can no longer walk five
        t.Host.Step();
        // 54 + 5 = 59 passes 56, so the move is refused although the piece was highlighted when
        // the die fell. The throw is not used up: the same 5 then takes piece 0 from 10 to 15.
        t.TapPiece(0, 1);
        Assert.Equal(54, t.Piece(0, 1).CurrentIndex);
        Assert.True(t.Game.Log.Contains("cannot move 5; move dropped"));
        t.TapPiece(0, 0);
        Assert.Equal(15, t.Piece(0, 0).CurrentIndex);
    }

    [Fact]
    public void Tapping_a_die_whose_tap_area_is_off_does_nothing()
    {
        var t = new OfflineTable().Start(players: 4);
        t.Settle();
        // The count of draws is compared before and after, so a throw by player 2's die during
        // player 0's turn would show even if no piece moved.
        int draws = t.Dice.Draws;
        t.Host.Tap(t.DieOf(2).Node);
        t.Host.Step(120);
        Assert.Equal(draws, t.Dice.Draws);
        Assert.True(t.DieOf(0).IsTappable);
    }
}
