/*
 * Samples a pawn frame by frame while it walks, is sent home or arrives, because hops, flight and
 * burst are over by the time the board rests. Lift is the height of the body above the pawn's own
 * position, so the tests collect its peaks during the motion and then check that it is back at
 * zero.
 */
using Velmora.Client.Online;

namespace Velmora.Client.Tests.Online;

/// <summary>How an online pawn looks on its way: its body hops over each spot while the pawn keeps
/// to the straight line, a captured pawn flies home high over the board, and a pawn at its
/// destination gets a ring and one burst.</summary>
public sealed class PawnLookTests
{
    [Fact]
    public void The_body_hops_once_per_spot_and_lands_at_rest()
    {
        var t = new MatchTable(2, 0);
        t.Place(0, [3, -1, -1, -1]);
        t.Roll(0, 4, next: 1);
        var pawn = t.Pawn(0, 1);
        var hops = new List<float>();
        float top = 0f;
        int frames = 0;
        // The frames == 0 test lets the loop start even if the pawn is not yet busy, and MaxFrames
        // stops a walk that never ends.
        while ((pawn.IsBusy || frames == 0) && frames++ < MatchTable.MaxFrames)
        {
            t.Host.Step();
            // A hop is counted when the lift returns to zero after being above it, with its
            // highest sampled value; a 4 must give four peaks.
            if (pawn.Lift > 0f) top = MathF.Max(top, pawn.Lift);
            else if (top > 0f) { hops.Add(top); top = 0f; }
        }
        // Counts a last hop whose landing fell outside the loop.
        if (top > 0f) hops.Add(top);
        t.Settle();
        Assert.Equal(4, hops.Count);
        Assert.All(hops, h => Assert.InRange(h, PawnView.HopHeight * 0.8f, PawnView.HopHeight));
        Assert.Equal(0f, pawn.Lift);
        Assert.Equal(pawn.BodyRest, pawn.Body!.Position);
    }

    [Fact]
    public void A_captured_pawn_flies_home_high_with_the_kill_sound()
    {
        var t = new MatchTable(2, 0);
        // Local step 3 + 4 = 7 is the spot the opponent counts as 33, so this roll captures.
        t.Place(0, [3, -1, -1, -1], [33, -1, -1, -1]);
        t.Roll(0, 4, next: 1);
        var victim = t.Pawn(1, 1);
        Assert.True(t.Host.StepUntil(() => victim.IsGoingHome, MatchTable.MaxFrames));
        float top = 0f;
        Assert.True(t.Host.StepUntil(() =>
        {
            top = MathF.Max(top, victim.Lift);
            return !victim.IsGoingHome;
        }, MatchTable.MaxFrames));
        Assert.InRange(top, PawnView.FlightHeight * 0.5f, PawnView.FlightHeight);
        Assert.Equal(0f, victim.Lift);
        Assert.Equal(victim.Home, victim.Node.Position);
        Assert.Contains(t.Host.Audio.Played, p => p.Clip == t.Board.Clips[3]?.Name);
    }

    [Theory]
    [InlineData(52, 4, true)]
    [InlineData(48, 4, false)]
    public void A_pawn_reaching_its_destination_gets_a_ring_and_one_burst(int from, int die, bool home)
    {
        var t = new MatchTable(2, 0);
        t.Place(0, [from, -1, -1, -1]);
        t.Roll(0, die, next: 1);
        var pawn = t.Pawn(0, 1);
        bool burst = false;
        Assert.True(t.Host.StepUntil(() =>
        {
            // The burst is brief, so it is remembered across frames. From 52 a 4 reaches 56, the
            // destination, while 48 + 4 = 52 stops short and must show neither burst nor ring.
            burst |= pawn.Arrival!.IsBursting;
            return !pawn.IsBusy && !pawn.Arrival.IsBursting && t.StepOf(0, 1) == from + die;
        }, MatchTable.MaxFrames));
        Assert.Equal(home, burst);
        Assert.Equal(home, pawn.Arrival!.IsOutlined);
    }
}
