using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velmora.Server.Storage;

/// <summary>Which database engine holds the data.</summary>
public enum DatabaseKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// The backend's database: a SQLite file in the data folder (the default) or a PostgreSQL database
/// shared by several server nodes. Every store writes SQL with $name parameters and goes through
/// <see cref="Read{T}"/> and <see cref="WriteAsync{T}"/>; the differences stay in here.
/// SQLite: reads open a pooled connection each; writes run one at a time inside BEGIN IMMEDIATE
/// transactions (the in-process gate keeps writers from spinning on SQLITE_BUSY, the immediate lock
/// guards against other processes such as the admin command).
/// PostgreSQL: writes run as SERIALIZABLE transactions, so concurrent writers on any node behave as
/// if one ran after the other; a transaction the server aborts to keep that promise is run again.
/// </summary>
public sealed partial class Database
{
    public const string FileName = "velmora.db";

    /// <summary>
    /// How long a PostgreSQL write aborted by serialization conflicts keeps being run again. Eight writers
    /// on one player's rows can make a transaction lose a dozen races in a row; a player whose payment
    /// waits a little longer is better served than one told it failed when it would have succeeded.
    /// </summary>
    private static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(5);

    /// <summary>The longest pause between two attempts: enough to let a queue of competing writers drain.</summary>
    private const int MaxPauseMs = 100;

    private static readonly ConcurrentDictionary<string, string> PostgresSql = new(StringComparer.Ordinal);

    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly NpgsqlDataSource? postgres;
    private readonly string? postgresSchema;

    /// <summary>The SQLite file in <paramref name="dataDir"/>.</summary>
    public Database(string dataDir)
        : this(dataDir, null)
    {
    }

    /// <summary>
    /// The PostgreSQL database named by <paramref name="url"/> (postgres://user:password@host:port/name),
    /// or the SQLite file in <paramref name="dataDir"/> when it is null or empty.
    /// </summary>
    public Database(string dataDir, string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Kind = DatabaseKind.Sqlite;
            Path = System.IO.Path.Combine(dataDir, FileName);
            Description = "SQLite " + System.IO.Path.GetFullPath(Path);
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
            return;
        }
        var target = PostgresUrl.Parse(url);
        Kind = DatabaseKind.Postgres;
        Path = "";
        Description = target.Description;
        postgresSchema = target.Schema;
        connectionString = target.ConnectionString;
        postgres = NpgsqlDataSource.Create(connectionString);
    }

    public DatabaseKind Kind { get; }

    /// <summary>The SQLite file; empty for PostgreSQL.</summary>
    public string Path { get; }

    /// <summary>What the log may say about the database (never a password).</summary>
    public string Description { get; }

    /// <summary>Brings the schema up to the newest migration; the SQLite file is owner-only and in WAL mode.</summary>
    public void Initialize()
    {
        if (Kind == DatabaseKind.Postgres)
        {
            Migrations.Apply(this, postgresSchema);
            return;
        }
        // SQLite gives the -wal and -shm files the mode of the database file, so an owner-only
        // database (made before SQLite opens it) keeps them owner-only too.
        OwnerOnlyFiles.Prepare(Path);
        OwnerOnlyFiles.NarrowIfPresent(Path + "-wal");
        OwnerOnlyFiles.NarrowIfPresent(Path + "-shm");
        using (var connection = Open())
        {
            Execute(connection, "PRAGMA journal_mode=WAL;");
        }
        Migrations.Apply(this, null);
    }

    /// <summary>Closes the idle pooled connections (when the host stops).</summary>
    public void ClosePooledConnections()
    {
        if (postgres is not null)
        {
            postgres.Dispose();
            return;
        }
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public DbConnection Open()
    {
        if (postgres is not null)
        {
            return postgres.OpenConnection();
        }
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    public T Read<T>(Func<DbConnection, T> work)
    {
        using var connection = Open();
        return work(connection);
    }

    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        if (Kind == DatabaseKind.Postgres)
        {
            return await WritePostgresAsync(work);
        }
        // SQLite waits for its one writer the same blocking way as WriteSync: the game service writes
        // through WriteSync from pool threads, and a gate handed to an asynchronous waiter would then
        // need a pool thread that may not come.
        return WriteSync(work);
    }

    /// <summary>Synchronous write for the admin command, start-up seeding and the game loop.</summary>
    public T WriteSync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        if (Kind == DatabaseKind.Postgres)
        {
            return WritePostgres(work);
        }
        writeGate.Wait();
        try
        {
            return WriteSqlite(work);
        }
        finally
        {
            writeGate.Release();
        }
    }

    private T WriteSqlite<T>(Func<DbConnection, DbTransaction, T> work)
    {
        using var connection = (SqliteConnection)Open();
        using var tx = connection.BeginTransaction(deferred: false);
        var result = work(connection, tx);
        tx.Commit();
        return result;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in a SERIALIZABLE transaction, again from the start when
    /// PostgreSQL aborts it for a conflict with a concurrent one (the aborted attempt left nothing).
    /// </summary>
    private async Task<T> WritePostgresAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        var started = Environment.TickCount64;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await postgres!.OpenConnectionAsync();
                await using var tx = await connection.BeginTransactionAsync(IsolationLevel.Serializable);
                var result = work(connection, tx);
                await tx.CommitAsync();
                return result;
            }
            catch (PostgresException e) when (IsConflict(e) && Pause(attempt, started) is var pause and > 0)
            {
                await Task.Delay(pause);
            }
        }
    }

    private T WritePostgres<T>(Func<DbConnection, DbTransaction, T> work)
    {
        var started = Environment.TickCount64;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var connection = postgres!.OpenConnection();
                using var tx = connection.BeginTransaction(IsolationLevel.Serializable);
                var result = work(connection, tx);
                tx.Commit();
                return result;
            }
            catch (PostgresException e) when (IsConflict(e) && Pause(attempt, started) is var pause and > 0)
            {
                Thread.Sleep(pause);
            }
        }
    }

    /// <summary>
    /// Milliseconds to wait before attempt <paramref name="attempt"/> + 1, or 0 once the write has been tried
    /// for <see cref="RetryFor"/> since <paramref name="started"/> (a monotonic tick count). The pause grows
    /// twofold per lost race up to <see cref="MaxPauseMs"/> and is drawn at random below that bound, so the
    /// writers that collided spread out instead of colliding again at the same moment.
    /// </summary>
    private static int Pause(int attempt, long started)
    {
        if (Environment.TickCount64 - started >= RetryFor.TotalMilliseconds)
        {
            return 0;
        }
        var bound = Math.Min(MaxPauseMs, 2 << Math.Min(attempt, 10));
        return Random.Shared.Next(1, bound + 1);
    }

    /// <summary>Serialization failure, deadlock, or a unique key taken by a transaction that committed meanwhile.</summary>
    private static bool IsConflict(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation;

    public static int Execute(DbConnection connection, string sql, DbTransaction? tx = null, params (string Name, object? Value)[] args)
    {
        using var command = Command(connection, sql, tx, args);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(DbConnection connection, string sql, DbTransaction? tx = null, params (string Name, object? Value)[] args)
    {
        using var command = Command(connection, sql, tx, args);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// A command for either engine. The SQL is the program's own text with $name parameters;
    /// PostgreSQL's driver spells them @name, so they are renamed there (values are never spliced in).
    /// </summary>
    public static DbCommand Command(DbConnection connection, string sql, DbTransaction? tx, params (string Name, object? Value)[] args)
    {
        var command = connection.CreateCommand();
        var postgresConnection = connection is NpgsqlConnection;
        command.CommandText = postgresConnection ? PostgresSql.GetOrAdd(sql, s => DollarParameter().Replace(s, "@$1")) : sql;
        command.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = postgresConnection ? name.TrimStart('$') : name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static List<T> Query<T>(DbConnection connection, string sql, Func<DbDataReader, T> map, DbTransaction? tx = null, params (string Name, object? Value)[] args)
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

    [GeneratedRegex(@"\$([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex DollarParameter();
}
