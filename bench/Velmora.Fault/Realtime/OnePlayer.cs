using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Velmora.Fault.Options;

namespace Velmora.Fault.Realtime;

/// <summary>
/// Contention on one player's rows: several writers at once, each in a loop of the money operations of
/// <see cref="MoneyLoad"/> (recharges through the sandbox page, withdrawals, admin credits and decisions),
/// all on the same player, for a while. Every answer must be 200 or 400: a write that loses a race with
/// another on the same rows waits or runs again, it is never answered with 500. With --database the
/// backend runs on that PostgreSQL database (which is where concurrent writers can conflict).
/// </summary>
public static class OnePlayer
{
    public static async Task<int> Run(string[] args)
    {
        if (!Arguments.TryParse(args, ["--writers", "--seconds", "--seed", "--data", "--database"], ["--short"], out var a, out var error))
        {
            Console.Error.WriteLine("one-player: " + error);
            return 2;
        }
        var writers = a.Int("--writers", 8);
        var seconds = a.Int("--seconds", a.Has("--short") ? 5 : 30);
        var seed = a.Int("--seed", 15);
        var database = a.Value("--database") ?? Environment.GetEnvironmentVariable("VELMORA_DATABASE");
        var watch = Stopwatch.StartNew();
        await using var server = await BenchServer.StartAsync(a.Value("--data"), _ => { }, o => o.Database = database);
        var player = (await server.Register(1, 100, 100_000))[0];
        using (var r = await server.Send(HttpMethod.Put, "api/player/addUPI/" + player.PlayerId, new { upiId = "bench" + player.Mobile[^6..] + "@okaxis" }, player))
        {
            r.EnsureSuccessStatusCode();
        }
        Console.WriteLine($"one-player: {writers} writers on one player for {seconds} s on {(database is null ? "SQLite" : "PostgreSQL")}, seed {seed}");
        var statuses = new ConcurrentDictionary<(string Kind, int Status), int>();
        var until = Stopwatch.GetTimestamp() + seconds * Stopwatch.Frequency;
        await Task.WhenAll(Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
        {
            var random = new Random(seed * 100 + w);
            while (Stopwatch.GetTimestamp() < until)
            {
                try
                {
                    foreach (var o in await MoneyLoad.Operation(server, random.Next(10), player, random.Next(1, 50)))
                    {
                        statuses.AddOrUpdate((o.Kind, (int)o.Status), 1, (_, n) => n + 1);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    statuses.AddOrUpdate(("no answer", 0), 1, (_, n) => n + 1);
                }
            }
        })));
        var total = statuses.Values.Sum();
        var failed = statuses.Where(s => s.Key.Status >= 500 || s.Key.Status == 0).Sum(s => s.Value);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  requests: {total} in {seconds} s"));
        foreach (var kind in statuses.GroupBy(s => s.Key.Kind).OrderBy(g => g.Key))
        {
            Console.WriteLine($"    {kind.Key}: {string.Join(", ", kind.OrderBy(s => s.Key.Status).Select(s => $"{s.Key.Status} x{s.Value}"))}");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  answers of 500 or above (or none): {failed} ({(total == 0 ? 0 : 100.0 * failed / total):F2}%)"));
        var errors = server.LogErrors();
        Console.WriteLine($"  error lines in the server log: {errors.Count}");
        foreach (var line in errors.Take(3))
        {
            Console.WriteLine("    " + (line.Length > 200 ? line[..200] : line));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  time: {watch.Elapsed.TotalSeconds:F1} s"));
        var ok = failed == 0 && total > 0 && statuses.Keys.All(k => k.Status is (int)HttpStatusCode.OK or (int)HttpStatusCode.BadRequest);
        Console.WriteLine("one-player: " + (ok ? "OK" : "FAILED"));
        return ok ? 0 : 1;
    }
}
