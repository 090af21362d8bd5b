/*
 * Runs whole online matches between headless clients and a reference server, and checks boards,
 * dice, screen texts and wallets. OnlineClient joins one game host to one realtime connection, and
 * its Frame method drains received messages, then either taps for the player or steps the game.
 * Nothing moves on a client unless Frame is called, so EndToEndTests waits through Until, which
 * gives a frame to each client passed to it until a condition holds. Tests connect, start
 * matchmaking from the connect callback, wait for the boards and let the clients play by taps.
 * Setting Taps to false stops a client's own play while it still receives and shows events.
 */
using Velmora.Client.Texts;
using Velmora.Client.Tests.Texts;
using Velmora.Client.Shared;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Tests.Realtime;
using Velmora.Engine;

namespace Velmora.Client.Tests.Online;

/// <summary>One program against the reference server: its game on a headless host, its realtime
/// connection, the match scene installed as the program installs it, and a player who taps.</summary>
public sealed class OnlineClient : IDisposable
{
    /// <summary>
    /// Room length and edition are set before the client is created, because the match built along
    /// with it is given this session and configuration.
    /// </summary>
    public OnlineClient(string url, RealtimePlayer player, PawnType colour, int players, Edition edition = Edition.Money)
    {
        Host = new HeadlessHost();
        CoinArt.Install(Host.Game);
        Session = new TestSession(player, Host.Game.Log) { ChosenPawnType = colour };
        Session.Roster.RoomLength = players;
        // What the version answer would have set: the match scene words its amounts by it.
        var config = new ClientConfig(Host.Game.Log) { Edition = edition };
        OnlineMatch? match = null;
        // The lambda leaves the match in the captured local, and the code below reads it straight
        // after. This relies on RealtimeClient calling the lambda inside its constructor; a later
        // call would leave Match null.
        Client = new RealtimeClient(url, "QARVO", Session, Host.Game.Log, c => (match = new OnlineMatch(c, new MatchSceneParts(config, new Rematch()), Host.Game.Texts()))
            .Screens(Host.Game, RealtimeScreens.None with { LoadScene = name => Host.Game.Scenes.Load(name) }));
        Match = match!;
        Host.Game.Scenes.Register(OnlineMatch.LobbyScene, _ => { });
        Host.Game.Scenes.Register(GameScene.Name, Match.Build);
        Host.Load(OnlineMatch.LobbyScene);
    }

    public HeadlessHost Host { get; }
    public TestSession Session { get; }
    public RealtimeClient Client { get; }
    public bool Taps { get; set; } = true;
    public string Scene => Host.Game.Scenes.ActiveScene ?? "";
    /// <summary>
    /// Null whenever the game scene is not the active one, so waiting for a board to be non-null is
    /// also waiting for the match scene to load.
    /// </summary>
    public OnlineGame? Board => Scene == GameScene.Name ? Host.Game.Scenes.Root?.GetInChildren<OnlineGame>() : null;
    public OnlineMatch Match { get; }
    public MatchEvents? Events => Match.Events;

    /// <summary>Board steps before each die, by die index, as this client showed them.</summary>
    public Dictionary<int, string> BeforeDie { get; } = new();

    /// <summary>One frame: the connection's queue, then the game; the player taps the die on their turn and the first highlighted pawn.</summary>
    public void Frame()
    {
        // Messages are drained first so that the board and event checks below see what has just
        // arrived.
        Client.Dispatcher.Drain();
        if (Board is { } board && Events is { } events)
        {
            // Peeking leaves the die in the queue, so the steps are taken before the board has
            // shown it. The board must be idle, or a walk in progress would be recorded, and
            // TryAdd keeps the first record when the same die is seen on several frames. Negative
            // indexes are skipped.
            if (!board.IsBusy && events.TryPeek(out var next) && next.Kind == MatchEventKind.DiceRolled && next.Index >= 0)
                BeforeDie.TryAdd(next.Index, Steps(board));
            // A Result that is null or not yet shown both let play go on; once it is shown the
            // client stops tapping.
            if (Taps && !board.IsBusy && board.Result is not { IsShown: true })
            {
                // Dice[0] is the local player's die because each client views its own player at
                // seat 0, as the first match test asserts.
                if (board.CanRollDice && board.CurrentPlayersChance == board.LocalPlayer) { Host.Tap(board.Dice[0]!.Node); return; }
                var pawn = board.PawnInstances.FirstOrDefault(p => p.IsHighlighted);
                if (pawn is not null && board.PlayerCanMove) { Host.Tap(pawn.Node); return; }
            }
        }
        Host.Step();
    }

    /// <summary>
    /// Lists four steps per player in player order, not in view order, so the strings of two
    /// clients can be compared although each board is turned differently.
    /// </summary>
    public static string Steps(OnlineGame board)
    {
        var s = board.State!;
        return string.Join(",", Enumerable.Range(0, s.PlayerCount).SelectMany(p => Enumerable.Range(0, 4).Select(k => s.StepOf(p, k))));
    }

    public bool Log(string fragment) => Host.Game.Log.Contains(fragment);

    public void Dispose() => Client.Dispose();
}

/// <summary>Whole matches against the reference server run on their own, after the other tests,
/// so that their real-time waits neither slow the others nor are slowed by them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeMatches
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time; the definition and
    /// the test class share it so the names cannot drift apart.
    /// </summary>
    public const string Name = "whole matches";
}

[Collection(WholeMatches.Name)]
public sealed class EndToEndTests
{
    /// <summary>
    /// The limit applies to each wait, not to a whole test.
    /// </summary>
    private static readonly TimeSpan Cap = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Gives one frame per round to each client passed in. A client left out gets no frames, so its
    /// messages stay queued and its player does not tap; pass everyone whose play the condition
    /// depends on. On a timeout the last 30 log lines of each client go into the failure message.
    /// </summary>
    private static void Until(Func<bool> condition, params OnlineClient[] clients)
    {
        var deadline = DateTime.UtcNow + Cap;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not hold in time; logs:\n" +
                string.Join("\n---\n", clients.Select(c => string.Join("\n", c.Host.Game.Log.Recent().TakeLast(30)))));
            foreach (var c in clients) c.Frame();
            // The server and the sockets work in real time, so the loop gives up the processor
            // briefly instead of spinning.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Asks the server over HTTP, so the amount checked is the server's own and not what a client
    /// shows.
    /// </summary>
    private static async Task<decimal> Wallet(GameServer server, RealtimePlayer player)
    {
        using var http = new HttpClient { BaseAddress = server.Host.BaseUrl };
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/wallet/" + player.PlayerId);
        request.Headers.Add("x-player-id", player.PlayerId);
        request.Headers.Add("x-session-token", player.SessionToken);
        using var response = await http.SendAsync(request);
        var o = (await response.Content.ReadFromJsonAsync<JsonObject>())!;
        // The two balances are added, so the checks hold whichever of them a stake is taken from
        // or a prize is paid into.
        return (decimal)o["wallet"]! + (decimal)o["winWallet"]!;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public async Task Programs_play_a_staked_match_by_taps_their_boards_agree_and_the_one_who_stays_wins_with_verified_dice(int players)
    {
        await using var server = await GameServer.StartAsync();
        PawnType[] colours = [PawnType.green, PawnType.red, PawnType.yellow, PawnType.blue];
        var accounts = new List<RealtimePlayer>();
        var clients = new List<OnlineClient>();
        try
        {
            for (int i = 0; i < players; i++)
            {
                var account = await server.Register("Player" + i, profile: i + 1, recharge: 100);
                accounts.Add(account);
                clients.Add(new OnlineClient(server.Url, account, colours[i], players));
            }
            var all = clients.ToArray();
            // Clients connect one after another, and each asks for a match with stake 10 from its
            // own connect callback, since matchmaking needs the connection.
            foreach (var c in clients)
            {
                bool connected = false;
                c.Client.Socket.ConnectToServer(() => { connected = true; c.Client.Socket.Start_Matchmaking(10); });
                Until(() => connected, all);
            }
            Until(() => clients.All(c => c.Board is not null), all);
            foreach (var c in clients)
            {
                var board = c.Board!;
                Assert.Equal(players, board.PlayerCount);
                Assert.Equal(0, board.ViewSeatOf(board.LocalPlayer));
                Assert.Equal(colours[clients.IndexOf(c)], board.LocalColour);
                // Every other player sits at (their seat - own seat) mod 4, the same rule on every board.
                for (int p = 0; p < players; p++)
                {
                    // Adding 4 keeps the remainder from going negative: seat 0 seen from seat 3
                    // gives (0 - 3 + 4) % 4 = 1.
                    int seat = Velmora.Rules.Seating.SeatOf(players, p), own = Velmora.Rules.Seating.SeatOf(players, board.LocalPlayer);
                    Assert.Equal((seat - own + 4) % 4, board.ViewSeatOf(p));
                }
            }

            // Thirty dice, each thrown by a tap on a die and every choice made by a tap on a pawn.
            Until(() => clients.All(c => c.Events!.SeenDice.Count >= 30), all);
            // Tapping stops first, or new throws would keep the boards moving. The wait then needs
            // each board idle, its event queue empty and no message pending, because a client that
            // lags behind in any of these still shows older steps.
            foreach (var c in clients) c.Taps = false;
            // Once the last messages are through, every board shows the same pawns.
            Until(() => clients.All(c => !c.Board!.IsBusy && c.Events!.Count == 0 && c.Client.Dispatcher.Pending == 0
                && OnlineClient.Steps(c.Board!) == OnlineClient.Steps(clients[0].Board!)), all);
            var first = clients[0];
            foreach (var c in clients.Skip(1))
            {
                // A client records a moment only if a frame found its board idle with the die next
                // in the queue, so the records may differ in their keys and only shared dice are
                // compared. At least 10 are required, or the loop below could pass with nothing to
                // compare.
                var common = first.BeforeDie.Keys.Intersect(c.BeforeDie.Keys).ToList();
                Assert.True(common.Count >= 10, "too few moments to compare: " + common.Count);
                foreach (var i in common) Assert.Equal(first.BeforeDie[i], c.BeforeDie[i]);
                Assert.Equal(first.Events!.SeenDice, c.Events!.SeenDice);
            }

            // All but the first leave by the keyboard (Escape asks, Enter confirms); the first is the last one in and wins.
            foreach (var c in clients.Skip(1))
            {
                // The others leave one at a time, each reaching the lobby before the next begins.
                // Leaving ends the match for that player but keeps the connection open.
                c.Host.PressBack();
                Assert.True(c.Host.ShowsText("A staked match is lost by leaving: your stake of ₹10 stays with the match."));
                c.Host.Press(Keys.Enter);
                Until(() => c.Scene == OnlineMatch.LobbyScene, all);
                Assert.True(c.Client.Socket.IsConnected);
            }
            Until(() => first.Board!.Result is { IsShown: true }, all);
            first.Host.Step();
            // The pot less 10%: two players give 20 * 0.9 = 18, four give 40 * 0.9 = 36.
            decimal prize = players * 10 * 0.9m;
            Assert.True(first.Host.ShowsText("You win!"), first.Host.ScreenText());
            Assert.True(first.Host.ShowsText(MatchTexts.Won(TestTexts.English(), prize)), first.Host.ScreenText());
            Assert.True(first.Host.ShowsText(TestTexts.English()[MatchTexts.DiceVerified]), first.Host.ScreenText());

            // With two players the winner ends on 100 - 10 + 18 = 108, with four on 126. Each of
            // the others is down by just the stake.
            Assert.Equal(100m - 10m + prize, await Wallet(server, accounts[0]));
            foreach (var a in accounts.Skip(1)) Assert.Equal(90m, await Wallet(server, a));
            Assert.Empty(server.Host.Admin.CheckLedger());
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    [Fact]
    public async Task Against_a_coin_backend_a_match_is_staked_and_paid_in_coins()
    {
        await using var server = await GameServer.StartAsync(o => o.Coins = true);
        var accounts = new[] { await server.Register("Asha", profile: 1), await server.Register("Ravi", profile: 2) };
        // No recharge is passed at registration, so these 1000 coins come from the coin backend
        // itself.
        foreach (var a in accounts) Assert.Equal(1000m, await Wallet(server, a));
        var clients = new List<OnlineClient>();
        try
        {
            PawnType[] colours = [PawnType.green, PawnType.red];
            // The edition is passed by hand and has to match the server's coin mode, because the
            // match scene words its amounts by it.
            for (int i = 0; i < 2; i++) clients.Add(new OnlineClient(server.Url, accounts[i], colours[i], 2, Edition.Coins));
            var all = clients.ToArray();
            foreach (var c in clients)
            {
                bool connected = false;
                c.Client.Socket.ConnectToServer(() => { connected = true; c.Client.Socket.Start_Matchmaking(10); });
                Until(() => connected, all);
            }
            Until(() => clients.All(c => c.Board is not null && c.Events!.SeenDice.Count >= 4), all);

            var (winner, leaver) = (clients[0], clients[1]);
            leaver.Host.PressBack();
            Assert.True(leaver.Host.ShowsText("A staked match is lost by leaving: your stake of " + Paise.CoinSign + "10 stays with the match."), leaver.Host.ScreenText());
            Assert.DoesNotContain("₹", leaver.Host.ScreenText());
            leaver.Host.Press(Keys.Enter);
            // The lobby and the result are waited for together, since both follow from the one
            // confirmed leave and may come in either order.
            Until(() => leaver.Scene == OnlineMatch.LobbyScene && winner.Board!.Result is { IsShown: true }, all);
            winner.Host.Step();
            Assert.True(winner.Host.ShowsText("You won " + Paise.CoinSign + "18"), winner.Host.ScreenText());
            Assert.DoesNotContain("₹", winner.Host.ScreenText());

            // 2 x 10 coins staked, 10% to the house, the rest to the one who stayed.
            Assert.Equal(1000m - 10m + 18m, await Wallet(server, accounts[0]));
            Assert.Equal(990m, await Wallet(server, accounts[1]));
            Assert.Empty(server.Host.Admin.CheckLedger());
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    [Fact]
    public async Task A_whole_practice_match_against_the_bot_is_played_to_the_result_by_taps()
    {
        await using var server = await GameServer.StartAsync(o =>
        {
            // The waits and bot delays are cut to milliseconds because the match runs in real time
            // and has to reach its end within one Until limit.
            o.Realtime.PracticeFillTime = TimeSpan.FromMilliseconds(200);
            o.Realtime.StartWait = TimeSpan.FromMilliseconds(200);
            o.Realtime.BotRollDelay = TimeSpan.FromMilliseconds(5);
            o.Realtime.BotMoveDelay = TimeSpan.FromMilliseconds(5);
            o.Realtime.WalkStepTime = TimeSpan.FromMilliseconds(1);
        });
        var asha = await server.Register("Asha", profile: 2, recharge: 100);
        using var client = new OnlineClient(server.Url, asha, PawnType.blue, 2);
        // A stake of 0 asks for a practice match; no second client is created, so the free place
        // goes to the bot.
        client.Client.Socket.ConnectToServer(() => client.Client.Socket.Start_Matchmaking(0));
        Until(() => client.Board is { IsStarted: true }, client);
        var board = client.Board!;
        // The two players have ids 0 and 1, so 1 minus the local id is the other one.
        int bot = 1 - board.LocalPlayer;
        Assert.StartsWith("Bot ", board.Panels[board.ViewSeatOf(bot)]!.ShownName);
        Until(() => board.Result is { IsShown: true }, client);
        client.Host.Step();
        var state = board.State!;
        // The dice are not scripted, so either side may win. Requiring one side to have every pawn
        // home shows that the match was played out and not ended by someone leaving, and the
        // expected text follows from which side it was.
        Assert.True(state.AllArrived(board.LocalPlayer) || state.AllArrived(bot), "nobody has every pawn home: " + OnlineClient.Steps(board));
        Assert.True(client.Host.ShowsText(state.AllArrived(board.LocalPlayer) ? "You win!" : "You lose"));
        Assert.True(client.Host.ShowsText(TestTexts.English()[MatchTexts.DiceVerified]), client.Host.ScreenText());
        Assert.True(client.Events!.SeenDice.Count > 40);
        // A practice match costs and pays nothing, so the recharge of 100 is untouched.
        Assert.Equal(100m, await Wallet(server, asha));
    }

    [Fact]
    public async Task A_program_that_loses_its_connection_mid_match_says_so_refuses_taps_and_rebuilds_the_board_from_the_server()
    {
        await using var server = await GameServer.StartAsync();
        using var relay = new TcpRelay(server.Url);
        var meera = await server.Register("Meera", recharge: 100);
        var ravi = await server.Register("Ravi", recharge: 100);
        // Only this client goes through the relay; the other connects directly, so taking the
        // relay down cuts off one player and leaves the opponent's connection up.
        using var a = new OnlineClient(relay.Url, meera, PawnType.yellow, 2);
        using var b = new OnlineClient(server.Url, ravi, PawnType.blue, 2);
        var all = new[] { a, b };
        foreach (var c in all) c.Client.Socket.ConnectToServer(() => c.Client.Socket.Start_Matchmaking(10));
        Until(() => a.Board is not null && b.Board is not null, all);
        Until(() => a.Events!.SeenDice.Count >= 12, all);

        // Meera's connection drops: her screen says so and her taps do nothing while the match goes on.
        a.Taps = false;
        relay.GoDown();
        // The wait is for the client to notice the loss itself; the frame after it lets the board
        // show the notice.
        Until(() => !a.Events!.Connected, all);
        a.Frame();
        Assert.True(a.Host.ShowsText(TestTexts.English()[MatchTexts.Reconnecting]));
        // The drop may come on either player's turn, so the value is remembered rather than
        // assumed. An accepted tap or space would use up the throw and change it.
        bool couldRoll = a.Board!.CanRollDice;
        a.Host.Tap(a.Board.Dice[0]!.Node);
        a.Host.Type(" ");
        Assert.Equal(couldRoll, a.Board.CanRollDice);

        // Back again: the server's MATCH_STATE rebuilds her board and play goes on from it.
        relay.Restore();
        // Automatic tapping resumes only when both the match events and the socket report a
        // connection, so no tap is spent while the board still refuses them.
        Until(() => a.Events!.Connected && a.Client.Socket.IsConnected, all);
        a.Taps = true;
        Until(() => a.Log("match state received"), all);
        // Both clients must see 24 dice, well past the 12 waited for before the drop, so the
        // comparison below covers play after the reconnection as well.
        Until(() => a.Events!.SeenDice.Count >= 24 && b.Events!.SeenDice.Count >= 24, all);
        a.Taps = b.Taps = false;
        // Boards are compared only when both are idle with empty queues; before that, one may
        // simply be some messages behind the other.
        Until(() => all.All(c => !c.Board!.IsBusy && c.Events!.Count == 0 && c.Client.Dispatcher.Pending == 0)
            && OnlineClient.Steps(a.Board!) == OnlineClient.Steps(b.Board!), all);
        Assert.False(a.Host.ShowsText(TestTexts.English()[MatchTexts.Reconnecting]));
        Assert.Equal(OnlineClient.Steps(b.Board!), OnlineClient.Steps(a.Board!));
    }
}
