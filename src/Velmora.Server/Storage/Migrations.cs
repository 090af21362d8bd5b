using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velmora.Server.Storage;

/// <summary>
/// Takes the steps of <see cref="Schema.Migrations"/> a database lacks. SQLite: under BEGIN
/// IMMEDIATE, so one process at a time. PostgreSQL: under a transaction-scoped advisory lock, so
/// nodes starting together wait for each other and the second finds the steps taken.
/// </summary>
public static class Migrations
{
    /// <summary>Key of the advisory lock that serialises schema changes on one PostgreSQL database.</summary>
    private const long PostgresLockKey = 0x56454C4D4F5241; // "VELMORA"

    private const string LedgerTable = """
        CREATE TABLE IF NOT EXISTS schema_migrations (
            version INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            applied_at TEXT NOT NULL)
        """;

    public static void Apply(Database database, string? postgresSchema)
    {
        foreach (var step in Schema.Migrations)
        {
            using var connection = database.Open();
            using var tx = Begin(connection);
            if (connection is NpgsqlConnection)
            {
                Database.Execute(connection, "SELECT pg_advisory_xact_lock($k)", tx, ("$k", PostgresLockKey));
                if (postgresSchema is not null)
                {
                    // The name was checked against ^[a-z_][a-z0-9_]*$ when the address was read.
                    Database.Execute(connection, $"CREATE SCHEMA IF NOT EXISTS \"{postgresSchema}\"", tx);
                }
            }
            Database.Execute(connection, LedgerTable, tx);
            var taken = Database.Scalar(connection, "SELECT 1 FROM schema_migrations WHERE version = $v", tx, ("$v", step.Version)) is not null;
            if (!taken)
            {
                Database.Execute(connection, step.SqlFor(database.Kind), tx);
                Database.Execute(connection, "INSERT INTO schema_migrations (version, name, applied_at) VALUES ($v, $n, $at)", tx,
                    ("$v", step.Version), ("$n", step.Name), ("$at", DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture)));
            }
            tx.Commit();
        }
    }

    private static DbTransaction Begin(DbConnection connection) => connection switch
    {
        SqliteConnection sqlite => sqlite.BeginTransaction(deferred: false),
        _ => connection.BeginTransaction(IsolationLevel.ReadCommitted),
    };
}
