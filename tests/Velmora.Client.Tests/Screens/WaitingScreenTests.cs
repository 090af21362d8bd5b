/*
 * Counts how often two waiting screens are redrawn: the matchmaking search and a match table on
 * the player's own turn. The theory builds the named screen, takes the StepTimer rate expected of
 * it, and compares that with the frames drawn over a fixed run of steps.
 */
using Velmora.Client.Lobby;
using Velmora.Client.Tests.Online;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>A screen on which the player only waits is drawn a few times a second, not every frame.</summary>
public class WaitingScreenTests
{
    public static TheoryData<string> Screens => ["search", "own turn"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_waiting_screen_is_drawn_at_its_step_rate(string screen)
    {
        HeadlessHost host;
        IDisposable? owner = null;
        float rate;
        if (screen == "search")
        {
            MatchMakingPanel? panel = null;
            MatchmakingAnimation? animation = null;
            var h = new ClientHarness("http://127.0.0.1:9/", (root, context) => (panel, animation) = MatchmakingScreen.Build(root, context.Services, []));
            owner = h;
            host = h.Host;
            host.Step();
            panel!.Node.SetVisible(true);
            animation!.StartAnim();
            // The count-down's seconds show on the rings' steps.
            rate = StepTimer.Searching;
        }
        else
        {
            var t = new MatchTable(2, 0);
            host = t.Host;
            // The ring and the turn cue must be running, or a low frame count would prove nothing
            // about the step rate.
            Assert.True(t.Board.RingRunning);
            Assert.True(t.Board.Dice[0]!.ShowsTurnCue);
            rate = StepTimer.Waiting;
        }
        try
        {
            host.Step(30);
            long drawn = host.FramesDrawn;
            // 120 steps count as two seconds, hence 2 * rate, with one frame of slack either way
            // for where the window starts.
            host.Step(120);
            Assert.InRange(host.FramesDrawn - drawn, 2 * rate - 1, 2 * rate + 1);
        }
        finally
        {
            owner?.Dispose();
        }
    }
}
