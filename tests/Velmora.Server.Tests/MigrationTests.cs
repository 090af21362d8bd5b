/*
 * Checks how a database is brought up to the current schema: by several nodes at once, by a later
 * start, and from an older file with no record of its steps. Initialize does the work, and the
 * schema_migrations table shows which steps were taken. Each test has its own folder, which is
 * deleted afterwards.
 */
using Velmora.Server.Storage;

namespace Velmora.Server.Tests;

/// <summary>The schema's steps run once per database, on SQLite and on PostgreSQL alike.</summary>
public sealed class MigrationTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-migrations-" + Guid.NewGuid().ToString("N"));

    public MigrationTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Nodes_starting_together_take_every_step_once_and_a_later_start_takes_none()
    {
        var nodes = Enumerable.Range(0, 4).Select(_ => TestDatabase.Open(folder)).ToList();
        // Four separate database objects on the same folder start on pool threads, so they compete
        // for the same steps.
        await Task.WhenAll(nodes.Select(n => Task.Run(n.Initialize)));
        TestDatabase.Open(folder).Initialize();

        var taken = nodes[0].Read(c => Database.Query(c, "SELECT version FROM schema_migrations ORDER BY version", r => r.GetInt64(0)));
        // The rows are compared as a list, so a step recorded twice fails just as a missing one
        // does.
        Assert.Equal(Schema.Migrations.Select(m => (long)m.Version), taken);
        foreach (var node in nodes)
        {
            // Pooled connections keep a database file open, which can stop Dispose from deleting
            // the folder.
            node.ClosePooledConnections();
        }
    }

    [Fact]
    public void Steps_are_numbered_upwards_from_one_in_the_order_they_run()
    {
        // Areas number their steps in blocks of their own (the game service's from 10), so gaps between blocks are expected.
        var versions = Schema.Migrations.Select(m => m.Version).ToList();
        Assert.Equal(1, versions[0]);
        // Pairs each version with the next: 1, 2, 10 gives (1, 2) and (2, 10). The strict
        // comparison also refuses a repeated number.
        Assert.All(versions.Zip(versions.Skip(1)), pair => Assert.True(pair.First < pair.Second, $"step {pair.Second} follows step {pair.First}"));
        Assert.All(Schema.Migrations, m => Assert.False(string.IsNullOrWhiteSpace(m.SqlFor(DatabaseKind.Postgres))));
    }

    [Fact]
    public void A_sqlite_file_made_before_the_steps_were_recorded_keeps_its_data()
    {
        // As the backend left a file when it created its tables at every start.
        var database = new Database(folder);
        using (var connection = database.Open())
        {
            // Runs the first step's SQL directly instead of through Initialize, so the tables
            // exist before any step is recorded.
            Database.Execute(connection, Schema.Migrations[0].Sqlite);
            Database.Execute(connection, "INSERT INTO settings (key, value) VALUES ('game_version', '1.0.6')");
        }
        database.Initialize();

        // Initialize must accept the existing tables, keep the stored version and record step 1
        // exactly once.
        Assert.Equal("1.0.6", database.Read(c => Settings.Get(c, Settings.GameVersion)));
        Assert.Equal(1L, database.Read(c => Database.Scalar(c, "SELECT COUNT(*) FROM schema_migrations WHERE version = 1")));
        database.ClosePooledConnections();
    }
}
