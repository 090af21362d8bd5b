/*
 * Stores recharge orders and settles each one at most once. Pay and Cancel both go through Settle,
 * whose conditional update decides which call wins; a call that changes nothing reads the status
 * to report why. A successful Pay then credits the payer and his referrers in the ledger. The
 * caller supplies the connection and transaction, so the new status and the credits stand or fall
 * together.
 */
using System.Data.Common;
using Velmora.Server.Accounts;
using Velmora.Server.Configuration;
using Velmora.Server.Money;
using Velmora.Server.Storage;

namespace Velmora.Server.Cashier;

/// <summary>
/// The two Already values name the final state that was found, whichever action was asked for.
/// </summary>
public enum PaymentOutcome
{
    Paid,
    AlreadyPaid,
    Cancelled,
    AlreadyCancelled,
    NotFound,
}

/// <summary>
/// Amount is in whole rupees, unlike the ledger's paise, and PlayerRecordId is the internal record
/// id rather than the public player id.
/// </summary>
public sealed record PaymentOrder(string OrderId, string PlayerRecordId, string Gateway, int Amount, string Status);

/// <summary>
/// Orders of the sandbox gateway. An order is created "created" and settles once: paying credits the
/// recharge balance (and the referrers' shares) in the same transaction that marks it "paid".
/// </summary>
public sealed class Payments(ServerOptions options)
{
    /// <summary>
    /// These texts are stored in the status column and compared in queries, so changing one would
    /// cut off the rows already written.
    /// </summary>
    public const string Created = "created";
    public const string Paid = "paid";
    public const string Cancelled = "cancelled";

    public static readonly string[] Gateways = ["payupi", "zoxpay", "lgpay"];

    public string Create(DbConnection c, DbTransaction tx, string playerRecordId, string gateway, int amount)
    {
        var orderId = Ids.Token()[..32];
        Database.Execute(c,
            "INSERT INTO payments (order_id, player, gateway, amount, status, created_at) VALUES ($o, $p, $g, $a, $s, $at)",
            tx, ("$o", orderId), ("$p", playerRecordId), ("$g", gateway), ("$a", amount), ("$s", Created),
            ("$at", Clock.NowIso(options.Clock)));
        return orderId;
    }

    /// <summary>
    /// Pay and Cancel pass their transaction so that the read belongs to the same unit of work as
    /// the update. An unknown id gives null.
    /// </summary>
    public static PaymentOrder? Find(DbConnection c, string orderId, DbTransaction? tx = null)
    {
        var rows = Database.Query(c, "SELECT order_id, player, gateway, amount, status FROM payments WHERE order_id = $o",
            r => new PaymentOrder(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetString(4)), tx,
            ("$o", orderId));
        return rows.Count == 0 ? null : rows[0];
    }

    public PaymentOutcome Pay(DbConnection c, DbTransaction tx, string orderId)
    {
        var settled = Settle(c, tx, orderId, Paid);
        // Nothing was changed, so no money moves; the status only decides which answer to give.
        if (settled is not { } order)
        {
            return Find(c, orderId, tx)?.Status switch
            {
                Paid => PaymentOutcome.AlreadyPaid,
                Cancelled => PaymentOutcome.AlreadyCancelled,
                _ => PaymentOutcome.NotFound,
            };
        }
        // An order of 500 rupees becomes 50000 paise, credited in full to the recharge side.
        var amount = Amounts.Paise(order.Amount);
        Ledger.Apply(c, tx, order.PlayerRecordId, Currency.Rupees, amount, 0, Ledger.Recharge, orderId, options.Clock);
        CreditReferrers(c, tx, order.PlayerRecordId, amount, orderId);
        return PaymentOutcome.Paid;
    }

    public PaymentOutcome Cancel(DbConnection c, DbTransaction tx, string orderId)
    {
        if (Settle(c, tx, orderId, Cancelled) is not null)
        {
            return PaymentOutcome.Cancelled;
        }
        return Find(c, orderId, tx)?.Status switch
        {
            Paid => PaymentOutcome.AlreadyPaid,
            Cancelled => PaymentOutcome.AlreadyCancelled,
            _ => PaymentOutcome.NotFound,
        };
    }

    /// <summary>Moves a "created" order to its final state; null when it was not "created" any more.</summary>
    private PaymentOrder? Settle(DbConnection c, DbTransaction tx, string orderId, string status)
    {
        // The status condition makes check and change one statement. A second call for the same
        // order changes 0 rows and gets null, which keeps a repeated payment from crediting twice.
        var changed = Database.Execute(c,
            "UPDATE payments SET status = $s, settled_at = $at WHERE order_id = $o AND status = $created", tx,
            ("$s", status), ("$at", Clock.NowIso(options.Clock)), ("$o", orderId), ("$created", Created));
        return changed == 1 ? Find(c, orderId, tx) : null;
    }

    /// <summary>
    /// Shares are credited on top of the payer's recharge and do not reduce it. Level 1 is the
    /// first ancestor in the list and takes the first percentage, and so on up the list.
    /// </summary>
    private void CreditReferrers(DbConnection c, DbTransaction tx, string payerRecordId, long paise, string orderId)
    {
        var payer = PlayerStore.ById(c, payerRecordId, tx)!;
        var ancestors = PlayerStore.Ancestors(payer.AncestorsJson);
        // Stops at the shorter of the two lists, so both lookups by level - 1 stay in range.
        for (var level = 1; level <= Math.Min(ancestors.Count, options.ReferralPercents.Length); level++)
        {
            // Multiplies in full before dividing and then drops the fraction of a paisa: 10050
            // paise at 3 percent is 301.5, so 301 is credited.
            var share = (long)Math.Floor(paise * options.ReferralPercents[level - 1] / 100m);
            // A share of nothing or an ancestor who no longer resolves is passed over; the next
            // level still gets its own percentage, not the skipped one.
            if (share <= 0 || PlayerStore.ByPlayerId(c, ancestors[level - 1], tx) is not { } earner)
            {
                continue;
            }
            Ledger.Apply(c, tx, earner.Id, Currency.Rupees, share, 0, Ledger.ReferralEarning, orderId, options.Clock);
            // Records the same amount as the ledger entry, in the same transaction, together with
            // the payer and the level it came from.
            Database.Execute(c,
                "INSERT INTO referral_earnings (earner, from_player_id, level, amount_paise, at) VALUES ($e, $f, $l, $a, $at)",
                tx, ("$e", earner.Id), ("$f", payer.PlayerId), ("$l", level), ("$a", share), ("$at", Clock.NowIso(options.Clock)));
        }
    }
}
