using Velmora.Client.Lobby;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

public class MatchmakingCountdownTests
{
    [Fact]
    public void The_count_down_runs_in_real_time_and_ends_the_search()
    {
        MatchMakingPanel? panel = null;
        MatchmakingAnimation? animation = null;
        int quits = 0, stops = 0;
        using var h = new ClientHarness("http://127.0.0.1:9/", root =>
        {
            (panel, animation) = MatchmakingScreen.Build(root, []);
            panel.quitGame = () => quits++;
            panel.stopSearching = () => { stops++; animation.StopAnimation(); };
        });
        h.Host.Step();
        var p = panel!;
        Assert.False(p.Node.ActiveSelf);
        p.Node.SetActive(true);
        animation!.StartAnim();
        h.Game.Clock.TimeScale = 0f;
        h.Host.Step();
        Assert.Equal("60", p.coundownText!.text);
        Assert.True(p.loading!.startMatchMaking);
        h.Host.StepSeconds(1.02f);
        Assert.Equal("59", p.coundownText.text);
        h.Host.StepSeconds(20f);
        Assert.Equal("39", p.coundownText.text);
        p.Node.SetActive(false);
        Assert.Equal("60", p.coundownText.text);
        p.Node.SetActive(true);
        h.Host.StepSeconds(60.1f);
        Assert.False(p.Node.ActiveSelf);
        Assert.Equal(1, quits);
        Assert.Equal(1, stops);
        Assert.False(animation.isRunning);
        Assert.False(p.loading.startMatchMaking);
        Assert.Equal("60", p.coundownText.text);
    }
}
