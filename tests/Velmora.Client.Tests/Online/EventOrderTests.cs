/*
 * Feeds server events into a MatchTable and checks the order in which the board applies them.
 * Events queue in MatchEvents, and the board takes them as the headless host steps, holding the
 * rest back while a pawn walks or goes home. Settle runs until that queue is empty and the pawns
 * rest, so asserts before it see the match midway and asserts after it see the outcome. The later
 * tests replace the board's state with a server snapshot or put a player out.
 */
using Velmora.Client.Tests.Texts;
using Velmora.Client.Online;

namespace Velmora.Client.Tests.Online;

public sealed class EventOrderTests
{
    [Fact]
    public void Events_that_arrive_during_a_walk_wait_for_it()
    {
        var t = new MatchTable(2, 0, first: 1);
        t.Place(1, [-1, -1, -1, -1], [10, -1, -1, -1]);
        t.Events.DiceRolled(t.Id(1), 5, t.Id(0), 3);
        t.Events.PlayerMoved(t.Id(1), 1, 5, null, 0);
        t.Events.PlayerFinishedMoving(5, t.Id(0));
        t.Events.DiceRolled(t.Id(0), 6, t.Id(0), 4);
        // Three frames are enough to take the roll and the move but not to finish a five-spot
        // walk, so the finish and the second roll are the two events still queued.
        t.Host.Step(3);
        Assert.True(t.Pawn(1, 1).IsWalking);
        Assert.Equal(1, t.Board.CurrentPlayersChance);
        Assert.Equal(2, t.Events.Count);
        t.Settle();
        Assert.Equal(15, t.StepOf(1, 1));
        Assert.Equal(0, t.Board.CurrentPlayersChance);
        Assert.True(t.Pawn(0, 1).IsHighlighted);
        // SeenDice is keyed by die index, not by order of arrival: index 3 showed a 5 and index 4
        // a 6.
        Assert.Equal(new Dictionary<int, int> { [3] = 5, [4] = 6 }, t.Events.SeenDice);
    }

    [Fact]
    public void Events_that_arrive_during_a_return_home_wait_for_it()
    {
        var t = new MatchTable(2, 0, first: 1);
        t.Place(1, [7, -1, -1, -1], [30, -1, -1, -1]);
        // The mover goes from 30 to 33, the same spot as the local player's step 7, so the named
        // capture sends local pawn 1 home.
        t.Events.PlayerMoved(t.Id(1), 1, 3, t.Id(0), 1);
        t.Events.SwitchPlayers(t.Id(1), t.Id(0));
        Assert.True(t.Host.StepUntil(() => t.Pawn(0, 1).IsGoingHome, MatchTable.MaxFrames));
        t.Host.Step();
        Assert.Equal(1, t.Board.CurrentPlayersChance);
        t.Settle();
        Assert.Equal(0, t.Board.CurrentPlayersChance);
        Assert.Equal(t.Pawn(0, 1).Home, t.Pawn(0, 1).Node.Position);
    }

    [Fact]
    public void Events_that_arrive_before_the_scene_starts_are_kept()
    {
        // With start false the scene is registered but not loaded, so both events are queued
        // before a board exists.
        var t = new MatchTable(2, 0, first: 1, start: false);
        t.Events.DiceRolled(t.Id(1), 6, t.Id(1), 0);
        t.Events.PlayerMoved(t.Id(1), 2, 6, null, 0);
        t.Host.Load(Velmora.Client.Online.GameScene.Name);
        t.Settle();
        Assert.Equal(0, t.StepOf(1, 2));
    }

    [Fact]
    public void A_refused_move_is_put_back_where_the_server_has_the_pawn()
    {
        var t = new MatchTable(2, 0);
        t.Place(0, [12, -1, -1, -1]);
        // Only pawn 1 can use a 4, since the others need a six to come out, so the board sends the
        // move without a tap.
        t.Roll(0, 4, next: 1);
        Assert.Equal("MOVE_PLAYER 4 1", t.Sender.Sent[0]);
        // The snapshot still carries the 4 as a pending throw and has the pawn at 12, which must
        // replace the 16 the board was walking to.
        t.Events.MoveRefused(t.Snapshot(0, 4, [12, -1, -1, -1]), "That move is not allowed.");
        t.Settle();
        Assert.Equal(12, t.StepOf(0, 1));
        Assert.Equal(t.Pawn(0, 1).Route[12], t.Pawn(0, 1).Node.Position);
        Assert.True(t.Host.ShowsText("That move is not allowed."));
        // The pending throw waits for a tap; it is not sent again by itself.
        Assert.True(t.Pawn(0, 1).IsHighlighted);
        Assert.Equal(1, t.Sender.Count("MOVE_PLAYER"));
    }

    [Fact]
    public void While_disconnected_the_screen_says_so_and_taps_do_nothing_then_the_match_state_rebuilds_the_board()
    {
        var t = new MatchTable(2, 0);
        t.Events.ConnectionChanged(false);
        t.Host.Step();
        Assert.True(t.Host.ShowsText(TestTexts.English()[MatchTexts.Reconnecting]));
        t.Host.Tap(t.Board.Dice[0]!.Node);
        t.Host.Type(" ");
        Assert.Empty(t.Sender.Sent);
        t.Events.ConnectionChanged(true);
        t.Events.StateReceived(t.Snapshot(0, 3, [20, 40, -1, -1], [5, -1, -1, 56]));
        t.Settle();
        Assert.False(t.Host.ShowsText(TestTexts.English()[MatchTexts.Reconnecting]));
        Assert.Equal(20, t.StepOf(0, 1));
        Assert.Equal(56, t.StepOf(1, 4));
        Assert.Equal(t.Pawn(1, 4).Route[56], t.Pawn(1, 4).Node.Position);
        // The pending 3 moves either pawn: both highlighted, and a tap plays on.
        Assert.True(t.Pawn(0, 1).IsHighlighted && t.Pawn(0, 2).IsHighlighted);
        t.Host.Tap(t.Pawn(0, 2).Node);
        t.Settle();
        Assert.Equal(43, t.StepOf(0, 2));
        Assert.Equal(["MOVE_PLAYER 3 2", "PLAYER_FINISHED_MOVING False"], t.Sender.Sent);
    }

    [Fact]
    public void A_player_out_takes_their_pawns_off_the_board()
    {
        var t = new MatchTable(3, 0);
        t.Place(0, [-1, -1, -1, -1], [4, 9, -1, -1]);
        t.Events.PlayerOut(t.Id(1), "left");
        t.Settle();
        for (int k = 1; k <= 4; k++) Assert.False(t.Pawn(1, k).Node.ActiveSelf);
        // Panels are indexed by seat as seen on this screen, while State uses the player's index
        // in the match, hence ViewSeatOf here and a plain 1 below.
        Assert.True(t.Board.Panels[t.Board.ViewSeatOf(1)]!.IsOut);
        Assert.True(t.Board.State!.IsRemoved(1));
        Assert.True(t.Host.ShowsText("Name b left the match."));
    }
}
