using System.Data.Common;
using System.Globalization;
using Velmora.Server.Content;
using Velmora.Server.Storage;

namespace Velmora.Server.Tournaments;

/// <summary>A tournament as the server runs it: its content, its format, and whether (and how) it was closed.</summary>
public sealed record TournamentRow(TournamentDetail Detail, TournamentFormat Format, bool Cancelled, string? ClosedAt)
{
    public bool Closed => ClosedAt is not null;

    public DateTimeOffset Start => TournamentStore.Time(Detail.StartDate);
    public DateTimeOffset End => TournamentStore.Time(Detail.EndDate);
}

/// <summary>One player's place in a finished tournament match, best first: whether he was put out, and his record (none for a bot).</summary>
public sealed record MatchPlacing(string PlayerId, string? RecordId, bool PutOut);

/// <summary>Reads and writes the tournament columns beside the content: format, entries' standings, the tournament of a match.</summary>
public static class TournamentStore
{
    private const string Running = "running";

    public static DateTimeOffset Time(string iso) =>
        DateTimeOffset.TryParse(iso, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : DateTimeOffset.MaxValue;

    /// <summary>The tournament the player is entered in now; empty for none.</summary>
    public static string EnteredBy(DbConnection c, DbTransaction tx, string player) =>
        (string)Database.Scalar(c, "SELECT tournament_id FROM players WHERE id = $id", tx, ("$id", player))!;

    /// <summary>Whether the player has an entry in the tournament (kept when it is set back to upcoming after it finished).</summary>
    public static bool HasEntry(DbConnection c, DbTransaction tx, string id, string player) =>
        Database.Scalar(c, "SELECT 1 FROM tournament_entries WHERE tournament_id = $t AND player = $p", tx, ("$t", id), ("$p", player)) is not null;

    /// <summary>Whether the tournament exists and has not been closed (its prizes not paid).</summary>
    public static bool NotClosed(DbConnection c, DbTransaction tx, string id) =>
        Database.Scalar(c, "SELECT 1 FROM tournaments WHERE id = $t AND closed_at IS NULL", tx, ("$t", id)) is not null;

    /// <summary>The player's entry: counted in the tournament, which becomes his, with no points yet.</summary>
    public static void Enter(DbConnection c, DbTransaction tx, string id, string player, string now)
    {
        Database.Execute(c, "INSERT INTO tournament_entries (tournament_id, player, joined_at) VALUES ($t, $p, $at)", tx,
            ("$t", id), ("$p", player), ("$at", now));
        Database.Execute(c, "UPDATE tournaments SET players_joined = players_joined + 1 WHERE id = $t", tx, ("$t", id));
        Database.Execute(c, "UPDATE players SET tournament_id = $t, tournament_points = 0, updated_at = $at WHERE id = $p", tx,
            ("$t", id), ("$at", now), ("$p", player));
    }

    /// <summary>The seeded tournaments that are over already are closed as well.</summary>
    public static void CloseCompleted(DbConnection c, DbTransaction tx) =>
        Database.Execute(c, "UPDATE tournaments SET closed_at = end_date WHERE status = 'completed'", tx);

    public static TournamentRow? Row(DbConnection c, string id, DbTransaction? tx = null) =>
        Database.Query(c,
            """
            SELECT id, name, start_date, end_date, entry_fee, prize_pool, players_joined, max_players, status,
                   table_size, match_cap, min_players, prize_table, guaranteed, cancelled, closed_at
            FROM tournaments WHERE id = $id
            """,
            r => new TournamentRow(
                new TournamentDetail(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5),
                    r.GetInt32(6), r.GetInt32(7), r.GetString(8)),
                new TournamentFormat(r.GetInt32(9), r.GetInt32(10), r.GetInt32(11), PrizeTable.Load(r.GetString(12)), r.GetInt64(13) != 0),
                r.GetInt64(14) != 0, r.IsDBNull(15) ? null : r.GetString(15)), tx, ("$id", id)).FirstOrDefault();

    /// <summary>Tournaments the schedule still has to start or close.</summary>
    public static List<string> Open(DbConnection c) =>
        Database.Query(c, "SELECT id FROM tournaments WHERE closed_at IS NULL AND status IN ('upcoming', 'ongoing') ORDER BY position",
            r => r.GetString(0));

    public static void SaveFormat(DbConnection c, DbTransaction tx, string id, TournamentFormat format) =>
        Database.Execute(c,
            """
            UPDATE tournaments SET table_size = $ts, match_cap = $mc, min_players = $mp, prize_table = $pt, guaranteed = $g WHERE id = $id
            """, tx, ("$ts", format.TableSize), ("$mc", format.MatchCap), ("$mp", format.MinPlayers),
            ("$pt", ReferenceEquals(format.Prizes, PrizeTable.Default) ? "" : PrizeTable.Store(format.Prizes)),
            ("$g", format.Guaranteed ? 1 : 0), ("$id", id));

    /// <summary>Every entrant with his points, unranked.</summary>
    public static List<Standing> Standings(DbConnection c, string id, DbTransaction? tx = null) =>
        Database.Query(c,
            """
            SELECT p.id, p.player_id, p.name, p.profile_index, e.points, e.matches_played, e.points_at, e.prize_paise
            FROM tournament_entries e JOIN players p ON p.id = e.player WHERE e.tournament_id = $t
            """,
            r => new Standing(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5),
                r.GetString(6), r.GetInt64(7)), tx, ("$t", id));

    /// <summary>The entrant's matches played, or null when the player has not entered the tournament.</summary>
    public static int? MatchesPlayed(DbConnection c, string id, string recordId) =>
        Database.Scalar(c, "SELECT matches_played FROM tournament_entries WHERE tournament_id = $t AND player = $p", null,
            ("$t", id), ("$p", recordId)) is { } n ? Convert.ToInt32(n, CultureInfo.InvariantCulture) : null;

    /// <summary>Tournament matches of this player still running (started, not yet counted).</summary>
    public static int RunningFor(DbConnection c, string id, string recordId) => Convert.ToInt32(Database.Scalar(c,
        """
        SELECT COUNT(*) FROM matches m JOIN match_players mp ON mp.match_id = m.id
        WHERE m.tournament_id = $t AND m.status = $st AND mp.player = $p
        """, null, ("$t", id), ("$st", Running), ("$p", recordId)), CultureInfo.InvariantCulture);

    public static int RunningMatches(DbConnection c, string id, DbTransaction? tx = null) => Convert.ToInt32(Database.Scalar(c,
        "SELECT COUNT(*) FROM matches WHERE tournament_id = $t AND status = $st", tx, ("$t", id), ("$st", Running)), CultureInfo.InvariantCulture);

    /// <summary>Marks a match just opened as played for the tournament.</summary>
    public static void MarkMatch(DbConnection c, DbTransaction tx, string matchId, string tournamentId) =>
        Database.Execute(c, "UPDATE matches SET tournament_id = $t WHERE id = $id", tx, ("$t", tournamentId), ("$id", matchId));

    /// <summary>
    /// Counts a finished match for its tournament (if it was played for one that is not closed yet): each entrant
    /// gets the points of his place and one match more, and his player record shows his new points.
    /// </summary>
    public static void CountMatch(DbConnection c, DbTransaction tx, string matchId, IReadOnlyList<MatchPlacing> placings, TimeProvider clock)
    {
        var tournament = Database.Scalar(c, "SELECT tournament_id FROM matches WHERE id = $id", tx, ("$id", matchId)) as string;
        if (string.IsNullOrEmpty(tournament) ||
            Database.Scalar(c, "SELECT 1 FROM tournaments WHERE id = $t AND closed_at IS NULL", tx, ("$t", tournament)) is null)
        {
            return;
        }
        var now = Clock.NowIso(clock);
        for (var i = 0; i < placings.Count; i++)
        {
            if (placings[i].RecordId is not { } player)
            {
                continue;
            }
            var points = TournamentPoints.For(placings.Count, i + 1, placings[i].PutOut);
            Database.Execute(c,
                """
                UPDATE tournament_entries SET points = points + $pts, matches_played = matches_played + 1,
                    points_at = CASE WHEN $pts > 0 THEN $at ELSE points_at END
                WHERE tournament_id = $t AND player = $p
                """, tx, ("$pts", points), ("$at", now), ("$t", tournament), ("$p", player));
            Database.Execute(c,
                """
                UPDATE players SET tournament_points = (SELECT points FROM tournament_entries WHERE tournament_id = $t AND player = $p)
                WHERE id = $p AND tournament_id = $t
                """, tx, ("$t", tournament), ("$p", player));
        }
    }

    /// <summary>The fees the tournament holds now, in paise (what was taken less what was given back).</summary>
    public static long FeesPaise(DbConnection c, string id, DbTransaction? tx = null) => Convert.ToInt64(Database.Scalar(c,
        "SELECT COALESCE(-SUM(recharge_delta + win_delta), 0) FROM ledger WHERE ref = $t AND kind IN ($fee, $refund)", tx,
        ("$t", id), ("$fee", Money.Ledger.TournamentFee), ("$refund", TournamentLedger.Refund)), CultureInfo.InvariantCulture);

    /// <summary>
    /// The prize pool in paise: the fees less the commission, up to the operator's pool; a guaranteed pool in full.
    /// </summary>
    public static long PoolPaise(TournamentRow t, long feesPaise, decimal commissionPercent)
    {
        var most = Amounts.Paise(t.Detail.PrizePool);
        return t.Format.Guaranteed ? most : Math.Min(most, (long)decimal.Floor(feesPaise * (100m - commissionPercent) / 100m));
    }

    /// <summary>The finished tournament no longer holds its players: they may join another, and show no points.</summary>
    public static void Release(DbConnection c, DbTransaction tx, string id) =>
        Database.Execute(c, "UPDATE players SET tournament_id = '', tournament_points = 0 WHERE tournament_id = $id", tx, ("$id", id));
}
