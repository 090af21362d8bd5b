namespace Velmora.Server.Storage;

public static partial class Schema
{
    /// <summary>
    /// Step 5: tournament format, standings and closing; the tournament of a match.
    /// A tournament is played: its format beside the content columns (an empty prize table is the default one),
    /// each entry's points, matches and prize, and the tournament a match was played for. closed_at is set once,
    /// by the one transaction that pays the prizes or refunds the fees.
    /// </summary>
    private static Migration Step5 =>
        new(5, "tournament format, standings and closing; the tournament of a match",
            Sqlite: """
            ALTER TABLE tournaments ADD COLUMN table_size INTEGER NOT NULL DEFAULT 2;
            ALTER TABLE tournaments ADD COLUMN match_cap INTEGER NOT NULL DEFAULT 10;
            ALTER TABLE tournaments ADD COLUMN min_players INTEGER NOT NULL DEFAULT 2;
            ALTER TABLE tournaments ADD COLUMN prize_table TEXT NOT NULL DEFAULT '';
            ALTER TABLE tournaments ADD COLUMN guaranteed INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE tournaments ADD COLUMN cancelled INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE tournaments ADD COLUMN closed_at TEXT;
            ALTER TABLE tournament_entries ADD COLUMN points INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE tournament_entries ADD COLUMN matches_played INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE tournament_entries ADD COLUMN points_at TEXT NOT NULL DEFAULT '';
            ALTER TABLE tournament_entries ADD COLUMN prize_paise INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE matches ADD COLUMN tournament_id TEXT NOT NULL DEFAULT '';
            """,
            Postgres: """
            ALTER TABLE tournaments ADD COLUMN IF NOT EXISTS table_size BIGINT NOT NULL DEFAULT 2;
            ALTER TABLE tournaments ADD COLUMN IF NOT EXISTS match_cap BIGINT NOT NULL DEFAULT 10;
            ALTER TABLE tournaments ADD COLUMN IF NOT EXISTS min_players BIGINT NOT NULL DEFAULT 2;
            ALTER TABLE tournaments ADD COLUMN IF NOT EXISTS prize_table TEXT NOT NULL DEFAULT '';
            ALTER TABLE tournaments ADD COLUMN IF NOT EXISTS guaranteed BIGINT NOT NULL DEFAULT 0;
            ALTER TABLE tournaments ADD COLUMN IF NOT EXISTS cancelled BIGINT NOT NULL DEFAULT 0;
            ALTER TABLE tournaments ADD COLUMN IF NOT EXISTS closed_at TEXT;
            ALTER TABLE tournament_entries ADD COLUMN IF NOT EXISTS points BIGINT NOT NULL DEFAULT 0;
            ALTER TABLE tournament_entries ADD COLUMN IF NOT EXISTS matches_played BIGINT NOT NULL DEFAULT 0;
            ALTER TABLE tournament_entries ADD COLUMN IF NOT EXISTS points_at TEXT NOT NULL DEFAULT '';
            ALTER TABLE tournament_entries ADD COLUMN IF NOT EXISTS prize_paise BIGINT NOT NULL DEFAULT 0;
            ALTER TABLE matches ADD COLUMN IF NOT EXISTS tournament_id TEXT NOT NULL DEFAULT '';
            """);
}
