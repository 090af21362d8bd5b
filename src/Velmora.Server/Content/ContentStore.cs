/*
 * Reads and writes the content that the operator can change, with settings holding the version and
 * notice and SQL tables holding the rest. Reads need just a connection, while writes take the
 * caller's transaction and leave the commit to the caller. Links and tournaments are upserted and
 * keep a position that fixes their order, whereas the game tables are replaced as a whole.
 * Tournament writes also touch the players table, because a player's tournament_id must not go on
 * pointing at a tournament that is over or deleted.
 */
using System.Data.Common;
using Velmora.Server.Storage;

namespace Velmora.Server.Content;

/// <summary>Reads and replaces the operator's content: version, tables, links, notice, tournaments.</summary>
public static class ContentStore
{
    /// <summary>
    /// Answered in place of the version while the maintenance setting is exactly "on", whatever
    /// version is stored.
    /// </summary>
    public const string Maintenance = "0000";
    public const string DefaultVersion = "1.0.7";

    public static readonly string[] TournamentStatuses = ["upcoming", "ongoing", "completed"];
    /// <summary>
    /// SaveTournament compares with this list exactly, case included: "ongoing" keeps the players
    /// attached, "completed" releases them.
    /// </summary>
    public static readonly string[] JoinableStatuses = ["upcoming", "ongoing"];

    /// <summary>The version the clients must have, or "0000" during maintenance.</summary>
    public static string AnsweredVersion(DbConnection c) =>
        Settings.Get(c, Settings.Maintenance) == "on" ? Maintenance : Settings.Get(c, Settings.GameVersion) ?? DefaultVersion;

    /// <summary>
    /// The table id breaks ties between equal fees, so the order stays the same from one read to
    /// the next.
    /// </summary>
    public static List<TableData> Tables(DbConnection c, DbTransaction? tx = null) =>
        Database.Query(c, "SELECT table_id, entry_fee, commission, prize_pool, online_players FROM game_tables ORDER BY entry_fee, table_id",
            r => new TableData(r.GetInt32(0), r.GetDouble(1), r.GetDouble(2), r.GetDouble(3), r.GetDouble(4)), tx);

    /// <summary>
    /// The sequence is first enumerated after the delete, so it must not be a lazy query over
    /// game_tables. An empty sequence leaves no tables at all.
    /// </summary>
    public static void ReplaceTables(DbConnection c, DbTransaction tx, IEnumerable<TableData> tables)
    {
        Database.Execute(c, "DELETE FROM game_tables", tx);
        foreach (var t in tables)
        {
            Database.Execute(c,
                "INSERT INTO game_tables (table_id, entry_fee, commission, prize_pool, online_players) VALUES ($id, $f, $c, $p, $o)",
                tx, ("$id", t.TableId), ("$f", t.EntryFee), ("$c", t.Commission), ("$p", t.PrizePool), ("$o", t.OnlinePlayers));
        }
    }

    /// <summary>
    /// A new link gets the highest position plus one and so comes last; changing the url of an
    /// existing name keeps its place and its id.
    /// </summary>
    public static List<LinkData> Links(DbConnection c, DbTransaction? tx = null) =>
        Database.Query(c, "SELECT id, name, url, last_updated, version FROM links ORDER BY position",
            r => new LinkData(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4)), tx);

    /// <summary>Adds a link or changes its url (bumping its version).</summary>
    public static void SetLink(DbConnection c, DbTransaction tx, string name, string url, TimeProvider clock) =>
        Database.Execute(c,
            """
            INSERT INTO links (id, position, name, url, last_updated, version)
            VALUES ($id, (SELECT COALESCE(MAX(position), 0) + 1 FROM links), $n, $u, $at, 0)
            ON CONFLICT (name) DO UPDATE SET url = excluded.url, last_updated = excluded.last_updated, version = links.version + 1
            """, tx, ("$id", Ids.RecordId()), ("$n", name), ("$u", url), ("$at", Clock.NowIso(clock)));

    /// <summary>
    /// False means that no link had this name.
    /// </summary>
    public static bool RemoveLink(DbConnection c, DbTransaction tx, string name) =>
        Database.Execute(c, "DELETE FROM links WHERE name = $n", tx, ("$n", name)) > 0;

    /// <summary>
    /// Settings never stored become empty strings, but the date stays null, because NoticeData
    /// drops the field from the JSON only when it is null.
    /// </summary>
    public static NoticeData Notice(DbConnection c) => new(
        Settings.Get(c, Settings.NoticeId) ?? "", Settings.Get(c, Settings.NoticeTitle) ?? "", Settings.Get(c, Settings.NoticeContent) ?? "",
        Settings.Get(c, Settings.NoticeUpdated));

    public static void SetNotice(DbConnection c, DbTransaction tx, string title, string content, TimeProvider clock)
    {
        // The id is created once and survives later edits, so a changed notice keeps its identity
        // and shows the change through its date.
        if (string.IsNullOrEmpty(Settings.Get(c, Settings.NoticeId, tx)))
        {
            Settings.Set(c, tx, Settings.NoticeId, Ids.RecordId());
        }
        Settings.Set(c, tx, Settings.NoticeTitle, title);
        Settings.Set(c, tx, Settings.NoticeContent, content);
        Settings.Set(c, tx, Settings.NoticeUpdated, Clock.NowIso(clock));
    }

    /// <summary>
    /// Columns are read by index, so the SELECT list and the constructor arguments must be changed
    /// together.
    /// </summary>
    public static List<TournamentDetail> Tournaments(DbConnection c, DbTransaction? tx = null) =>
        Database.Query(c,
            "SELECT id, name, start_date, end_date, entry_fee, prize_pool, players_joined, max_players, status FROM tournaments ORDER BY position",
            r => new TournamentDetail(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4),
                r.GetInt32(5), r.GetInt32(6), r.GetInt32(7), r.GetString(8)), tx);

    /// <summary>
    /// Loads the whole list and filters it in memory; null when no id matches exactly.
    /// </summary>
    public static TournamentDetail? Tournament(DbConnection c, string id, DbTransaction? tx = null) =>
        Tournaments(c, tx).FirstOrDefault(t => t.Id == id);

    /// <summary>Adds a tournament or replaces the one with the same id.</summary>
    public static void SaveTournament(DbConnection c, DbTransaction tx, TournamentDetail t)
    {
        // With positions 1, 2 and 4 stored, a new tournament gets 5. The update branch leaves
        // position out, so an edited tournament does not move in the list.
        Database.Execute(c,
            """
            INSERT INTO tournaments (id, position, name, start_date, end_date, entry_fee, prize_pool, players_joined, max_players, status)
            VALUES ($id, (SELECT COALESCE(MAX(position), 0) + 1 FROM tournaments), $n, $s, $e, $f, $p, $j, $m, $st)
            ON CONFLICT (id) DO UPDATE SET name = excluded.name, start_date = excluded.start_date, end_date = excluded.end_date,
                entry_fee = excluded.entry_fee, prize_pool = excluded.prize_pool, players_joined = excluded.players_joined,
                max_players = excluded.max_players, status = excluded.status
            """, tx, ("$id", t.Id), ("$n", t.Name), ("$s", t.StartDate), ("$e", t.EndDate), ("$f", t.EntryFee),
            ("$p", t.PrizePool), ("$j", t.PlayersJoined), ("$m", t.MaxPlayers), ("$st", t.Status));
        // Runs after every save with such a status, also when the tournament was already
        // completed; a repeat finds no players left to change.
        if (!JoinableStatuses.Contains(t.Status))
        {
            ReleasePlayers(c, tx, t.Id);
        }
    }

    public static bool RemoveTournament(DbConnection c, DbTransaction tx, string id)
    {
        // Players are released in the same transaction as the delete, so a rollback restores both.
        ReleasePlayers(c, tx, id);
        return Database.Execute(c, "DELETE FROM tournaments WHERE id = $id", tx, ("$id", id)) > 0;
    }

    /// <summary>A finished or removed tournament no longer holds its players, so they may join another.</summary>
    private static void ReleasePlayers(DbConnection c, DbTransaction tx, string id) =>
        Database.Execute(c, "UPDATE players SET tournament_id = '' WHERE tournament_id = $id", tx, ("$id", id));
}
