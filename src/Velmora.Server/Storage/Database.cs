using Microsoft.Data.Sqlite;

namespace Velmora.Server.Storage;

/// <summary>
/// The SQLite file. Reads open a pooled connection each; writes run one at a time inside
/// BEGIN IMMEDIATE transactions (the in-process gate keeps writers from spinning on SQLITE_BUSY,
/// the immediate lock guards against other processes such as the admin command).
/// </summary>
public sealed class Database
{
    public const string FileName = "velmora.db";

    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public Database(string dataDir)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    /// <summary>Creates the schema if needed and switches the file to WAL mode; the files are owner-only.</summary>
    public void Initialize()
    {
        // SQLite gives the -wal and -shm files the mode of the database file, so an owner-only
        // database (made before SQLite opens it) keeps them owner-only too.
        OwnerOnlyFiles.Prepare(Path);
        OwnerOnlyFiles.NarrowIfPresent(Path + "-wal");
        OwnerOnlyFiles.NarrowIfPresent(Path + "-shm");
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode=WAL;");
        using var tx = connection.BeginTransaction(deferred: false);
        Execute(connection, Schema.Sql, tx);
        tx.Commit();
    }

    /// <summary>Closes the idle pooled connections of this file (when the host stops).</summary>
    public void ClosePooledConnections()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    public T Read<T>(Func<SqliteConnection, T> work)
    {
        using var connection = Open();
        return work(connection);
    }

    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work) => Task.FromResult(WriteSync(work));

    /// <summary>Synchronous write for the admin command and start-up seeding.</summary>
    public T WriteSync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        writeGate.Wait();
        try
        {
            return Write(work);
        }
        finally
        {
            writeGate.Release();
        }
    }

    private T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using var connection = Open();
        using var tx = connection.BeginTransaction(deferred: false);
        var result = work(connection, tx);
        tx.Commit();
        return result;
    }

    public static int Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null, params (string Name, object? Value)[] args)
    {
        using var command = Command(connection, sql, tx, args);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? tx = null, params (string Name, object? Value)[] args)
    {
        using var command = Command(connection, sql, tx, args);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public static SqliteCommand Command(SqliteConnection connection, string sql, SqliteTransaction? tx, params (string Name, object? Value)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return command;
    }

    public static List<T> Query<T>(SqliteConnection connection, string sql, Func<SqliteDataReader, T> map, SqliteTransaction? tx = null, params (string Name, object? Value)[] args)
    {
        using var command = Command(connection, sql, tx, args);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(map(reader));
        }
        return rows;
    }
}
