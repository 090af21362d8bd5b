using System.Data.Common;
using Velmora.Server.Accounts;
using Velmora.Server.History;
using Velmora.Server.Money;
using Velmora.Server.Storage;

namespace Velmora.Server.Realtime;

/// <summary>A staked match: who played at which seat and what was taken from each wallet.</summary>
public sealed record StakeTaken(string RecordId, long FromRechargePaise, long FromWinPaise);

/// <summary>Why a match did not open: this player's wallet was too low, or their session had ended.</summary>
public sealed record StakeRefusal(string RecordId, bool SessionEnded);

/// <summary>
/// The match rows and their money. Stakes for a whole group are taken in one transaction (recharge
/// balance first, then winnings); the prize goes to the winner's winnings in the transaction that
/// records the result; running matches are refunded exactly what was taken when the server starts.
/// A match is played in the server's currency and records it, so that a refund after a restart in
/// the other edition still gives back what was taken.
/// </summary>
public sealed class MatchRecords(Database database, TimeProvider clock, Currency currency)
{
    private readonly MatchStates states = new(database, clock);

    /// <summary>The stored states of running matches, kept beside their rows.</summary>
    public MatchStates States => states;

    public const string Staked = "staked";
    public const string Friendly = "friendly";
    public const string Practice = "practice";
    public const string Tournament = "tournament";

    private const string Running = "running";
    private const string Finished = "finished";
    private const string Refunded = "refunded";
    private const string Cancelled = "cancelled";

    private sealed class ShortWallet(string recordId, bool sessionEnded) : Exception
    {
        public StakeRefusal Refusal { get; } = new(recordId, sessionEnded);
    }

    /// <summary>
    /// Records a new match and, for a staked one, takes the stake from every player. Returns null on
    /// success, or the first player whose wallet is too low or whose session has ended (then nothing is written).
    /// </summary>
    /// <remarks>With <paramref name="stateOwner"/>, the match's stored state row is made in the same transaction, owned by that node.
    /// <paramref name="holdsSession"/> says, inside that transaction, whether a player's session is still the one they
    /// asked with; a stake is only taken on a live session.</remarks>
    public async Task<StakeRefusal?> Open(string matchId, string kind, long stakePaise, long prizePaise, string commitment, IReadOnlyList<string> recordIds,
        string? stateOwner = null, Func<DbConnection, DbTransaction, string, bool>? holdsSession = null,
        string tournamentId = "")
    {
        try
        {
            await database.WriteAsync((c, tx) =>
            {
                var now = Clock.NowIso(clock);
                Database.Execute(c,
                    """
                    INSERT INTO matches (id, kind, stake_paise, prize_paise, status, dice_commitment, started_at, currency)
                    VALUES ($id, $k, $s, $p, $st, $dc, $at, $cur)
                    """, tx, ("$id", matchId), ("$k", kind), ("$s", stakePaise), ("$p", prizePaise), ("$st", Running),
                    ("$dc", commitment), ("$at", now), ("$cur", currency.Code()));
                for (var seat = 0; seat < recordIds.Count; seat++)
                {
                    long fromRecharge = 0, fromWin = 0;
                    if (kind == Staked && stakePaise > 0)
                    {
                        if (holdsSession is not null && !holdsSession(c, tx, recordIds[seat]))
                        {
                            throw new ShortWallet(recordIds[seat], sessionEnded: true);
                        }
                        var before = Ledger.Read(c, recordIds[seat], currency, tx);
                        var after = Ledger.Charge(c, tx, recordIds[seat], currency, stakePaise, Ledger.MatchStake, matchId, clock)
                            ?? throw new ShortWallet(recordIds[seat], sessionEnded: false);
                        fromRecharge = before.RechargePaise - after.RechargePaise;
                        fromWin = before.WinPaise - after.WinPaise;
                    }
                    Database.Execute(c,
                        """
                        INSERT INTO match_players (match_id, player, seat, from_recharge_paise, from_win_paise)
                        VALUES ($m, $p, $s, $r, $w)
                        """, tx, ("$m", matchId), ("$p", recordIds[seat]), ("$s", seat), ("$r", fromRecharge), ("$w", fromWin));
                }
                if (stateOwner is not null)
                {
                    states.Create(c, tx, matchId, stateOwner);
                }
                if (tournamentId.Length > 0)
                {
                    Tournaments.TournamentStore.MarkMatch(c, tx, matchId, tournamentId);
                }
                return 0;
            });
            return null;
        }
        catch (ShortWallet e)
        {
            return e.Refusal;
        }
    }

    /// <summary>
    /// Closes a match: a staked one pays the prize to the winner's winnings and counts as played
    /// (and won) for every human in it; friendly and practice matches only change their status.
    /// With the <paramref name="epoch"/> of a stored match, nothing is written (it throws <see cref="MatchStates.Fenced"/>)
    /// unless this node still holds the match, so a prize is paid once by the one node whose result counts.
    /// The match's <paramref name="record"/> is written with the result, by the same rule once.
    /// </summary>
    /// <remarks>A tournament match counts for its tournament by the <paramref name="placings"/>, best first.</remarks>
    public Task Finish(string matchId, string kind, string? winnerRecordId, long prizePaise, IReadOnlyList<string> recordIds, long? epoch = null,
        MatchRecordDraft? record = null, IReadOnlyList<Tournaments.MatchPlacing>? placings = null) =>
        database.WriteAsync((c, tx) =>
        {
            if (epoch is not null)
            {
                MatchStates.Remove(c, tx, matchId, epoch);
            }
            var endedAt = Clock.NowIso(clock);
            var changed = Database.Execute(c,
                "UPDATE matches SET status = $st, winner = $w, ended_at = $at WHERE id = $id AND status = $running", tx,
                ("$st", Finished), ("$w", winnerRecordId ?? ""), ("$at", endedAt), ("$id", matchId), ("$running", Running));
            if (changed > 0 && record is not null)
            {
                MatchHistoryStore.Write(c, tx, record, endedAt);
            }
            if (changed > 0 && kind == Tournament && placings is not null)
            {
                Tournaments.TournamentStore.CountMatch(c, tx, matchId, placings, clock);
            }
            if (changed == 0 || kind is not (Staked or Tournament))
            {
                return 0;
            }
            var now = clock.GetUtcNow();
            foreach (var player in recordIds)
            {
                MatchResults.Record(c, tx, player, player == winnerRecordId, now);
            }
            if (winnerRecordId is not null && prizePaise > 0)
            {
                Ledger.Apply(c, tx, winnerRecordId, currency, 0, prizePaise, Ledger.MatchPrize, matchId, clock);
            }
            return 0;
        });

    /// <summary>
    /// Gives back what every match still running took (a server stop ended it); returns how many. With
    /// <paramref name="unstoredOnly"/>, only the matches without a stored state (a stored one is played on by whichever
    /// node takes it over; its state row is made with the match, so none being opened now is mistaken for one without).
    /// </summary>
    public int RefundRunning(bool unstoredOnly = false) => database.WriteSync((c, tx) =>
    {
        var running = Database.Query(c,
            unstoredOnly
                ? "SELECT id FROM matches WHERE status = $st AND id NOT IN (SELECT match_id FROM match_states)"
                : "SELECT id FROM matches WHERE status = $st",
            r => r.GetString(0), tx, ("$st", Running));
        foreach (var id in running)
        {
            Refund(c, tx, id, Refunded);
        }
        return running.Count;
    });

    /// <summary>
    /// Calls off a match that never began play: every player gets back exactly what was taken, in one
    /// transaction, and the match is recorded as cancelled (no result, nothing counted as played), with its
    /// <paramref name="record"/> when the caller has one.
    /// </summary>
    public Task Cancel(string matchId, long? epoch = null, MatchRecordDraft? record = null) =>
        database.WriteAsync((c, tx) =>
        {
            if (epoch is not null)
            {
                MatchStates.Remove(c, tx, matchId, epoch);
            }
            var running = Database.Query(c, "SELECT id FROM matches WHERE id = $id AND status = $st", r => r.GetString(0), tx,
                ("$id", matchId), ("$st", Running));
            foreach (var id in running)
            {
                Refund(c, tx, id, Cancelled, record);
            }
            return 0;
        });

    private void Refund(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, string id, string status,
        MatchRecordDraft? record = null)
    {
        var takes = Database.Query(c, "SELECT player, from_recharge_paise, from_win_paise FROM match_players WHERE match_id = $m",
            r => new StakeTaken(r.GetString(0), r.GetInt64(1), r.GetInt64(2)), tx, ("$m", id));
        var taken = Currencies.FromCode((string)Database.Scalar(c, "SELECT currency FROM matches WHERE id = $id", tx, ("$id", id))!);
        foreach (var take in takes.Where(t => t.FromRechargePaise + t.FromWinPaise > 0))
        {
            Ledger.Apply(c, tx, take.RecordId, taken, take.FromRechargePaise, take.FromWinPaise, Ledger.MatchRefund, id, clock);
        }
        var endedAt = Clock.NowIso(clock);
        Database.Execute(c, "UPDATE matches SET status = $st, ended_at = $at WHERE id = $id", tx,
            ("$st", status), ("$at", endedAt), ("$id", id));
        MatchStates.Remove(c, tx, id, epoch: null);
        if (record is not null)
        {
            MatchHistoryStore.Write(c, tx, record, endedAt);
        }
        else
        {
            MatchHistoryStore.WriteFromRows(c, tx, id, status, endedAt);
        }
    }

    /// <summary>Gives back what one running match took (its state could not be taken over); false when it was no longer running.</summary>
    public bool RefundOne(string matchId) => database.WriteSync((c, tx) =>
    {
        var running = Database.Query(c, "SELECT id FROM matches WHERE id = $id AND status = $st", r => r.GetString(0), tx,
            ("$id", matchId), ("$st", Running));
        foreach (var id in running)
        {
            Refund(c, tx, id, Refunded);
        }
        return running.Count > 0;
    });

    /// <summary>Total balance in hundredths of the play currency (recharge plus winnings), for the wallet test before queueing.</summary>
    public long TotalPaise(string recordId) => database.Read(c => Ledger.Read(c, recordId, currency).TotalPaise);
}
