namespace Velmora.Server.Storage;

public static partial class Schema
{
    /// <summary>
    /// Step 2: coin balances and the currency of ledger rows and matches.
    /// Coins are a currency of their own: their balances live apart from the rupee columns of
    /// players, so a database that held money keeps its rupees untouched, and the ledger and the
    /// matches say which currency each row moved. A player has a coin_balances row exactly when he
    /// has received the starting coins. Amounts are hundredths of a coin, like paise.
    /// </summary>
    private static Migration Step2 =>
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
            """);
}
