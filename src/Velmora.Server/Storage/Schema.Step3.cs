namespace Velmora.Server.Storage;

public static partial class Schema
{
    /// <summary>
    /// Step 3: match states: a running match as its owning node last wrote it, fenced by an epoch.
    /// </summary>
    private static Migration Step3 =>
        new(3, "match states: a running match as its owning node last wrote it, fenced by an epoch",
            Sqlite: """
            CREATE TABLE IF NOT EXISTS match_states (
                match_id TEXT PRIMARY KEY,
                epoch INTEGER NOT NULL,
                owner TEXT NOT NULL,
                version INTEGER NOT NULL,
                state TEXT NOT NULL,
                updated_at TEXT NOT NULL);
            """,
            Postgres: """
            CREATE TABLE IF NOT EXISTS match_states (
                match_id TEXT PRIMARY KEY,
                epoch BIGINT NOT NULL,
                owner TEXT NOT NULL,
                version BIGINT NOT NULL,
                state TEXT NOT NULL,
                updated_at TEXT NOT NULL);
            """);
}
