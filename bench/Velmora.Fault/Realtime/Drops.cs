using System.Diagnostics;
using System.Globalization;
using Velmora.Fault.Options;

namespace Velmora.Fault.Realtime;

/// <summary>
/// Staked two-player matches in which one player, drawn at random, loses its transport at a random
/// die of the match (the socket is aborted: no Socket.IO DISCONNECT, no close frame); every other
/// dropped player connects again within the drop grace. Every match must end with one result, the
/// money must add up and no match may be left running.
/// </summary>
public static class Drops
{
    public static async Task<int> Run(string[] args)
    {
        if (!Arguments.TryParse(args, ["--matches", "--seed", "--data", "--secrets-out"], ["--short"], out var a, out var error))
        {
            Console.Error.WriteLine("drops: " + error);
            return 2;
        }
        var matches = a.Int("--matches", a.Has("--short") ? 20 : 100);
        var seed = a.Int("--seed", 14);
        var random = new Random(seed);
        var watch = Stopwatch.StartNew();
        const int Stake = 10;
        const decimal Wallet = 100;
        await using var server = await BenchServer.StartAsync(a.Value("--data"), o =>
        {
            o.EventsPerSecond = 1000;
            o.TurnTime = TimeSpan.FromMilliseconds(400);
            o.TurnGrace = TimeSpan.FromMilliseconds(200);
            o.WalkStepTime = TimeSpan.FromMilliseconds(5);
            o.WalkGrace = TimeSpan.FromMilliseconds(300);
            o.StartWait = TimeSpan.FromSeconds(1);
            o.DropGrace = TimeSpan.FromSeconds(3);
            o.MissedTurnsLimit = 100;
        });
        var accounts = await server.Register(matches * 2, recharge: Wallet);
        server.WriteSecrets(a.Value("--secrets-out"), accounts);
        Console.WriteLine($"drops: {matches} two-player matches at a stake of {Stake}, seed {seed}");

        // Each pair queues together, so that the pairs (and so who drops) are known before the match.
        var plans = new List<(int Victim, int AtDie, int AfterMs, bool Reconnect, int ReconnectAfterMs)>();
        for (var i = 0; i < matches; i++)
        {
            plans.Add((random.Next(2), random.Next(-1, 40), random.Next(0, 30), i % 2 == 0, random.Next(0, 1500)));
        }
        var dropped = 0;
        var reconnected = 0;
        var reconnectFailures = new List<string>();
        var players = new List<MatchPlayer>();
        using var cap = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        using var queueing = new SemaphoreSlim(1);
        await Parallel.ForEachAsync(Enumerable.Range(0, matches), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            var plan = plans[i];
            var pair = new MatchPlayer[2];
            var fired = 0;
            for (var k = 0; k < 2; k++)
            {
                var victim = k == plan.Victim;
                var self = k;
                pair[k] = new MatchPlayer(accounts[2 * i + k], seed * 1000 + 2 * i + k, TimeSpan.Zero, victim ? index =>
                {
                    if (index >= plan.AtDie && Interlocked.Exchange(ref fired, 1) == 0)
                    {
                        // A few milliseconds after it asks for its throw: while the die, the move or the walk is under way.
                        _ = Task.Delay(plan.AfterMs, ct).ContinueWith(_ => Drop(pair[self], plan.Reconnect, plan.ReconnectAfterMs),
                            TaskScheduler.Default);
                    }
                    return Task.CompletedTask;
                } : null);
                await pair[k].ConnectAsync(server.BaseUrl, ct);
            }
            lock (players)
            {
                players.AddRange(pair);
            }

            // Queue the pair one after the other with nothing between: the queue of this stake pairs them.
            await queueing.WaitAsync(ct);
            try
            {
                pair[0].Queue(Stake, 2);
                await pair[0].SyncAsync(TimeSpan.FromSeconds(10));
                pair[1].Queue(Stake, 2);
                await pair[1].SyncAsync(TimeSpan.FromSeconds(10));
            }
            finally
            {
                queueing.Release();
            }
            // The partner stays connected to the end and hears the result; a victim whose moment never came drops then.
            var partner = pair[1 - plan.Victim].Ended.Task;
            await Task.WhenAny(partner, Task.Delay(TimeSpan.FromSeconds(60), ct));
            if (Interlocked.Exchange(ref fired, 1) == 0)
            {
                // The match ended before the victim's moment came: drop it now all the same, between matches.
                Drop(pair[plan.Victim], false, 0);
            }
        });

        void Drop(MatchPlayer victim, bool reconnect, int afterMs)
        {
            Interlocked.Increment(ref dropped);
            victim.Abort();
            if (!reconnect)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                await Task.Delay(afterMs);
                try
                {
                    await victim.ConnectAsync(server.BaseUrl, cap.Token);
                    Interlocked.Increment(ref reconnected);
                }
                catch (Exception e) when (e is IOException or System.Net.WebSockets.WebSocketException or OperationCanceledException)
                {
                    lock (reconnectFailures)
                    {
                        reconnectFailures.Add(e.Message);
                    }
                }
            });
        }

        // Every match must end: wait (with a cap) until none is running.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (server.Count("SELECT COUNT(*) FROM matches WHERE status = 'running'") > 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(100);
        }
        var figures = new MatchFigures(server);
        Console.WriteLine($"  transports dropped: {dropped}, reconnected: {reconnected}, reconnections refused or failed: {reconnectFailures.Count}");
        figures.Expect("reconnections refused or failed", reconnectFailures.Count, 0, Console.Out);
        figures.Matches(matches, Console.Out);
        var byMatch = players.Where(p => p.MatchId is not null).GroupBy(p => p.MatchId!).ToList();
        var duplicated = players.Sum(p => p.WinEvents.Count(w => w.Value > 1));
        figures.Expect("ON_PLAYER_WIN received twice for one match by one client", duplicated, 0, Console.Out);
        var winners = server.Read(c => Velmora.Server.Storage.Database.Query(c, "SELECT id, winner FROM matches",
            r => (r.GetString(0), r.GetString(1)))).ToDictionary(x => x.Item1, x => x.Item2);
        var disagree = byMatch.Sum(g => g.Count(p => p.Winner is { } w && accounts.First(x => x.PlayerId == w).RecordId != winners.GetValueOrDefault(g.Key)));
        figures.Expect("clients told a winner other than the recorded one", disagree, 0, Console.Out);
        var untold = byMatch.Sum(g => g.Count(p => p.Wire is { IsOpen: true } && !p.WasOut && p.WinEvents.GetValueOrDefault(g.Key) != 1));
        figures.Expect("connected players in a match not told its result", untold, 0, Console.Out);
        var resumed = plans.Select((plan, i) => players.FirstOrDefault(p => p.Account == accounts[2 * i + plan.Victim])).Where(p => p is not null)
            .Count(p => p!.MatchStates > 0 && p.Wire is { IsOpen: true });
        Console.WriteLine($"  reconnected players that were sent MATCH_STATE and played on: {resumed}");
        var refused = players.SelectMany(p => p.Refusals).GroupBy(r => r.Key).Select(g => $"{g.Key} x{g.Sum(x => x.Value)}");
        Console.WriteLine($"  refusals the scripted clients met: {string.Join(", ", refused)}; board resyncs: {players.Sum(p => p.Resyncs)}");
        var outs = server.Log().Split('\n').Count(l => l.Contains("is out (dropped)", StringComparison.Ordinal));
        Console.WriteLine($"  players put out when the drop grace ended: {outs}");
        figures.Money(accounts.Count * (long)(Wallet * 100), Console.Out);
        foreach (var p in players)
        {
            await p.CloseAsync();
        }
        await figures.Connections(Console.Out, TimeSpan.FromSeconds(10));
        figures.Log(Console.Out);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  time: {watch.Elapsed.TotalSeconds:F1} s"));
        foreach (var b in figures.Bad)
        {
            Console.WriteLine("  BAD " + b);
        }
        Console.WriteLine("drops: " + (figures.Bad.Count == 0 ? "OK" : "FAILED"));
        return figures.Bad.Count == 0 ? 0 : 1;
    }
}
