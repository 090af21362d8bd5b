using System.Text.RegularExpressions;

namespace Velmora.Server.Tests.Realtime;

/// <summary>A flood from one connection is throttled; the others are not affected; the log takes a few lines for it.</summary>
public sealed partial class FloodTests(ThrottledServer server) : IClassFixture<ThrottledServer>
{
    [Fact]
    public async Task A_flood_is_throttled_per_connection_and_logged()
    {
        var a = await server.Player(recharge: 10);
        var b = await server.Player(recharge: 10);
        await Table.Queue(server, [a, b], 10);
        for (var i = 0; i < 300; i++)
        {
            await a.EmitNone("get_chat_history");
        }
        await b.EmitNone("get_chat_history");
        await b.Next("chat_history");
        // The burst allowance is 40 events (a few went on joining the match), and at 20 a second the refill
        // during the flood is far below 300.
        await a.Next("chat_history");
        Assert.InRange(a.Count("chat_history"), 1, 299);
        // The first answer may come back before the server has reached the events it drops.
        await server.WaitForLog($"Dropped get_chat_history from {a.PlayerId}: too many events");
    }

    [Fact]
    public async Task Twenty_thousand_dropped_events_take_a_few_lines_whose_counts_add_up()
    {
        const int Flood = 20_000;
        var a = await server.Player(recharge: 10);
        var b = await server.Player(recharge: 10);
        await Table.Queue(server, [a, b], 10);
        var before = LogBytes();
        for (var i = 0; i < Flood; i++)
        {
            await a.EmitNone("get_chat_history");
        }

        // Each event was answered, written at once as the first drop of an interval, or counted in a summary.
        var first = $"Dropped get_chat_history from {a.PlayerId}: too many events";
        var summary = new Regex($@"dropped (\d+) get_chat_history from {a.PlayerId} in the last 0\.25 s: too many events");
        int Accounted(string log) => a.Count("chat_history") + Occurrences(log, first) +
                                     summary.Matches(log).Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (Accounted(server.ServerLog()) < Flood && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }
        var log = server.ServerLog();
        Assert.Equal(Flood, Accounted(log));
        Assert.InRange(a.Count("chat_history"), 1, Flood / 10);
        // One line at once, then one per interval (of 250 ms here) while the flood lasts.
        Assert.InRange(Occurrences(log, a.PlayerId + ": too many events") + Occurrences(log, a.PlayerId + " in the last"), 2, 200);
        Assert.InRange(LogBytes() - before, 1, 40_000);
    }

    [Fact]
    public async Task Refused_connections_from_one_address_take_a_few_lines_whose_counts_add_up()
    {
        const int Refused = 300;
        var before = LogBytes();
        await Parallel.ForEachAsync(Enumerable.Range(0, Refused), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (_, _) =>
        {
            await using var client = await GameClient.TryConnect(server.Host.BaseUrl, "NOPE", new { playerId = "x", sessionToken = "y" });
            Assert.Contains("unauthorized", await client.Error.WaitAsync(GameClient.Cap));
        });

        var first = new Regex(@"Refused a game connection from (\S+): unauthorized");
        var summary = new Regex(@"refused (\d+) game connections from (\S+) in the last 0\.25 s: unauthorized");
        int Accounted(string log) => first.Matches(log).Count +
                                     summary.Matches(log).Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        var deadline = DateTime.UtcNow + GameClient.Cap;
        while (Accounted(server.ServerLog()) < Refused && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }
        var log = server.ServerLog();
        Assert.Equal(Refused, Accounted(log));
        Assert.InRange(first.Matches(log).Count + summary.Matches(log).Count, 2, Refused / 5);
        Assert.Single(summary.Matches(log).Select(m => m.Groups[2].Value).Distinct());
        Assert.InRange(LogBytes() - before, 1, 20_000);
    }

    private long LogBytes() => new FileInfo(Path.Combine(server.DataDir, "server.log")).Length;

    private static int Occurrences(string text, string what) => Regex.Count(text, Regex.Escape(what));
}
