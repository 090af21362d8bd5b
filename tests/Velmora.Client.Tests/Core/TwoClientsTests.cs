using Velmora.Client.Backend;
using Velmora.Client.Session;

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
        first.Popup.Show("only the first", 3);
        Assert.Equal("only the first", first.PopupMessage);
        Assert.Null(second.PopupMessage);
        Assert.False(second.Log.Contains("only the first"));
        Assert.Equal(first.Session.Id, first.Settings.GetString(ClientSession.AutoLoginKey));
        Assert.Equal("tok-other", second.Settings.GetString(ClientSession.AutoLoginTokenKey));
        Assert.Same(second.Game.Screens(), second.Game.Screens());
        Assert.NotSame(first.Game.Screens(), second.Game.Screens());
    }
}
