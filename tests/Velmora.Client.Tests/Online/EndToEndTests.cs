using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Tests.Realtime;
using Velmora.Engine;

namespace Velmora.Client.Tests.Online;

/// <summary>One program against the reference server: its game on a headless host, its realtime
/// connection, the match scene installed as the program installs it, and a player who taps.</summary>
public sealed class OnlineClient : IDisposable
{
    public OnlineClient(string url, RealtimePlayer player, PawnType colour, int players)
    {
        Host = new HeadlessHost();
        Session = new TestSession(player, Host.Game.Log) { ChosenPawnType = colour };
        Session.Roster.roomLength = players;
        Client = new RealtimeClient(url, "QARVO", Session, Host.Game.Log);
        Client.Response.LoadScene = name => Host.Game.Scenes.Load(name);
        var services = new RealtimeServices(Host.Game.Log);
        services.Install(Client);
        Host.Game.AddService(services);
        Host.Game.Scenes.Register(OnlineMatch.LobbyScene, _ => { });
        Host.Game.Scenes.Register(GameScene.Name, OnlineMatch.Build);
        OnlineMatch.Install(Host.Game, Client);
        Host.Load(OnlineMatch.LobbyScene);
    }

    public HeadlessHost Host { get; }
    public TestSession Session { get; }
    public RealtimeClient Client { get; }
    public bool Taps { get; set; } = true;
    public string Scene => Host.Game.Scenes.ActiveScene ?? "";
    public OnlineGame? Board => Scene == GameScene.Name ? Host.Game.Scenes.Root?.GetComponentInChildren<OnlineGame>() : null;
    public MatchEvents? Events => Host.Game.Service<MatchEvents>();

    /// <summary>Board steps before each die, by die index, as this client showed them.</summary>
    public Dictionary<int, string> BeforeDie { get; } = new();

    /// <summary>One frame: the connection's queue, then the game; the player taps the die on their turn and the first highlighted pawn.</summary>
    public void Frame()
    {
        Client.Dispatcher.Drain();
        if (Board is { } board && Events is { } events)
        {
            if (!board.IsBusy && events.TryPeek(out var next) && next.Kind == MatchEventKind.DiceRolled && next.Index >= 0)
                BeforeDie.TryAdd(next.Index, Steps(board));
            if (Taps && !board.IsBusy && board.result is not { IsShown: true })
            {
                if (board.canRollDice && board.currentPlayersChance == board.LocalPlayer) { Host.Tap(board.dice[0]!.Node); return; }
                var pawn = board.pawnInstances.FirstOrDefault(p => p.IsHighlighted);
                if (pawn is not null && board.playerCanMove) { Host.Tap(pawn.Node); return; }
            }
        }
        Host.Step();
    }

    public static string Steps(OnlineGame board)
    {
        var s = board.State!;
        return string.Join(",", Enumerable.Range(0, s.PlayerCount).SelectMany(p => Enumerable.Range(0, 4).Select(k => s.StepOf(p, k))));
    }

    public void Dispose() => Client.Dispose();
}

public sealed class EndToEndTests
{
    private static readonly TimeSpan Cap = TimeSpan.FromSeconds(60);

    private static void Until(Func<bool> condition, params OnlineClient[] clients)
    {
        var deadline = DateTime.UtcNow + Cap;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not hold in time; logs:\n" +
                string.Join("\n---\n", clients.Select(c => string.Join("\n", c.Host.Game.Log.Recent().TakeLast(30)))));
            foreach (var c in clients) c.Frame();
            Thread.Sleep(1);
        }
    }

    private static async Task<decimal> Wallet(GameServer server, RealtimePlayer player)
    {
        using var http = new HttpClient { BaseAddress = server.Host.BaseUrl };
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/wallet/" + player.PlayerId);
        request.Headers.Add("x-player-id", player.PlayerId);
        request.Headers.Add("x-session-token", player.SessionToken);
        using var response = await http.SendAsync(request);
        var o = (await response.Content.ReadFromJsonAsync<JsonObject>())!;
        return (decimal)o["wallet"]! + (decimal)o["winWallet"]!;
    }

    [Fact]
    public async Task Two_programs_play_a_staked_match_by_taps_their_boards_agree_and_the_one_who_stays_wins_with_verified_dice()
    {
        await using var server = await GameServer.StartAsync();
        var meera = await server.Register("Meera", profile: 3, recharge: 100);
        var ravi = await server.Register("Ravi", profile: 5, recharge: 100);
        using var a = new OnlineClient(server.Url, meera, PawnType.green, 2);
        using var b = new OnlineClient(server.Url, ravi, PawnType.red, 2);
        var clients = new[] { a, b };
        foreach (var c in clients)
        {
            bool connected = false;
            c.Client.Socket.ConnectToServer(() => { connected = true; c.Client.Socket.Start_Matchmaking(10); });
            Until(() => connected, clients);
        }
        Until(() => a.Board is not null && b.Board is not null, clients);
        Assert.Equal(a.Board!.State!.PlayerCount, b.Board!.State!.PlayerCount);
        // Each sees the other opposite, in the colour opposite their own.
        Assert.Equal(2, a.Board.ViewSeatOf(1 - a.Board.LocalPlayer));
        Assert.Equal(PawnType.blue, a.Board.ColourOf(1 - a.Board.LocalPlayer));

        // Thirty dice, every one thrown by a tap on a die and every choice by a tap on a pawn.
        Until(() => a.Events!.SeenDice.Count >= 30 && b.Events!.SeenDice.Count >= 30, clients);
        a.Taps = b.Taps = false;
        Until(() => clients.All(c => !c.Board!.IsBusy && c.Events!.Count == 0 && c.Client.Dispatcher.Pending == 0), clients);
        for (int i = 0; i < 60; i++) foreach (var c in clients) c.Frame();
        Assert.Equal(OnlineClient.Steps(a.Board), OnlineClient.Steps(b.Board));
        var common = a.BeforeDie.Keys.Intersect(b.BeforeDie.Keys).ToList();
        Assert.True(common.Count >= 10, "too few moments to compare: " + common.Count);
        foreach (var i in common) Assert.Equal(a.BeforeDie[i], b.BeforeDie[i]);
        Assert.Equal(a.Events!.SeenDice, b.Events!.SeenDice);

        // Ravi leaves by the keyboard: Escape asks, Enter confirms; Meera is the last one in and wins.
        b.Host.PressBack();
        Assert.True(b.Host.ShowsText("A staked match is lost by leaving: your stake of ₹10 stays with the match."));
        b.Host.Press(Keys.Enter);
        Until(() => a.Board!.result is { IsShown: true } && b.Scene == OnlineMatch.LobbyScene, clients);
        a.Host.Step();
        Assert.True(a.Host.ShowsText("you win"), a.Host.ScreenText());
        Assert.True(a.Host.ShowsText("You won ₹18"));
        Assert.True(a.Host.ShowsText(MatchTexts.DiceVerified), a.Host.ScreenText());
        Assert.True(b.Client.Socket.IsConnected);

        Assert.Equal(108m, await Wallet(server, meera));
        Assert.Equal(90m, await Wallet(server, ravi));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }
}
