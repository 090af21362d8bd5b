using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Configuration;
using Velmora.Server.Storage;
using Velmora.Server.Tests.Realtime;

namespace Velmora.Server.Tests.Coins;

/// <summary>A ledger row as the tests compare it.</summary>
public sealed record LedgerRow(string Kind, string Currency, long RechargeDelta, long WinDelta);

/// <summary>A real server of the coin edition (1000 starting coins, 200 a day), with the game tests' clock and dice.</summary>
public class CoinServer : RealtimeServer
{
    protected override void Configure(ServerOptions options)
    {
        base.Configure(options);
        options.Coins = true;
        options.StartingCoins = 1000;
        options.DailyCoinGrant = 200;
    }

    public Database Database => Host.Services.GetRequiredService<Database>();

    public IReadOnlyList<LedgerRow> LedgerOf(Session s) => Ledger(Database, s.RecordId);

    /// <summary>The rupee columns of the player's record, which the coin edition never touches.</summary>
    public (long RechargePaise, long WinPaise) RupeesOf(Session s) => Rupees(Database, s.RecordId);

    public static IReadOnlyList<LedgerRow> Ledger(Database database, string recordId) => database.Read(c => Database.Query(c,
        "SELECT kind, currency, recharge_delta, win_delta FROM ledger WHERE player = $p ORDER BY id",
        r => new LedgerRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)), null, ("$p", recordId)));

    public static (long, long) Rupees(Database database, string recordId) => database.Read(c => Database.Query(c,
        "SELECT recharge_paise, win_paise FROM players WHERE id = $p", r => (r.GetInt64(0), r.GetInt64(1)), null, ("$p", recordId)).Single());
}
