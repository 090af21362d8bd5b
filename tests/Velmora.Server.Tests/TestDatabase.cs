using System.Diagnostics;
using Velmora.Server.Storage;

namespace Velmora.Server.Tests;

/// <summary>
/// Which database the server tests run on. Without VELMORA_TEST_DATABASE, the SQLite file of each
/// test's data folder; with it (a postgres:// address of a throw-away database), a schema of that
/// database per data folder, so that tests stay apart as they do with their own files and a server
/// restarted on the same folder finds its data again.
/// </summary>
public static class TestDatabase
{
    public const string Variable = "VELMORA_TEST_DATABASE";

    /// <summary>The PostgreSQL database the tests run on, or null for SQLite.</summary>
    public static string? PostgresUrl { get; } = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } url ? url : null;

    /// <summary>The database address for a server on <paramref name="dataDir"/>: null means its SQLite file.</summary>
    public static string? For(string dataDir)
    {
        if (PostgresUrl is null)
        {
            return null;
        }
        var schema = "t_" + Ids.Sha256(Path.GetFullPath(dataDir))[..24];
        return PostgresUrl + (PostgresUrl.Contains('?') ? "&" : "?") + "schema=" + schema;
    }

    /// <summary>The database a server on <paramref name="dataDir"/> uses, opened beside it.</summary>
    public static Database Open(string dataDir) => new(dataDir, For(dataDir));

    /// <summary>Points a server or admin process on <paramref name="dataDir"/> at the tests' database.</summary>
    public static void Pass(ProcessStartInfo start, string dataDir)
    {
        start.Environment.Remove("VELMORA_DATABASE");
        if (For(dataDir) is { } url)
        {
            start.Environment["VELMORA_DATABASE"] = url;
        }
    }

    /// <summary>Admin command arguments naming the tests' database, if it is not SQLite.</summary>
    public static IEnumerable<string> AdminArguments(string dataDir) => For(dataDir) is { } url ? ["--database", url] : [];
}
