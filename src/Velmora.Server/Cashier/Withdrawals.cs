using System.Data.Common;
using System.Text.Json;
using Velmora.Server.Accounts;
using Velmora.Server.Money;
using Velmora.Server.Storage;

namespace Velmora.Server.Cashier;

public sealed record WithdrawalInfo(string Id, string PlayerId, string MobileNumber, int Amount, string Status,
    string Reason, string Payout, string CreatedAt, string? DecidedAt);

/// <summary>
/// Withdrawal requests: the amount is taken from the win balance when requested (held) and stays
/// "pending" until an administrator approves it (paid out) or rejects it (returned to the win balance).
/// </summary>
public sealed class Withdrawals(TimeProvider clock)
{
    public const string Pending = "pending";
    public const string Approved = "approved";
    public const string Rejected = "rejected";

    public const string NoPayoutMessage = "Add a UPI id or a bank account first.";

    /// <summary>The new request's id, or null with the reason it was refused.</summary>
    public string? Request(DbConnection c, DbTransaction tx, string playerRecordId, int amount, out string? refusal)
    {
        var player = PlayerStore.ById(c, playerRecordId, tx)!;
        if (!HasPayout(player.Upi, player.Bank.AccountNumber))
        {
            refusal = NoPayoutMessage;
            return null;
        }
        var id = Ids.RecordId();
        if (Ledger.Apply(c, tx, playerRecordId, Currency.Rupees, 0, -Amounts.Paise(amount), Ledger.WithdrawalHold, id, clock) is null)
        {
            refusal = "Insufficient balance";
            return null;
        }
        refusal = null;
        var payout = JsonSerializer.Serialize(new { upiId = player.Upi, bankDetails = player.Bank }, JsonSerializerOptions.Web);
        Database.Execute(c,
            "INSERT INTO withdrawals (id, player, amount, status, payout, created_at) VALUES ($id, $p, $a, $s, $po, $at)", tx,
            ("$id", id), ("$p", playerRecordId), ("$a", amount), ("$s", Pending), ("$po", payout), ("$at", Clock.NowIso(clock)));
        return id;
    }

    private static bool HasPayout(string? upi, string? accountNumber) => !string.IsNullOrEmpty(upi) || !string.IsNullOrEmpty(accountNumber);

    /// <summary>Whether a stored payout (the JSON kept with a request) names somewhere to pay.</summary>
    private static bool PayoutNamesAccount(string payout)
    {
        try
        {
            using var doc = JsonDocument.Parse(payout);
            var root = doc.RootElement;
            var upi = root.TryGetProperty("upiId", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
            var account = root.TryGetProperty("bankDetails", out var b) && b.ValueKind == JsonValueKind.Object &&
                          b.TryGetProperty("accountNumber", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            return HasPayout(upi, account);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static List<WithdrawalInfo> List(DbConnection c, string? status = null, string? playerRecordId = null) =>
        Database.Query(c,
            """
            SELECT w.id, p.player_id, p.mobile, w.amount, w.status, w.reason, w.payout, w.created_at, w.decided_at
            FROM withdrawals w JOIN players p ON p.id = w.player
            WHERE (CAST($s AS TEXT) IS NULL OR w.status = $s) AND (CAST($p AS TEXT) IS NULL OR w.player = $p)
            ORDER BY w.created_at DESC, w.rowid DESC
            """,
            r => new WithdrawalInfo(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetString(4),
                r.GetString(5), r.GetString(6), r.GetString(7), r.IsDBNull(8) ? null : r.GetString(8)),
            null, ("$s", status), ("$p", playerRecordId));

    /// <summary>Approves or rejects a pending request; returns an error text or null on success.</summary>
    public string? Decide(DbConnection c, DbTransaction tx, string id, bool approve, string reason)
    {
        var rows = Database.Query(c, "SELECT player, amount, status, payout FROM withdrawals WHERE id = $id",
            r => (Player: r.GetString(0), Amount: r.GetInt32(1), Status: r.GetString(2), Payout: r.GetString(3)), tx, ("$id", id));
        if (rows.Count == 0)
        {
            return $"No withdrawal request {id}.";
        }
        if (rows[0].Status != Pending)
        {
            return $"Withdrawal request {id} is already {rows[0].Status}.";
        }
        // Requests made before a payout was required may name nowhere to pay; they can only be rejected.
        if (approve && !PayoutNamesAccount(rows[0].Payout))
        {
            return $"Withdrawal request {id} names no UPI id or bank account; reject it instead.";
        }
        Database.Execute(c, "UPDATE withdrawals SET status = $s, reason = $r, decided_at = $at WHERE id = $id", tx,
            ("$s", approve ? Approved : Rejected), ("$r", reason), ("$at", Clock.NowIso(clock)), ("$id", id));
        if (!approve)
        {
            Ledger.Apply(c, tx, rows[0].Player, Currency.Rupees, 0, Amounts.Paise(rows[0].Amount), Ledger.WithdrawalReturn, id, clock);
        }
        return null;
    }
}
