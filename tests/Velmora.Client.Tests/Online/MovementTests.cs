using System.Numerics;
using Velmora.Client.Online;

namespace Velmora.Client.Tests.Online;

public sealed class MovementTests
{
    /// <summary>The local player's pawn 1 moves from a step by a throw (the other pawns at home).</summary>
    [Theory]
    // from, die, expected step, expected messages after the roll
    [InlineData(-1, 6, 0, new[] { "MOVE_PLAYER 6 1", "PLAYER_FINISHED_MOVING False" })]
    [InlineData(3, 4, 7, new[] { "MOVE_PLAYER 4 1", "PLAYER_FINISHED_MOVING False" })]
    [InlineData(48, 5, 53, new[] { "MOVE_PLAYER 5 1", "PLAYER_FINISHED_MOVING False" })]
    [InlineData(52, 4, 56, new[] { "MOVE_PLAYER 4 1", "AVOID_SWITCHING_PLAYER", "PLAYER_FINISHED_MOVING True" })]
    [InlineData(53, 5, 53, new[] { "SWITCH_PLAYER" })]
    public void A_local_pawn_walks_spot_by_spot_to_where_the_model_says(int from, int die, int to, string[] sent)
    {
        var t = new MatchTable(2, 0);
        t.Place(0, [from, -1, -1, -1]);
        t.Roll(0, die, next: 1);
        var pawn = t.Pawn(0, 1);
        if (pawn.IsHighlighted && !pawn.IsBusy) t.Host.Tap(pawn.Node);
        var shown = new List<int>();
        int frames = 0;
        while ((pawn.IsBusy || frames == 0) && frames++ < MatchTable.MaxFrames)
        {
            if (shown.Count == 0 || shown[^1] != pawn.ShownStep) shown.Add(pawn.ShownStep);
            t.Host.Step();
        }
        shown.Add(pawn.ShownStep);
        t.Settle();
        Assert.Equal(to, t.StepOf(0, 1));
        Assert.Equal(sent, t.Sender.Sent);
        Assert.Equal(pawn.Route[Math.Max(0, to)], pawn.Node.Position);
        if (to != from)
        {
            // Every spot in between, in order.
            var expected = Enumerable.Range(from, to - from + 1).ToList();
            Assert.Equal(expected, shown.Where(s => s >= from).Distinct().ToList());
            // Time-based: at least the pause on every spot.
            Assert.True(frames * t.Host.Delta >= (to - from) * PawnView.StepPauseSeconds);
        }
    }

    [Fact]
    public void The_walk_speed_is_twenty_canvas_units_a_frame_at_sixty_frames_a_second()
    {
        var t = new MatchTable(2, 0);
        var pawn = t.Pawn(0, 1);
        float canvasPerUnit = t.Host.Game.Scenes.Root!.FindDeep("BoardSetup")!.Scale.X;
        Assert.Equal(20f * 60f, pawn.Speed * canvasPerUnit, 1f);
    }

    /// <summary>Captures on the real board, two to four players; cells are the local player's route steps.</summary>
    [Theory]
    // players, local, mover from, die, opponent (player, pawn, step) triples flattened, captured (player, pawn) or (-1,-1)
    [InlineData(2, 0, 3, 4, new[] { 1, 1, 33 }, 1, 1)]                     // an ordinary spot: captured
    [InlineData(2, 0, 4, 4, new[] { 1, 1, 34 }, -1, -1)]                   // the star is safe
    [InlineData(2, 0, 9, 4, new[] { 1, 1, 39 }, -1, -1)]                   // a start spot is safe
    [InlineData(2, 0, 3, 4, new[] { 1, 2, 33, 1, 3, 33 }, 1, 2)]           // two pawns of one player: the lower number
    [InlineData(4, 0, 3, 4, new[] { 2, 1, 33, 1, 4, 46 }, 1, 4)]           // two players: the first in allPlayersId
    [InlineData(4, 2, 3, 4, new[] { 3, 1, 46, 1, 2, 20 }, 1, 2)]           // the same, though this board created player 3's pawns first
    [InlineData(3, 1, 3, 4, new[] { 0, 1, 20 }, 0, 1)]                     // three players, the player sitting at seat 3
    public void A_move_captures_one_opponent_pawn_by_the_mended_rule(int players, int local, int from, int die, int[] others, int capturedPlayer, int capturedPawn)
    {
        var t = new MatchTable(players, local);
        var steps = Enumerable.Range(0, players).Select(_ => new[] { -1, -1, -1, -1 }).ToArray();
        steps[local][0] = from;
        for (int i = 0; i < others.Length; i += 3) steps[others[i]][others[i + 1] - 1] = others[i + 2];
        t.Place(local, steps);
        t.Roll(local, die, next: (local + 1) % players);
        t.Settle();
        Assert.Equal(from + die, t.StepOf(local, 1));
        if (capturedPlayer >= 0)
        {
            Assert.Equal(-1, t.StepOf(capturedPlayer, capturedPawn));
            Assert.Equal(t.Pawn(capturedPlayer, capturedPawn).Home, t.Pawn(capturedPlayer, capturedPawn).Node.Position);
            Assert.Equal([$"MOVE_PLAYER {die} 1"], t.Sender.Sent);
            Assert.True(t.Board.CanRollDice);
            Assert.Equal(local, t.Board.RingPlayer);
            for (int i = 0; i < others.Length; i += 3)
                if (others[i] != capturedPlayer || others[i + 1] != capturedPawn) Assert.Equal(others[i + 2], t.StepOf(others[i], others[i + 1]));
        }
        else
        {
            for (int i = 0; i < others.Length; i += 3) Assert.Equal(others[i + 2], t.StepOf(others[i], others[i + 1]));
            Assert.Equal([$"MOVE_PLAYER {die} 1", "PLAYER_FINISHED_MOVING False"], t.Sender.Sent);
            // Sharing the spot: both at 0.8, side by side.
            var mover = t.Pawn(local, 1);
            var other = t.Pawn(others[0], others[1]);
            Assert.Equal(OnlineGame.SharedSpotScale, mover.Slot.Scale.X);
            Assert.Equal(OnlineGame.SharedSpotScale, other.Slot.Scale.X);
            Assert.Equal(mover.Node.Position, other.Node.Position);
            Assert.NotEqual(mover.Slot.Position, other.Slot.Position);
        }
    }

    [Fact]
    public void Landing_on_an_own_pawn_captures_nothing()
    {
        var t = new MatchTable(2, 0);
        t.Place(0, [3, 7, -1, -1], [-1, -1, -1, -1]);
        t.Roll(0, 4, next: 1);
        Assert.True(t.Pawn(0, 1).IsHighlighted);
        t.Host.Tap(t.Pawn(0, 1).Node);
        t.Settle();
        Assert.Equal(7, t.StepOf(0, 1));
        Assert.Equal(7, t.StepOf(0, 2));
        Assert.Equal(["MOVE_PLAYER 4 1", "PLAYER_FINISHED_MOVING False"], t.Sender.Sent);
        Assert.Equal(OnlineGame.SharedSpotScale, t.Pawn(0, 2).Slot.Scale.X);
    }

    [Theory]
    // pawn at, die, expected step, captured key given by the server
    [InlineData(-1, 5, -1, false)]
    [InlineData(-1, 6, 0, false)]
    [InlineData(10, 3, 13, false)]
    [InlineData(30, 3, 33, true)]
    public void Another_players_move_is_shown_as_the_server_reports_it(int from, int die, int to, bool capture)
    {
        var t = new MatchTable(2, 0, first: 1);
        // The local pawn on route step 7 is on the opponent's step 33.
        t.Place(1, [7, -1, -1, -1], [from, -1, -1, -1]);
        t.Events.DiceRolled(t.Id(1), die, t.Id(1), 0);
        t.Events.PlayerMoved(t.Id(1), 1, die, capture ? t.Id(0) : null, capture ? 1 : 0);
        t.Settle();
        Assert.Equal(to, t.StepOf(1, 1));
        Assert.Equal(capture ? -1 : 7, t.StepOf(0, 1));
        Assert.DoesNotContain(t.Sender.Sent, s => s.StartsWith("MOVE_PLAYER", StringComparison.Ordinal) || s.StartsWith("PLAYER_FINISHED", StringComparison.Ordinal));
    }

    [Fact]
    public void The_servers_capture_wins_over_the_boards_own()
    {
        var t = new MatchTable(4, 0, first: 2);
        // Player 2 walks from step 20 to 25, the spot where player 1's pawn 2 (step 38) and
        // player 3's pawn 3 (step 12) stand; the board alone would take player 1's, the server names player 3's.
        t.Place(2, [-1, -1, -1, -1], [-1, 38, -1, -1], [20, -1, -1, -1], [-1, -1, 12, -1]);
        Assert.Equal(t.Pawn(1, 2).Node.Position, t.Pawn(3, 3).Node.Position);
        t.Events.DiceRolled(t.Id(2), 5, t.Id(3), 0);
        t.Events.PlayerMoved(t.Id(2), 1, 5, t.Id(3), 3);
        t.Settle();
        Assert.Equal(25, t.StepOf(2, 1));
        Assert.Equal(-1, t.StepOf(3, 3));
        Assert.Equal(38, t.StepOf(1, 2));
    }
}
