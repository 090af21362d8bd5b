using System.Data.Common;
using Velmora.Server.Configuration;
using Velmora.Server.Money;
using Velmora.Server.Storage;

namespace Velmora.Server.Coins;

/// <summary>The daily grant as the player sees it: his coins, when the next grant may be collected, its size.</summary>
public sealed record DailyCoins(long BalanceHundredths, DateTimeOffset NextGrantAt, long Grant);

/// <summary>
/// The coin balances of the coin edition. A player's coin balance is opened once, with the starting
/// coins, in the transaction that creates it: at registration, or for a player who existed before,
/// at the first start in coin mode. The daily grant is recorded per player as the Indian day it was
/// last collected, so it is paid at most once per day however many requests or nodes race for it.
/// </summary>
public static class CoinWallets
{
    /// <summary>Whether the player has received his starting coins (his coin balance exists).</summary>
    public static bool IsOpen(DbConnection c, DbTransaction? tx, string recordId) =>
        Database.Scalar(c, "SELECT 1 FROM coin_balances WHERE player = $p", tx, ("$p", recordId)) is not null;

    /// <summary>Opens the player's coin balance with the starting coins; false when it was open already.</summary>
    public static bool Open(DbConnection c, DbTransaction tx, string recordId, long startingCoins, TimeProvider clock)
    {
        var now = Clock.NowIso(clock);
        var opened = Database.Execute(c,
            """
            INSERT INTO coin_balances (player, recharge_hundredths, win_hundredths, created_at, updated_at)
            VALUES ($p, 0, 0, $now, $now)
            ON CONFLICT (player) DO NOTHING
            """, tx, ("$p", recordId), ("$now", now)) == 1;
        if (opened && startingCoins > 0)
        {
            Ledger.Apply(c, tx, recordId, Currency.Coins, Amounts.Paise((decimal)startingCoins), 0, Ledger.StartingCoins, "start", clock);
        }
        return opened;
    }

    /// <summary>
    /// Opens the coin balance of a player who has none before it is read. Only a player created by a
    /// money node sharing this database after this coin node started lacks one; every other player
    /// got it at registration, at login or at the coin node's start.
    /// </summary>
    public static void OpenIfMissing(Database database, ServerOptions options, string recordId)
    {
        if (!options.Coins) return;
        if (!database.Read(c => IsOpen(c, null, recordId)))
        {
            database.WriteSync((c, tx) => Open(c, tx, recordId, options.StartingCoins, options.Clock));
        }
    }

    /// <summary>
    /// Opens, in one transaction, the coin balance of every player who has none; returns how many.
    /// Two nodes starting together cannot both open one: the key of coin_balances lets one insert win.
    /// </summary>
    public static int OpenAll(Database database, long startingCoins, TimeProvider clock) => database.WriteSync((c, tx) =>
    {
        var missing = Database.Query(c,
            "SELECT id FROM players p WHERE NOT EXISTS (SELECT 1 FROM coin_balances b WHERE b.player = p.id) ORDER BY id",
            r => r.GetString(0), tx);
        return missing.Count(id => Open(c, tx, id, startingCoins, clock));
    });

    public static DailyCoins State(DbConnection c, string recordId, long grant, TimeProvider clock, DbTransaction? tx = null)
    {
        var now = clock.GetUtcNow();
        var lastDay = Database.Scalar(c, "SELECT daily_grant_day FROM coin_balances WHERE player = $p", tx, ("$p", recordId)) as string;
        var next = lastDay == Clock.IndiaDay(now) ? Clock.NextIndiaMidnight(now) : Clock.IndiaMidnight(now);
        return new DailyCoins(Ledger.Read(c, recordId, Currency.Coins, tx).TotalPaise, next, grant);
    }

    /// <summary>Pays today's grant; false (and nothing changed) when it was collected already today.</summary>
    public static bool Collect(DbConnection c, DbTransaction tx, string recordId, long grant, TimeProvider clock)
    {
        var today = Clock.IndiaDay(clock.GetUtcNow());
        var marked = Database.Execute(c,
            "UPDATE coin_balances SET daily_grant_day = $d WHERE player = $p AND daily_grant_day <> $d", tx,
            ("$d", today), ("$p", recordId)) == 1;
        if (marked && grant > 0)
        {
            Ledger.Apply(c, tx, recordId, Currency.Coins, Amounts.Paise((decimal)grant), 0, Ledger.DailyCoins, today, clock);
        }
        return marked;
    }
}
