/*
 * Runs a timed load against an in-process server and turns the outcome into an exit code. Run
 * starts the server, registers and connects the players, then gives each one a task that queues
 * for matches until a shared cancellation timer fires. Meanwhile the main flow samples the heap on
 * a fixed schedule. The order at the end matters: the player tasks finish first, then the
 * connections close, and only then are connections, matches, money and the log checked through
 * MatchFigures, whose Bad list decides the result.
 */
using System.Diagnostics;
using System.Globalization;
using Velmora.Fault.Options;

namespace Velmora.Fault.Realtime;

/// <summary>
/// Soak: scripted clients play match after match against one server for a while (half at a stake in
/// two-player matches, half at the practice table in four-player groups that bots fill), pausing for
/// the animations as a client does. Prints the managed heap after a full collection at every sample
/// (this process holds the server and the clients, which are in a steady state as well), then lets
/// every match end and checks that no connection is left open and no match is stuck.
/// </summary>
public static class Soak
{
    private const int Stake = 10;

    public static async Task<int> Run(string[] args)
    {
        // Exit code 2 means bad arguments, which a caller can tell from 1, a run whose checks
        // failed.
        if (!Arguments.TryParse(args, ["--minutes", "--clients", "--seed", "--data", "--secrets-out"], ["--short"], out var a, out var error))
        {
            Console.Error.WriteLine("soak: " + error);
            return 2;
        }
        var isShort = a.Has("--short");
        var minutes = double.Parse(a.Value("--minutes") ?? (isShort ? "0.2" : "10"), CultureInfo.InvariantCulture);
        var clients = a.Int("--clients", isShort ? 40 : 200);
        var seed = a.Int("--seed", 14);
        // A sample every minute; a short run takes ten samples over its length.
        var sampleEvery = isShort || minutes < 2 ? TimeSpan.FromMinutes(minutes / 10) : TimeSpan.FromMinutes(1);
        var think = TimeSpan.FromMilliseconds(isShort ? 5 : 150);
        var watch = Stopwatch.StartNew();
        await using var server = await BenchServer.StartAsync(a.Value("--data"), o =>
        {
            o.EventsPerSecond = 200;
            o.WalkStepTime = TimeSpan.FromMilliseconds(isShort ? 2 : 20);
            o.PracticeFillTime = TimeSpan.FromSeconds(1);
            o.BotRollDelay = TimeSpan.FromMilliseconds(isShort ? 20 : 300);
            o.BotMoveDelay = TimeSpan.FromMilliseconds(isShort ? 20 : 200);
        });
        var accounts = await server.Register(clients, recharge: 100_000);
        server.WriteSecrets(a.Value("--secrets-out"), accounts);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {clients} scripted clients for {minutes:0.##} min (half staked two-player, half practice four-player), think {think.TotalMilliseconds} ms"));

        // Each player gets its own number from the seed: with seed 14, player 3 gets 14003. Ranges
        // of neighbouring seeds stay apart up to 1000 clients.
        var players = accounts.Select((acc, i) => new MatchPlayer(acc, seed * 1000 + i, think)).ToList();
        await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (p, ct) => await p.ConnectAsync(server.BaseUrl, ct));
        // The timer starts only once all players are connected, so setup does not shorten the
        // load. The watch behind the sample schedule has been running since before the server
        // started.
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(minutes));
        var played = 0;
        var stuck = 0;
        var longest = TimeSpan.Zero;
        var matchCap = TimeSpan.FromMinutes(8);
        var loops = players.Select((p, i) => Task.Run(async () =>
        {
            // Stop is looked at only between matches, so a match under way is played out. The cap
            // on each wait therefore also bounds how long the run can go on after the timer fires.
            while (!stop.IsCancellationRequested)
            {
                // Even indexes play for the stake and odd ones for 0, so 41 clients give 21 staked
                // and 20 practice players.
                var staked = i % 2 == 0;
                var t0 = Stopwatch.GetTimestamp();
                p.Queue(staked ? Stake : 0, staked ? 2 : 4);
                var done = await Task.WhenAny(p.Ended.Task, Task.Delay(matchCap));
                // The cap covers waiting for a match as well as playing it. A player that exceeds
                // it leaves its loop, so it is counted once at most.
                if (done != p.Ended.Task)
                {
                    Interlocked.Increment(ref stuck);
                    Console.WriteLine($"  STUCK {p.Account.PlayerId} in {p.MatchId ?? "(no match started)"}");
                    return;
                }
                // Counts ends per client, not matches: a two-player match that both see end adds
                // 2.
                Interlocked.Increment(ref played);
                var took = Stopwatch.GetElapsedTime(t0);
                // Comparing and storing must happen as one step, or a shorter time could overwrite
                // a longer one. The list serves only as the lock object here.
                lock (players)
                {
                    longest = took > longest ? took : longest;
                }
            }
        })).ToList();

        var curve = new List<(double Minute, long Heap)>();
        var next = sampleEvery;
        while (!stop.IsCancellationRequested)
        {
            // Due times advance by a fixed step, so a slow collection does not shift later
            // samples; a late one is taken at once.
            var wait = next - watch.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                try
                {
                    // When the timer fires during the wait, the cancellation is swallowed and one
                    // last sample is still taken, labelled with its scheduled minute rather than
                    // the actual one.
                    await Task.Delay(wait, stop.Token);
                }
                catch (OperationCanceledException)
                {
                }
            }
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            var sampleMinute = curve.Count + 1;
            curve.Add((sampleMinute * sampleEvery.TotalMinutes, heap));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  sample {sampleMinute,2} at {sampleMinute * sampleEvery.TotalMinutes,5:0.##} min: heap after full GC {heap / 1048576.0,7:F1} MB, matches ended {played}, sockets {SocketCount(server)}"));
            next += sampleEvery;
        }
        await Task.WhenAll(loops);
        var figures = new MatchFigures(server);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  match ends the clients saw: {played}, longest {longest.TotalSeconds:F1} s"));
        figures.Expect("clients stuck in a match for more than " + matchCap.TotalMinutes + " min", stuck, 0, Console.Out);
        if (curve.Count >= 10)
        {
            var second = curve[1].Heap;
            var tenth = curve[9].Heap;
            var change = (tenth - second) * 100.0 / second;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  heap at sample 10 against sample 2: {tenth / 1048576.0:F1} MB vs {second / 1048576.0:F1} MB ({change:+0.0;-0.0}%, limit 10%)"));
            // A short run prints the change but cannot fail on it. In a long run, 50 MB at sample
            // 2 and 56 MB at sample 10 give +12% and fail.
            if (!isShort && Math.Abs(change) > 10)
            {
                figures.Fail($"heap grew {change:F1}% from sample 2 to sample 10");
            }
        }
        var refused = players.SelectMany(p => p.Refusals).GroupBy(r => r.Key).Select(g => $"{g.Key} x{g.Sum(x => x.Value)}");
        Console.WriteLine($"  refusals the scripted clients met: {string.Join(", ", refused)}; board resyncs: {players.Sum(p => p.Resyncs)}");
        figures.Expect("ON_PLAYER_WIN received twice for one match by one client", players.Sum(p => p.WinEvents.Count(w => w.Value > 1)), 0, Console.Out);
        foreach (var p in players)
        {
            await p.CloseAsync();
        }
        await figures.Connections(Console.Out, TimeSpan.FromSeconds(15));
        figures.Matches(server.Count("SELECT COUNT(*) FROM matches"), Console.Out);
        // The 100,000 must match the recharge passed to Register. The long literal keeps the
        // product from overflowing an int, which would happen from 215 accounts on.
        figures.Money(accounts.Count * 100_000L * 100, Console.Out);
        figures.Log(Console.Out);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  time: {watch.Elapsed.TotalSeconds:F1} s"));
        foreach (var b in figures.Bad)
        {
            Console.WriteLine("  BAD " + b);
        }
        Console.WriteLine("soak: " + (figures.Bad.Count == 0 ? "OK" : "FAILED"));
        return figures.Bad.Count == 0 ? 0 : 1;
    }

    private static int SocketCount(BenchServer server) =>
        ((Velmora.SocketIO.SocketIOServer)server.Host.Services.GetService(typeof(Velmora.SocketIO.SocketIOServer))!).Main.SocketCount;
}
