namespace Velmora.Server.Storage;

public static partial class Schema
{
    /// <summary>
    /// Step 4: match records: the result, the seeds and every move of each match that ended.
    /// A finished (or called-off) match as its players may look it up: the whole record as JSON text, and one row
    /// per human player for the history list. Written in the transaction that closes the match; removed after the
    /// retention time, while match_results (matches played and won) stays.
    /// </summary>
    private static Migration Step4 =>
        new(4, "match records: the result, the seeds and every move of each match that ended",
            Sqlite: """
            CREATE TABLE IF NOT EXISTS match_records (
                match_id TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                status TEXT NOT NULL,
                started_at TEXT NOT NULL,
                ended_at TEXT NOT NULL,
                record TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS match_records_ended ON match_records (ended_at);

            CREATE TABLE IF NOT EXISTS match_record_players (
                match_id TEXT NOT NULL,
                player TEXT NOT NULL,
                ended_at TEXT NOT NULL,
                place INTEGER NOT NULL,
                money_paise INTEGER NOT NULL,
                PRIMARY KEY (match_id, player));
            CREATE INDEX IF NOT EXISTS match_record_players_player ON match_record_players (player, ended_at);
            """,
            Postgres: """
            CREATE TABLE IF NOT EXISTS match_records (
                match_id TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                status TEXT NOT NULL,
                started_at TEXT NOT NULL,
                ended_at TEXT NOT NULL,
                record TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS match_records_ended ON match_records (ended_at);

            CREATE TABLE IF NOT EXISTS match_record_players (
                match_id TEXT NOT NULL,
                player TEXT NOT NULL,
                ended_at TEXT NOT NULL,
                place BIGINT NOT NULL,
                money_paise BIGINT NOT NULL,
                PRIMARY KEY (match_id, player));
            CREATE INDEX IF NOT EXISTS match_record_players_player ON match_record_players (player, ended_at);
            """);
}
