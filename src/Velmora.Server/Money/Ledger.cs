using Microsoft.Data.Sqlite;
using Velmora.Server.Storage;

namespace Velmora.Server.Money;

/// <summary>
/// The only way balances change: each change updates the player's two balances and appends a
/// ledger row with the deltas and the new balances, inside the caller's write transaction.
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

    public readonly record struct Balances(long RechargePaise, long WinPaise)
    {
        public long TotalPaise => RechargePaise + WinPaise;
    }

    public static Balances Read(SqliteConnection connection, string playerRecordId, SqliteTransaction? tx = null)
    {
        using var command = Database.Command(connection,
            "SELECT recharge_paise, win_paise FROM players WHERE id = $id", tx, ("$id", playerRecordId));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            throw new InvalidOperationException("No such player.");
        }
        return new Balances(reader.GetInt64(0), reader.GetInt64(1));
    }

    /// <summary>Applies the deltas; returns null (and changes nothing) if a balance would go negative.</summary>
    public static Balances? Apply(SqliteConnection connection, SqliteTransaction tx, string playerRecordId,
        long rechargeDelta, long winDelta, string kind, string reference, TimeProvider clock)
    {
        var before = Read(connection, playerRecordId, tx);
        var after = new Balances(before.RechargePaise + rechargeDelta, before.WinPaise + winDelta);
        if (after.RechargePaise < 0 || after.WinPaise < 0)
        {
            return null;
        }
        var now = Clock.NowIso(clock);
        Database.Execute(connection,
            "UPDATE players SET recharge_paise = $r, win_paise = $w, updated_at = $now WHERE id = $id", tx,
            ("$r", after.RechargePaise), ("$w", after.WinPaise), ("$now", now), ("$id", playerRecordId));
        Database.Execute(connection,
            """
            INSERT INTO ledger (player, at, kind, ref, recharge_delta, win_delta, recharge_after, win_after)
            VALUES ($player, $at, $kind, $ref, $rd, $wd, $ra, $wa)
            """, tx,
            ("$player", playerRecordId), ("$at", now), ("$kind", kind), ("$ref", reference),
            ("$rd", rechargeDelta), ("$wd", winDelta), ("$ra", after.RechargePaise), ("$wa", after.WinPaise));
        return after;
    }

    /// <summary>Takes an amount from the total: the recharge balance first, then the win balance.</summary>
    public static Balances? Charge(SqliteConnection connection, SqliteTransaction tx, string playerRecordId,
        long paise, string kind, string reference, TimeProvider clock)
    {
        var before = Read(connection, playerRecordId, tx);
        if (before.TotalPaise < paise)
        {
            return null;
        }
        var fromRecharge = Math.Min(paise, before.RechargePaise);
        return Apply(connection, tx, playerRecordId, -fromRecharge, -(paise - fromRecharge), kind, reference, clock);
    }
}
