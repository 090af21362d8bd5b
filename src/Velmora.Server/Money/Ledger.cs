using System.Data.Common;
using Velmora.Server.Storage;

namespace Velmora.Server.Money;

/// <summary>
/// The only way balances change: each change updates the player's two balances in one currency and
/// appends a ledger row with that currency, the deltas and the new balances, inside the caller's
/// write transaction. Rupee balances are columns of players; coin balances are rows of coin_balances.
/// Amounts are hundredths of the currency's unit (paise for rupees).
/// </summary>
public static class Ledger
{
    public const string Recharge = "recharge";
    public const string AdminCredit = "admin_credit";
    public const string WithdrawalHold = "withdrawal_hold";
    public const string WithdrawalReturn = "withdrawal_return";
    public const string TournamentFee = "tournament_fee";
    public const string TaskReward = "task_reward";
    public const string ReferralEarning = "referral";
    public const string MatchStake = "match_stake";
    public const string MatchPrize = "match_prize";
    public const string MatchRefund = "match_refund";
    public const string StartingCoins = "starting_coins";
    public const string DailyCoins = "daily_coins";

    public readonly record struct Balances(long RechargePaise, long WinPaise)
    {
        public long TotalPaise => RechargePaise + WinPaise;
    }

    public static Balances Read(DbConnection connection, string playerRecordId, Currency currency, DbTransaction? tx = null)
    {
        using var command = Database.Command(connection, currency == Currency.Coins
            ? "SELECT recharge_hundredths, win_hundredths FROM coin_balances WHERE player = $id"
            : "SELECT recharge_paise, win_paise FROM players WHERE id = $id", tx, ("$id", playerRecordId));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            throw new InvalidOperationException(currency == Currency.Coins ? "No coin balance for this player." : "No such player.");
        }
        return new Balances(reader.GetInt64(0), reader.GetInt64(1));
    }

    /// <summary>Applies the deltas; returns null (and changes nothing) if a balance would go negative.</summary>
    public static Balances? Apply(DbConnection connection, DbTransaction tx, string playerRecordId, Currency currency,
        long rechargeDelta, long winDelta, string kind, string reference, TimeProvider clock)
    {
        var before = Read(connection, playerRecordId, currency, tx);
        var after = new Balances(before.RechargePaise + rechargeDelta, before.WinPaise + winDelta);
        if (after.RechargePaise < 0 || after.WinPaise < 0)
        {
            return null;
        }
        var now = Clock.NowIso(clock);
        Database.Execute(connection, currency == Currency.Coins
                ? "UPDATE coin_balances SET recharge_hundredths = $r, win_hundredths = $w, updated_at = $now WHERE player = $id"
                : "UPDATE players SET recharge_paise = $r, win_paise = $w, updated_at = $now WHERE id = $id", tx,
            ("$r", after.RechargePaise), ("$w", after.WinPaise), ("$now", now), ("$id", playerRecordId));
        Database.Execute(connection,
            """
            INSERT INTO ledger (player, at, kind, ref, recharge_delta, win_delta, recharge_after, win_after, currency)
            VALUES ($player, $at, $kind, $ref, $rd, $wd, $ra, $wa, $cur)
            """, tx,
            ("$player", playerRecordId), ("$at", now), ("$kind", kind), ("$ref", reference), ("$cur", currency.Code()),
            ("$rd", rechargeDelta), ("$wd", winDelta), ("$ra", after.RechargePaise), ("$wa", after.WinPaise));
        return after;
    }

    /// <summary>Takes an amount from the total: the recharge balance first, then the win balance.</summary>
    public static Balances? Charge(DbConnection connection, DbTransaction tx, string playerRecordId, Currency currency,
        long paise, string kind, string reference, TimeProvider clock)
    {
        var before = Read(connection, playerRecordId, currency, tx);
        if (before.TotalPaise < paise)
        {
            return null;
        }
        var fromRecharge = Math.Min(paise, before.RechargePaise);
        return Apply(connection, tx, playerRecordId, currency, -fromRecharge, -(paise - fromRecharge), kind, reference, clock);
    }
}
