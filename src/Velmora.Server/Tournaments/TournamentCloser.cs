using System.Data.Common;
using Velmora.Server.Money;
using Velmora.Server.Storage;

namespace Velmora.Server.Tournaments;

/// <summary>How a tournament ended: its prizes by player id (rupees or coins, in paise), or cancelled with the fees refunded.</summary>
public sealed record TournamentOutcome(string TournamentId, bool Cancelled, long PoolPaise, IReadOnlyDictionary<string, long> PrizesPaise);

/// <summary>
/// Starts, cancels and closes tournaments. Each runs in one write transaction that first marks the tournament
/// (a conditional update of its row), so however many nodes or operators ask at once, one of them pays or refunds
/// and the others find it done. Prizes go to the winnings in the play currency, with a ledger row each.
/// </summary>
public sealed class TournamentCloser(Database database, TimeProvider clock, Currency currency, decimal commissionPercent)
{
    public const string Completed = "completed";

    /// <summary>
    /// Moves an upcoming tournament to ongoing, or cancels it (every fee refunded) when it has fewer entrants than its minimum.
    /// Returns the cancellation, or null.
    /// </summary>
    public TournamentOutcome? Start(string id) => database.WriteSync((c, tx) =>
    {
        if (TournamentStore.Row(c, id, tx) is not { Closed: false, Detail.Status: "upcoming" } t)
        {
            return null;
        }
        if (TournamentStore.Standings(c, id, tx).Count < t.Format.MinPlayers)
        {
            return Cancel(c, tx, id);
        }
        Database.Execute(c, "UPDATE tournaments SET status = 'ongoing' WHERE id = $id AND status = 'upcoming' AND closed_at IS NULL", tx, ("$id", id));
        return null;
    });

    /// <summary>
    /// Ends the tournament now: prizes paid by rank (ties sharing their places' prizes to the paisa), or, with fewer
    /// entrants than its minimum, every fee refunded. Null when it was already closed or does not exist.
    /// </summary>
    public TournamentOutcome? Close(string id) => database.WriteSync((c, tx) =>
    {
        if (TournamentStore.Row(c, id, tx) is not { Closed: false } t)
        {
            return null;
        }
        var standings = TournamentStore.Standings(c, id, tx);
        if (standings.Count < t.Format.MinPlayers)
        {
            return Cancel(c, tx, id);
        }
        if (!Mark(c, tx, id, cancelled: false))
        {
            return null;
        }
        var pool = TournamentStore.PoolPaise(t, TournamentStore.FeesPaise(c, id, tx), commissionPercent);
        // Paid in the currency the fees were taken in (an operator's close from the command line names none).
        var paidIn = Database.Scalar(c, "SELECT currency FROM ledger WHERE ref = $t AND kind = $k ORDER BY id LIMIT 1", tx,
            ("$t", id), ("$k", Ledger.TournamentFee)) is string code ? Currencies.FromCode(code) : currency;
        var ranked = TournamentRanking.Rank(standings);
        var prizes = TournamentRanking.Prizes(ranked, PrizeTable.PerRank(t.Format.Prizes, pool));
        var paid = new Dictionary<string, long>(StringComparer.Ordinal);
        for (var i = 0; i < ranked.Count; i++)
        {
            if (prizes[i] <= 0)
            {
                continue;
            }
            Ledger.Apply(c, tx, ranked[i].RecordId, paidIn, 0, prizes[i], TournamentLedger.Prize, id, clock);
            Database.Execute(c, "UPDATE tournament_entries SET prize_paise = $z WHERE tournament_id = $t AND player = $p", tx,
                ("$z", prizes[i]), ("$t", id), ("$p", ranked[i].RecordId));
            paid[ranked[i].PlayerId] = prizes[i];
        }
        TournamentStore.Release(c, tx, id);
        return new TournamentOutcome(id, false, pool, paid);
    });

    /// <summary>Every fee goes back exactly as it was taken (recharge and winnings, in its own currency).</summary>
    private TournamentOutcome? Cancel(DbConnection c, DbTransaction tx, string id)
    {
        if (!Mark(c, tx, id, cancelled: true))
        {
            return null;
        }
        var fees = Database.Query(c,
            "SELECT player, recharge_delta, win_delta, currency FROM ledger WHERE ref = $t AND kind = $k ORDER BY id", r =>
                (Player: r.GetString(0), Recharge: r.GetInt64(1), Win: r.GetInt64(2), Currency: Currencies.FromCode(r.GetString(3))),
            tx, ("$t", id), ("$k", Ledger.TournamentFee));
        foreach (var fee in fees.Where(f => f.Recharge + f.Win < 0))
        {
            Ledger.Apply(c, tx, fee.Player, fee.Currency, -fee.Recharge, -fee.Win, TournamentLedger.Refund, id, clock);
        }
        TournamentStore.Release(c, tx, id);
        return new TournamentOutcome(id, true, 0, new Dictionary<string, long>());
    }

    /// <summary>Takes the closing for this transaction; false when another has taken it.</summary>
    private bool Mark(DbConnection c, DbTransaction tx, string id, bool cancelled) =>
        Database.Execute(c,
            "UPDATE tournaments SET status = $st, cancelled = $x, closed_at = $at WHERE id = $id AND closed_at IS NULL", tx,
            ("$st", Completed), ("$x", cancelled ? 1 : 0), ("$at", Clock.NowIso(clock)), ("$id", id)) == 1;
}
