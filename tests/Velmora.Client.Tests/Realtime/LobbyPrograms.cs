using Velmora.Client.Lobby;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Realtime;

/// <summary>One whole client (game, lobby, match scene) logged in as a player of the reference server.</summary>
public sealed class LobbyProgram : IDisposable
{
    /// <param name="setUp">runs before the lobby loads (what the data folder of a program started again holds).</param>
    public LobbyProgram(string url, RealtimePlayer player, decimal wallet, Action<Game>? setUp = null)
    {
        Client = new ClientHarness(url);
        setUp?.Invoke(Game);
        Game.Scenes.Register(LobbyScene.Name, Client.BuildLobby);
        Session.SetData(new PlayerData
        {
            _id = player.PlayerId, PlayerId = player.PlayerId, PlayerName = player.PlayerName,
            ProfileImageIndex = player.ProfileImageIndex, ActiveSessionToken = player.SessionToken, Wallet = wallet,
        });
        Player = player;
        Client.Host.Load(LobbyScene.Name);
    }

    public ClientHarness Client { get; }
    public ClientContext Context => Client.Context;
    public Velmora.Client.Session.ClientSession Session => Client.Session;
    public Velmora.Client.Session.ClientConfig Config => Client.Config;
    public RealtimePlayer Player { get; }
    public Game Game => Client.Game;
    public LobbyUI Lobby => ClientObjects.InScene<LobbyUI>(Game)!;
    public Node Find(string name) => Game.Scenes.Root!.FindDeep(name) ?? throw new InvalidOperationException("no node " + name);
    public void Tap(string name) => Client.Host.Tap(Find(name));
    /// <summary>Taps a control of a popup once the popup has finished opening.</summary>
    public void Tap(Node panel, string name)
    {
        Client.Host.StepSeconds(0.6f);
        Client.Host.Tap(panel.FindDeep(name) ?? throw new InvalidOperationException("no node " + name));
    }
    public void Dispose() => Client.Dispose();
}

/// <summary>Steps several <see cref="LobbyProgram"/>s together until what a test waits for holds.</summary>
public static class LobbyPrograms
{
    /// <summary>Waits until every lobby has loaded and closes the first-visit popup.</summary>
    public static void Settle(params LobbyProgram[] programs)
    {
        Until(() => programs.All(p => p.Game.Scenes.ActiveScene == LobbyScene.Name && p.Game.Scenes.Root!.FindDeep("LoadingPanel") is not { ActiveSelf: true }),
            "lobbies", programs);
        foreach (var p in programs)
            if (p.Game.Scenes.Root!.FindDeep("ReferralBonusPopup") is { ActiveSelf: true }) p.Tap("GotIt");
    }

    public static bool Step(Func<bool> condition, params LobbyProgram[] programs) => Step(condition, Frames.Cap, programs);

    public static bool Step(Func<bool> condition, TimeSpan cap, params LobbyProgram[] programs)
    {
        var deadline = DateTime.UtcNow + cap;
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            foreach (var p in programs) p.Client.Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public static void Until(Func<bool> condition, string what, params LobbyProgram[] programs) =>
        Assert.True(Step(condition, programs), what + "\n" + string.Join("\n---\n", programs.Select(p => string.Join("\n", p.Game.Log.Recent().TakeLast(12)))));

    public static IEnumerable<string> Texts(Node node) =>
        node.GetAllInChildren<Text>(includeInactive: false).Select(t => t.Content);
}
