/*
 * Covers the search panel shown while a table is being filled: its count down, its animation and
 * its description of the match. MatchmakingScreen.Build returns the panel and the animation as a
 * pair, and the tests join them through callbacks where they need to. Time is stepped by hand, so
 * seconds on the count down and the lengths of tweens can be checked exactly, and the room size
 * and avatar index are read from the session.
 */
using Velmora.Client.Session;
using System.Numerics;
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
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) =>
        {
            (panel, animation) = MatchmakingScreen.Build(root, context.Services, []);
            panel.QuitGame = () => quits++;
            // The panel only asks for the stop; this callback is what stops the animation, and the
            // counter shows how often it was asked.
            panel.StopSearching = () => { stops++; animation.StopAnimation(); };
        });
        h.Host.Step();
        var p = panel!;
        Assert.False(p.Node.ActiveSelf);
        p.Node.SetVisible(true);
        animation!.StartAnim();
        // Stops scaled game time, so a count that still falls must be running on real time.
        h.Game.Clock.TimeScale = 0f;
        h.Host.Step();
        Assert.Equal("60", p.CountdownText!.Content);
        Assert.True(p.Loading!.StartMatchMaking);
        // Each second shows on the next step of the search's rings.
        float step = 1f / StepTimer.Searching;
        h.Host.StepSeconds(1.02f + step);
        Assert.Equal("59", p.CountdownText.Content);
        // 1.02 s and then 20 s have passed, 21 whole seconds in all: 60 - 21 = 39.
        h.Host.StepSeconds(20f);
        Assert.Equal("39", p.CountdownText.Content);
        // Hiding the panel puts the count back to 60 at once, with no step needed, and reopening
        // starts a full minute and not the 39 seconds left.
        p.Node.SetVisible(false);
        Assert.Equal("60", p.CountdownText.Content);
        p.Node.SetVisible(true);
        h.Host.StepSeconds(60.1f + step);
        Assert.False(p.Node.ActiveSelf);
        // One call in the whole test: reaching zero ends the search, while the earlier hiding by
        // hand did not.
        Assert.Equal(1, quits);
        Assert.Equal(1, stops);
        Assert.False(animation.IsRunning);
        Assert.False(p.Loading.StartMatchMaking);
        Assert.Equal("60", p.CountdownText.Content);
    }

    [Fact]
    public void Stopping_the_search_animation_leaves_the_other_tweens_of_the_lobby_running()
    {
        MatchmakingAnimation? animation = null;
        Node? refresh = null;
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) =>
        {
            (_, animation) = MatchmakingScreen.Build(root, context.Services, [Painter.Of(root).Circle(64, Color.White)]);
            refresh = root.CreateChild("RefreshIcon");
        });
        h.Host.Step();
        var a = animation!;
        a.Node.SetVisible(true);
        // A fixed value in place of chance, so that each run places its waves and profiles alike.
        a.Random = () => 0.5f;
        a.StartAnim();
        h.Host.StepSeconds(2.5f);
        Assert.True(a.WaveContainer!.Children.Count > 0);
        Assert.True(a.ProfileContainer!.Children.Count > 0);
        var icon = refresh!;
        // This tween runs in the same Tweens as the animation but belongs to another node, so
        // stopping everything there would freeze the icon.
        var spin = icon.RotateTo(-720f, 3f);
        bool spinDone = false;
        spin.OnComplete(() => spinDone = true);
        var wave = a.WaveContainer.GetChild(0);

        a.StopAnimation();
        Assert.False(a.IsRunning);
        Assert.False(h.Game.Tweens.IsTweening(wave));
        Assert.True(h.Game.Tweens.IsTweening(icon));
        Assert.True(h.Game.Tweens.IsTweening(a.CenterImage!)); // settling back to its size
        // Longer than the 3 s spin, so its completion must have been called and the centre image
        // must be back at its own size.
        h.Host.StepSeconds(3.2f);
        Assert.True(spinDone);
        Assert.Equal(-720f, icon.Rotation, 2);
        Assert.Equal(Vector2.One, a.CenterImage!.Scale);
        Assert.Empty(a.WaveContainer.Children);
        Assert.Empty(a.ProfileContainer.Children);
    }

    /// <summary>
    /// The prize is nine tenths of all stakes: 2 × 10 = 20 gives ₹18, and 4 × 25 = 100 gives ₹90. A
    /// stake of 0 shows words and no amounts.
    /// </summary>
    [Theory]
    // room size, stake, the stake and prize shown
    [InlineData(2, 10, "₹10", "₹18")]
    [InlineData(4, 25, "₹25", "₹90")]
    [InlineData(2, 0, "Free", "Practice")]
    public void The_panel_shows_the_stake_the_prize_and_one_seat_per_player_the_own_first(int room, int stake, string shownStake, string shownPrize)
    {
        MatchMakingPanel? panel = null;
        var painter = new Painter();
        var avatars = new[] { painter.Circle(64, Color.White), painter.Circle(64, Color.Black) };
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) => (panel, _) = MatchmakingScreen.Build(root, context.Services, avatars));
        h.Host.Step();
        h.Session.Roster.RoomLength = room;
        h.Session.ProfileImageIndex = 1;
        var p = panel!;
        p.Describe(stake);
        p.Node.SetVisible(true);
        h.Host.Step();
        Assert.Equal(room, p.SeatsShown);
        // The profile index is 1, so the own seat must show the second avatar; falling back to the
        // first would fail.
        Assert.Same(avatars[1], p.SeatAvatar!.Sprite);
        Assert.Equal(shownStake, p.StakeText!.Content);
        Assert.Equal(shownPrize, p.PrizeText!.Content);
        Assert.True(h.Host.ShowsText("You"));
        Assert.True(h.Host.ShowsText("Waiting…"));
        // Side by side, centred, none on top of another.
        var xs = p.Seats.Where(s => s.ActiveSelf).Select(s => s.Position.X).ToList();
        // Positions that add up to zero are centred on the parent's origin. Gaps of at least one
        // seat width then show that the seats run left to right without overlapping.
        Assert.Equal(0f, xs.Sum(), 2);
        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.True(pair.Second - pair.First >= MatchmakingScreen.SeatSize));
    }
}
