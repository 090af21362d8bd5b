namespace Velmora.Server.Storage;

/// <summary>One step of the schema, with its SQL for each engine (null: the SQLite text serves both).</summary>
public sealed record Migration(int Version, string Name, string Sqlite, string? Postgres = null)
{
    public string SqlFor(DatabaseKind kind) => kind == DatabaseKind.Postgres ? Postgres ?? Sqlite : Sqlite;
}

/// <summary>
/// The tables of the backend as one list of numbered steps. Money columns ending in _paise hold
/// hundredths of a rupee. A database records the steps it has taken in schema_migrations; at every
/// start the missing ones run in order, each in its own transaction with its record, so a step is
/// taken once however many nodes start together. Steps are only ever appended, never edited.
/// </summary>
public static class Schema
{
    public static readonly IReadOnlyList<Migration> Migrations =
    [
        new(1, "accounts, money, content, tasks, referrals and matches",
            Sqlite: """
            CREATE TABLE IF NOT EXISTS settings (
                key TEXT PRIMARY KEY,
                value TEXT NOT NULL);

            CREATE TABLE IF NOT EXISTS players (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL UNIQUE,
                mobile TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                password_hash TEXT NOT NULL,
                profile_index INTEGER NOT NULL DEFAULT 0,
                recharge_paise INTEGER NOT NULL DEFAULT 0,
                win_paise INTEGER NOT NULL DEFAULT 0,
                upi TEXT NOT NULL DEFAULT '',
                bank_name TEXT NOT NULL DEFAULT '',
                bank_holder TEXT NOT NULL DEFAULT '',
                bank_account TEXT NOT NULL DEFAULT '',
                bank_ifsc TEXT NOT NULL DEFAULT '',
                tournament_id TEXT NOT NULL DEFAULT '',
                tournament_points INTEGER NOT NULL DEFAULT 0,
                referral_code TEXT NOT NULL UNIQUE,
                referred_by TEXT NOT NULL DEFAULT '',
                ancestors TEXT NOT NULL DEFAULT '[]',
                session_hash TEXT,
                session_issued_at INTEGER,
                last_login_at TEXT NOT NULL,
                created_at TEXT NOT NULL,
                updated_at TEXT NOT NULL);

            CREATE TABLE IF NOT EXISTS registrations (
                mobile TEXT PRIMARY KEY,
                password_hash TEXT NOT NULL,
                referred_by TEXT NOT NULL,
                created_at TEXT NOT NULL);

            CREATE TABLE IF NOT EXISTS otps (
                mobile TEXT NOT NULL,
                purpose TEXT NOT NULL,
                code_hash TEXT NOT NULL,
                expires_at INTEGER NOT NULL,
                attempts INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (mobile, purpose));

            CREATE TABLE IF NOT EXISTS ledger (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player TEXT NOT NULL,
                at TEXT NOT NULL,
                kind TEXT NOT NULL,
                ref TEXT NOT NULL,
                recharge_delta INTEGER NOT NULL,
                win_delta INTEGER NOT NULL,
                recharge_after INTEGER NOT NULL,
                win_after INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS ledger_player ON ledger (player);

            CREATE TABLE IF NOT EXISTS payments (
                order_id TEXT PRIMARY KEY,
                player TEXT NOT NULL,
                gateway TEXT NOT NULL,
                amount INTEGER NOT NULL,
                status TEXT NOT NULL,
                created_at TEXT NOT NULL,
                settled_at TEXT);

            CREATE TABLE IF NOT EXISTS withdrawals (
                id TEXT PRIMARY KEY,
                player TEXT NOT NULL,
                amount INTEGER NOT NULL,
                status TEXT NOT NULL,
                reason TEXT NOT NULL DEFAULT '',
                payout TEXT NOT NULL,
                created_at TEXT NOT NULL,
                decided_at TEXT);
            CREATE INDEX IF NOT EXISTS withdrawals_player ON withdrawals (player);

            CREATE TABLE IF NOT EXISTS game_tables (
                table_id INTEGER PRIMARY KEY,
                entry_fee REAL NOT NULL,
                commission REAL NOT NULL,
                prize_pool REAL NOT NULL,
                online_players REAL NOT NULL);

            CREATE TABLE IF NOT EXISTS links (
                id TEXT PRIMARY KEY,
                position INTEGER NOT NULL,
                name TEXT NOT NULL UNIQUE,
                url TEXT NOT NULL,
                last_updated TEXT NOT NULL,
                version INTEGER NOT NULL DEFAULT 0);

            CREATE TABLE IF NOT EXISTS tournaments (
                id TEXT PRIMARY KEY,
                position INTEGER NOT NULL,
                name TEXT NOT NULL,
                start_date TEXT NOT NULL,
                end_date TEXT NOT NULL,
                entry_fee INTEGER NOT NULL,
                prize_pool INTEGER NOT NULL,
                players_joined INTEGER NOT NULL,
                max_players INTEGER NOT NULL,
                status TEXT NOT NULL);

            CREATE TABLE IF NOT EXISTS tournament_entries (
                tournament_id TEXT NOT NULL,
                player TEXT NOT NULL,
                joined_at TEXT NOT NULL,
                PRIMARY KEY (tournament_id, player));

            CREATE TABLE IF NOT EXISTS match_results (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player TEXT NOT NULL,
                day TEXT NOT NULL,
                won INTEGER NOT NULL,
                played_at TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS match_results_player ON match_results (player, day);

            CREATE TABLE IF NOT EXISTS task_claims (
                player TEXT NOT NULL,
                day TEXT NOT NULL,
                task_id INTEGER NOT NULL,
                claimed_at TEXT NOT NULL,
                PRIMARY KEY (player, day, task_id));

            CREATE TABLE IF NOT EXISTS referral_earnings (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                earner TEXT NOT NULL,
                from_player_id TEXT NOT NULL,
                level INTEGER NOT NULL,
                amount_paise INTEGER NOT NULL,
                at TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS referral_earnings_earner ON referral_earnings (earner);

            CREATE TABLE IF NOT EXISTS matches (
                id TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                stake_paise INTEGER NOT NULL,
                prize_paise INTEGER NOT NULL,
                status TEXT NOT NULL,
                winner TEXT NOT NULL DEFAULT '',
                dice_commitment TEXT NOT NULL,
                started_at TEXT NOT NULL,
                ended_at TEXT);
            CREATE INDEX IF NOT EXISTS matches_status ON matches (status);

            CREATE TABLE IF NOT EXISTS match_players (
                match_id TEXT NOT NULL,
                player TEXT NOT NULL,
                seat INTEGER NOT NULL,
                from_recharge_paise INTEGER NOT NULL,
                from_win_paise INTEGER NOT NULL,
                PRIMARY KEY (match_id, player));
            
            """,
            Postgres: """
            CREATE TABLE IF NOT EXISTS settings (
                key TEXT PRIMARY KEY,
                value TEXT NOT NULL);

            CREATE TABLE IF NOT EXISTS players (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL UNIQUE,
                mobile TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                password_hash TEXT NOT NULL,
                profile_index BIGINT NOT NULL DEFAULT 0,
                recharge_paise BIGINT NOT NULL DEFAULT 0,
                win_paise BIGINT NOT NULL DEFAULT 0,
                upi TEXT NOT NULL DEFAULT '',
                bank_name TEXT NOT NULL DEFAULT '',
                bank_holder TEXT NOT NULL DEFAULT '',
                bank_account TEXT NOT NULL DEFAULT '',
                bank_ifsc TEXT NOT NULL DEFAULT '',
                tournament_id TEXT NOT NULL DEFAULT '',
                tournament_points BIGINT NOT NULL DEFAULT 0,
                referral_code TEXT NOT NULL UNIQUE,
                referred_by TEXT NOT NULL DEFAULT '',
                ancestors TEXT NOT NULL DEFAULT '[]',
                session_hash TEXT,
                session_issued_at BIGINT,
                last_login_at TEXT NOT NULL,
                created_at TEXT NOT NULL,
                updated_at TEXT NOT NULL);

            CREATE TABLE IF NOT EXISTS registrations (
                mobile TEXT PRIMARY KEY,
                password_hash TEXT NOT NULL,
                referred_by TEXT NOT NULL,
                created_at TEXT NOT NULL);

            CREATE TABLE IF NOT EXISTS otps (
                mobile TEXT NOT NULL,
                purpose TEXT NOT NULL,
                code_hash TEXT NOT NULL,
                expires_at BIGINT NOT NULL,
                attempts BIGINT NOT NULL DEFAULT 0,
                PRIMARY KEY (mobile, purpose));

            CREATE TABLE IF NOT EXISTS ledger (
                id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
                player TEXT NOT NULL,
                at TEXT NOT NULL,
                kind TEXT NOT NULL,
                ref TEXT NOT NULL,
                recharge_delta BIGINT NOT NULL,
                win_delta BIGINT NOT NULL,
                recharge_after BIGINT NOT NULL,
                win_after BIGINT NOT NULL);
            CREATE INDEX IF NOT EXISTS ledger_player ON ledger (player);

            CREATE TABLE IF NOT EXISTS payments (
                order_id TEXT PRIMARY KEY,
                player TEXT NOT NULL,
                gateway TEXT NOT NULL,
                amount BIGINT NOT NULL,
                status TEXT NOT NULL,
                created_at TEXT NOT NULL,
                settled_at TEXT);

            -- rowid: the order of the requests, which SQLite keeps by itself.
            CREATE TABLE IF NOT EXISTS withdrawals (
                rowid BIGINT GENERATED ALWAYS AS IDENTITY,
                id TEXT PRIMARY KEY,
                player TEXT NOT NULL,
                amount BIGINT NOT NULL,
                status TEXT NOT NULL,
                reason TEXT NOT NULL DEFAULT '',
                payout TEXT NOT NULL,
                created_at TEXT NOT NULL,
                decided_at TEXT);
            CREATE INDEX IF NOT EXISTS withdrawals_player ON withdrawals (player);

            CREATE TABLE IF NOT EXISTS game_tables (
                table_id BIGINT PRIMARY KEY,
                entry_fee DOUBLE PRECISION NOT NULL,
                commission DOUBLE PRECISION NOT NULL,
                prize_pool DOUBLE PRECISION NOT NULL,
                online_players DOUBLE PRECISION NOT NULL);

            CREATE TABLE IF NOT EXISTS links (
                id TEXT PRIMARY KEY,
                position BIGINT NOT NULL,
                name TEXT NOT NULL UNIQUE,
                url TEXT NOT NULL,
                last_updated TEXT NOT NULL,
                version BIGINT NOT NULL DEFAULT 0);

            CREATE TABLE IF NOT EXISTS tournaments (
                id TEXT PRIMARY KEY,
                position BIGINT NOT NULL,
                name TEXT NOT NULL,
                start_date TEXT NOT NULL,
                end_date TEXT NOT NULL,
                entry_fee BIGINT NOT NULL,
                prize_pool BIGINT NOT NULL,
                players_joined BIGINT NOT NULL,
                max_players BIGINT NOT NULL,
                status TEXT NOT NULL);

            CREATE TABLE IF NOT EXISTS tournament_entries (
                tournament_id TEXT NOT NULL,
                player TEXT NOT NULL,
                joined_at TEXT NOT NULL,
                PRIMARY KEY (tournament_id, player));

            CREATE TABLE IF NOT EXISTS match_results (
                id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
                player TEXT NOT NULL,
                day TEXT NOT NULL,
                won BIGINT NOT NULL,
                played_at TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS match_results_player ON match_results (player, day);

            CREATE TABLE IF NOT EXISTS task_claims (
                player TEXT NOT NULL,
                day TEXT NOT NULL,
                task_id BIGINT NOT NULL,
                claimed_at TEXT NOT NULL,
                PRIMARY KEY (player, day, task_id));

            CREATE TABLE IF NOT EXISTS referral_earnings (
                id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
                earner TEXT NOT NULL,
                from_player_id TEXT NOT NULL,
                level BIGINT NOT NULL,
                amount_paise BIGINT NOT NULL,
                at TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS referral_earnings_earner ON referral_earnings (earner);

            CREATE TABLE IF NOT EXISTS matches (
                id TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                stake_paise BIGINT NOT NULL,
                prize_paise BIGINT NOT NULL,
                status TEXT NOT NULL,
                winner TEXT NOT NULL DEFAULT '',
                dice_commitment TEXT NOT NULL,
                started_at TEXT NOT NULL,
                ended_at TEXT);
            CREATE INDEX IF NOT EXISTS matches_status ON matches (status);

            CREATE TABLE IF NOT EXISTS match_players (
                match_id TEXT NOT NULL,
                player TEXT NOT NULL,
                seat BIGINT NOT NULL,
                from_recharge_paise BIGINT NOT NULL,
                from_win_paise BIGINT NOT NULL,
                PRIMARY KEY (match_id, player));
            
            """),

        // Coins are a currency of their own: their balances live apart from the rupee columns of
        // players, so a database that held money keeps its rupees untouched, and the ledger and the
        // matches say which currency each row moved. A player has a coin_balances row exactly when he
        // has received the starting coins. Amounts are hundredths of a coin, like paise.
        new(2, "coin balances and the currency of ledger rows and matches",
            Sqlite: """
            ALTER TABLE ledger ADD COLUMN currency TEXT NOT NULL DEFAULT 'INR';
            ALTER TABLE matches ADD COLUMN currency TEXT NOT NULL DEFAULT 'INR';

            CREATE TABLE IF NOT EXISTS coin_balances (
                player TEXT PRIMARY KEY,
                recharge_hundredths INTEGER NOT NULL,
                win_hundredths INTEGER NOT NULL,
                daily_grant_day TEXT NOT NULL DEFAULT '',
                created_at TEXT NOT NULL,
                updated_at TEXT NOT NULL);
            """,
            Postgres: """
            ALTER TABLE ledger ADD COLUMN IF NOT EXISTS currency TEXT NOT NULL DEFAULT 'INR';
            ALTER TABLE matches ADD COLUMN IF NOT EXISTS currency TEXT NOT NULL DEFAULT 'INR';

            CREATE TABLE IF NOT EXISTS coin_balances (
                player TEXT PRIMARY KEY,
                recharge_hundredths BIGINT NOT NULL,
                win_hundredths BIGINT NOT NULL,
                daily_grant_day TEXT NOT NULL DEFAULT '',
                created_at TEXT NOT NULL,
                updated_at TEXT NOT NULL);
            """),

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
            """),
        // A finished (or called-off) match as its players may look it up: the whole record as JSON text, and one row
        // per human player for the history list. Written in the transaction that closes the match; removed after the
        // retention time, while match_results (matches played and won) stays.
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
            """),

        // A tournament is played: its format beside the content columns (an empty prize table is the default one),
        // each entry's points, matches and prize, and the tournament a match was played for. closed_at is set once,
        // by the one transaction that pays the prizes or refunds the fees.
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
            """),
    ];
}
