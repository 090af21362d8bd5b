using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server;
using Velmora.Server.Configuration;
using Velmora.Server.Realtime;

/// <summary>
/// Staked two-player matches that all start at once, and later all end at once (one player of each leaves: a match
/// left before its first throw is called off and its stakes refunded, a later one is won by the other),
/// while recharge orders are created over REST on the same players. Each game event is handed to the
/// game service from a thread-pool thread of its own, as the socket layer does. Prints the money operations'
/// latency in each phase and how long the matches took to start and to end.
/// </summary>
internal static class MatchesUnderMoneyLoad
{
    private const string Password = "load-test-password";

    public static async Task<int> Run(int matches, int operations)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "velmora-matches-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions
        {
            DataDir = dataDir,
            DevOtp = "123456",
            LogToConsole = false,
            PasswordIterations = 1000,
            LoginLimitPerAddress = int.MaxValue,
            LoginLimitPerMobile = int.MaxValue,
            OtpSendLimitPerAddress = int.MaxValue,
            OtpCheckLimitPerAddress = int.MaxValue,
        };
        options.Realtime.EventsPerSecond = 1000;
        options.Realtime.TurnTime = TimeSpan.FromMinutes(5);
        ThreadPool.GetMinThreads(out var minWorkers, out _);
        Console.WriteLine($"matches under money load: {matches} staked two-player matches, {operations} recharge orders per phase, " +
            $"{Environment.ProcessorCount} cores, pool minimum {minWorkers} threads");
        await using var host = await VelmoraServerHost.StartAsync(options);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512 }) { BaseAddress = host.BaseUrl, Timeout = Timeout.InfiniteTimeSpan };
        try
        {
            var hub = host.Services.GetRequiredService<MatchHub>();
            var players = new List<(string Mobile, string PlayerId, string Token, Probe Connection)>();
            for (var i = 0; i < matches * 2; i++)
            {
                var mobile = "96" + (10_000_000 + i).ToString(CultureInfo.InvariantCulture);
                await Send(http, HttpMethod.Post, "api/player/create", new { password = Password, mobileNumber = mobile, referedBy = "" });
                using var confirmed = await Send(http, HttpMethod.Post, "api/player/confirm", new { otp = "123456", mobileNumber = mobile });
                using var doc = JsonDocument.Parse(await confirmed.Content.ReadAsStringAsync());
                var id = doc.RootElement.GetProperty("playerId").GetString()!;
                var token = doc.RootElement.GetProperty("activeSessionToken").GetString()!;
                host.Admin.CreditWallet(mobile, 100);
                var probe = new Probe(id);
                hub.Connected(probe, hub.Authenticate(hub.Options.HandshakeToken, id, token)!);
                players.Add((mobile, id, token, probe));
            }

            var started = await Phase("start", players.Select(p => (Action)(() => hub.Receive(p.Connection, Events.MatchMaking,
                [new JsonObject { ["playerId"] = p.PlayerId, ["profile"] = 0, ["playerWallet"] = 0.0, ["playerName"] = "x", ["playersCount"] = 2, ["roomAmount"] = 10 }],
                100))), players.Select(p => p.Connection.StartGame.Task));

            // One of each pair leaves; the other keeps sending events meanwhile, each from a thread of its own.
            var leavers = players.Where(p => p.Connection.Opponent is { } o && string.CompareOrdinal(p.PlayerId, o) < 0).ToList();
            var stayers = players.Except(leavers).ToList();
            var events = leavers.Select(p => (Action)(() => hub.Receive(p.Connection, Events.LeaveMatch, [], 16)))
                .Concat(stayers.SelectMany(p => Enumerable.Range(0, 5).Select(_ => (Action)(() => hub.Receive(p.Connection, Events.GetChatHistory, [], 16)))));
            var ended = await Phase("end", events, stayers.Select(p => p.Connection.Ended.Task));
            // Left before the first throw, as here, a match is called off and every stake refunded; after it, the one who stays wins.
            var calledOff = stayers.Count(p => p.Connection.CalledOff);
            Console.WriteLine($"ends: {stayers.Count(p => p.Connection.Ended.Task.IsCompleted) - calledOff} won, {calledOff} called off");
            Console.WriteLine($"ledger mismatches: {host.Admin.CheckLedger().Count}");
            return started && ended ? 0 : 1;

            async Task<bool> Phase(string name, IEnumerable<Action> gameEvents, IEnumerable<Task> done)
            {
                var latencies = new ConcurrentBag<double>();
                var watch = Stopwatch.StartNew();
                var money = Enumerable.Range(0, operations).Select(i => Task.Run(async () =>
                {
                    var p = players[i % players.Count];
                    var t0 = Stopwatch.GetTimestamp();
                    using var r = await Send(http, HttpMethod.Post, "api/payment/payupi/create", new { amount = 100, playerId = p.PlayerId, mobileNumber = p.Mobile },
                        p.PlayerId, p.Token);
                    r.EnsureSuccessStatusCode();
                    latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                })).ToList();
                foreach (var e in gameEvents)
                {
                    _ = Task.Run(e);
                }
                var all = Task.WhenAll(done);
                var finished = await Task.WhenAny(all, Task.Delay(TimeSpan.FromMinutes(3))) == all;
                var matchesTook = watch.Elapsed.TotalSeconds;
                await Task.WhenAll(money);
                var sorted = latencies.Order().ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: matches {(finished ? "all" : "NOT all")} {(name == "start" ? "started" : "ended")} in {matchesTook:F1} s; " +
                    $"money operations p50 {sorted[sorted.Length / 2]:F0} ms, max {sorted[^1]:F0} ms, all done in {watch.Elapsed.TotalSeconds:F1} s"));
                return finished;
            }
        }
        finally
        {
            await host.StopAsync();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Posts a body as JSON, with the session headers if a player is given. An error status does
    /// not throw; the caller checks and disposes the response.
    /// </summary>
    private static async Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string path, object body, string? playerId = null, string? token = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8) };
        // Replaces the text/plain type that StringContent sets by default.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (playerId is not null)
        {
            request.Headers.Add("x-player-id", playerId);
            request.Headers.Add("x-session-token", token);
        }
        return await http.SendAsync(request);
    }

    /// <summary>A player's connection inside this process: notes the match's start, its opponent and its result.</summary>
    private sealed class Probe(string playerId) : IPlayerConnection
    {
        public string Id => "bench-" + playerId;
        public string? Opponent { get; private set; }
        public TaskCompletionSource StartGame { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>The match's end as this player hears it: a win, or the match called off (left before its first throw).</summary>
        public TaskCompletionSource Ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool CalledOff { get; private set; }

        public void Emit(string eventName, params JsonNode?[] args)
        {
            if (eventName == Events.StartGame && args[0] is JsonObject start)
            {
                Opponent = start["allPlayersId"]!.AsArray().Select(n => (string)n!).Single(id => id != playerId);
                StartGame.TrySetResult();
            }
            else if (eventName == Events.OnPlayerWin)
            {
                Ended.TrySetResult();
            }
            else if (eventName == Events.PlayerOut && args[0] is JsonObject { } leaving && leaving["calledOff"]?.GetValue<bool>() == true)
            {
                CalledOff = true;
                Ended.TrySetResult();
            }
        }

        public void Disconnect()
        {
        }
    }
}
