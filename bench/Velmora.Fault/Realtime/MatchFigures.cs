using System.Globalization;
using Velmora.Server.Realtime;
using Velmora.SocketIO;

namespace Velmora.Fault.Realtime;

/// <summary>
/// The checks every match bench ends with, read from the database and the running server: balances
/// against the ledger, negative balances, stakes and prizes booked more than once, matches left
/// running, money against what the players were given, open connections and the server log's errors.
/// </summary>
public sealed class MatchFigures(BenchServer server)
{
    private readonly List<string> bad = [];

    public IReadOnlyList<string> Bad => bad;

    public void Fail(string what) => bad.Add(what);

    public void Expect(string figure, long value, long expected, TextWriter output)
    {
        output.WriteLine($"  {figure}: {value}" + (value == expected ? "" : $" (expected {expected})"));
        if (value != expected)
        {
            bad.Add($"{figure}: {value}, expected {expected}");
        }
    }

    /// <summary>Prints the money figures; <paramref name="givenPaise"/> is everything put into wallets from outside the matches.</summary>
    public void Money(long givenPaise, TextWriter output)
    {
        Expect("players whose balances differ from their ledger", server.Host.Admin.CheckLedger().Count, 0, output);
        Expect("negative balances", server.Count("SELECT COUNT(*) FROM players WHERE recharge_paise < 0 OR win_paise < 0"), 0, output);
        Expect("stakes taken twice (player and match with more than one stake row)", server.Count(
            "SELECT COUNT(*) FROM (SELECT player, ref FROM ledger WHERE kind = 'match_stake' GROUP BY player, ref HAVING COUNT(*) > 1)"), 0, output);
        Expect("stake rows not matching the match's seats", server.Count(
            """
            SELECT COUNT(*) FROM matches m WHERE m.kind = 'staked' AND m.stake_paise > 0 AND
              (SELECT COUNT(*) FROM ledger l WHERE l.kind = 'match_stake' AND l.ref = m.id) <>
              (SELECT COUNT(*) FROM match_players p WHERE p.match_id = m.id)
            """), 0, output);
        Expect("prizes paid twice", server.Count(
            "SELECT COUNT(*) FROM (SELECT ref FROM ledger WHERE kind = 'match_prize' GROUP BY ref HAVING COUNT(*) > 1)"), 0, output);
        Expect("finished staked matches without exactly one prize", server.Count(
            """
            SELECT COUNT(*) FROM matches m WHERE m.kind = 'staked' AND m.status = 'finished' AND m.prize_paise > 0 AND
              (SELECT COUNT(*) FROM ledger l WHERE l.kind = 'match_prize' AND l.ref = m.id) <> 1
            """), 0, output);
        var balances = server.Count("SELECT COALESCE(SUM(recharge_paise + win_paise), 0) FROM players");
        var house = server.Count(
            """
            SELECT COALESCE(SUM(m.stake_paise * (SELECT COUNT(*) FROM match_players p WHERE p.match_id = m.id) - m.prize_paise), 0)
            FROM matches m WHERE m.kind = 'staked' AND m.status = 'finished'
            """);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  money: given {Rupees(givenPaise)}, in wallets {Rupees(balances)}, kept as commission {Rupees(house)}"));
        Expect("money not accounted for (paise)", givenPaise - balances - house, 0, output);
    }

    /// <summary>Matches left running in the database and players still queued or playing in the game service.</summary>
    public void Matches(long expectedMatches, TextWriter output)
    {
        Expect("matches recorded", server.Count("SELECT COUNT(*) FROM matches"), expectedMatches, output);
        Expect("matches left running", server.Count("SELECT COUNT(*) FROM matches WHERE status = 'running'"), 0, output);
        Expect("finished matches without a winner", server.Count("SELECT COUNT(*) FROM matches WHERE status = 'finished' AND winner = ''"), 0, output);
        var hub = (MatchHub)server.Host.Services.GetService(typeof(MatchHub))!;
        var stakes = server.Count("SELECT COUNT(DISTINCT stake_paise) FROM matches") > 0
            ? server.Read(c => Velmora.Server.Storage.Database.Query(c, "SELECT DISTINCT stake_paise FROM matches", r => r.GetInt64(0)))
            : [];
        Expect("players still queued or playing in the game service", stakes.Sum(s => hub.OnlineAt(s).GetAwaiter().GetResult()), 0, output);
    }

    /// <summary>Socket.IO sockets and Engine.IO sessions the server still holds, once every client has gone (waits up to the cap for closes to land).</summary>
    public async Task Connections(TextWriter output, TimeSpan cap)
    {
        var io = (SocketIOServer)server.Host.Services.GetService(typeof(SocketIOServer))!;
        var deadline = DateTime.UtcNow + cap;
        while ((io.Main.SocketCount > 0 || io.Engine.SessionCount > 0) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }
        Expect("connections left open (sockets)", io.Main.SocketCount, 0, output);
        Expect("connections left open (transport sessions)", io.Engine.SessionCount, 0, output);
    }

    public void Log(TextWriter output)
    {
        var errors = server.LogErrors();
        Expect("errors in the server log (exceptions escaping a handler)", errors.Count, 0, output);
        foreach (var e in errors.Take(5))
        {
            output.WriteLine("    " + e.Trim());
        }
    }

    public static string Rupees(long paise) => (paise / 100m).ToString("0.00", CultureInfo.InvariantCulture);
}
