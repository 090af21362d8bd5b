namespace Velmora.Server.Storage;

public static partial class Schema
{
    /// <summary>
    /// Step 1: accounts, money, content, tasks, referrals and matches.
    /// </summary>
    private static Migration Step1 =>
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
            
            """);
}
