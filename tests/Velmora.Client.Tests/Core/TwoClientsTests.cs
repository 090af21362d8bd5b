/*
 * Runs two client harnesses side by side and checks that state set or drawn in one does not turn
 * up in the other. The first test logs a different player into each, then compares sessions,
 * settings, popups and logs. The second loads the start screen in both and compares the sprites
 * they draw by reference, so a painter or sprite cache shared through a static would be caught.
 */
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Core;

/// <summary>Two clients in one process keep their own session, configuration, REST client and
/// status popup.</summary>
public sealed class TwoClientsTests
{
    [Fact]
    public void Two_clients_in_one_process_share_nothing()
    {
        using var first = new ClientHarness(TestBackend.RefusingUrl());
        using var second = new ClientHarness("https://other.example/");
        // The two logins differ in player and token, so a value leaking across shows up as a wrong
        // one and not as a lucky match.
        Players.LoggedIn(first.Session, playerId: "P1");
        Players.LoggedIn(second.Session, playerId: "P2", token: "tok-other");

        Assert.Equal("P1", first.Session.PlayerId);
        Assert.Equal("P2", second.Session.PlayerId);
        Assert.Equal("tok-other", second.Session.SessionToken);
        Assert.Equal("https://other.example/", second.Config.ServerUrl);
        Assert.NotEqual(first.Config.ServerUrl, second.Config.ServerUrl);
        Assert.NotSame(first.Apis, second.Apis);
        Assert.NotSame(first.Popup, second.Popup);
        Assert.NotSame(first.Session.Roster, second.Session.Roster);

        first.Host.Step();
        second.Host.Step();
        // Shown on one client after both have stepped; the other's popup and log must stay
        // untouched.
        first.Popup.Show("only the first", 3);
        Assert.Equal("only the first", first.PopupMessage);
        Assert.Null(second.PopupMessage);
        Assert.False(second.Log.Contains("only the first"));
        Assert.Equal(first.Session.Id, first.Settings.GetString(ClientSession.AutoLoginKey));
        Assert.Equal("tok-other", second.Settings.GetString(ClientSession.AutoLoginTokenKey));
        // Reading the property twice must give one object. Otherwise the next check would prove
        // nothing, as a property that builds a new object on each read would pass it too.
        Assert.Same(second.Context.Screens, second.Context.Screens);
        Assert.NotSame(first.Context.Screens, second.Context.Screens);
    }

    [Fact]
    public void Two_clients_in_one_process_paint_their_screens_with_their_own_painters()
    {
        using var first = new ClientHarness(TestBackend.RefusingUrl());
        using var second = new ClientHarness(TestBackend.RefusingUrl());
        first.Host.Load(first.StartScene);
        second.Host.Load(second.StartScene);
        // The start screen asks the backend first; both screens are compared once the refusal is shown on each,
        // since a screen still waiting draws fewer pictures than one that has its answer.
        Assert.True(first.StepUntil(() => first.PopupMessage is not null));
        Assert.True(second.StepUntil(() => second.PopupMessage is not null));
        // One more frame each, so the draw lists compared below include the popup that has just
        // appeared.
        first.Host.Step();
        second.Host.Step();

        Assert.NotSame(first.Game.Painter, second.Game.Painter);
        var firstSprites = DrawnSprites(first.Game);
        var secondSprites = DrawnSprites(second.Game);
        Assert.NotEmpty(firstSprites);
        // Equal counts show that both screens reached the same state; without this, an empty
        // intersection could simply mean two different screens.
        Assert.Equal(firstSprites.Count, secondSprites.Count);
        // The same screen, every picture its own: nothing one client painted is drawn by the other.
        Assert.Empty(firstSprites.Intersect(secondSprites, ReferenceEqualityComparer.Instance));
        Assert.True(first.Game.Painter.CachedCount > 0);
        Assert.Equal(first.Game.Painter.CachedCount, second.Game.Painter.CachedCount);
        Assert.True(first.Game.TextIcons.TryGet(Paise.CoinMark, out var coin));
        // Asking the painter for the coin again returns the sprite already registered as the text
        // icon, so the coin is painted once per client.
        Assert.Same(CoinArt.Coin(first.Game.Painter), coin.Sprite);
        Assert.NotSame(CoinArt.Coin(first.Game.Painter), CoinArt.Coin(second.Game.Painter));
    }

    /// <summary>
    /// Collects the distinct sprites in the game's current draw list. Comparing by reference
    /// matters: two equal-looking sprites from different painters must count as two.
    /// </summary>
    private static HashSet<object> DrawnSprites(Game game)
    {
        var sprites = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (ref readonly var c in game.DrawList.Commands)
            if (c.Kind == DrawKind.Sprite && c.Sprite is not null) sprites.Add(c.Sprite);
        return sprites;
    }
}
