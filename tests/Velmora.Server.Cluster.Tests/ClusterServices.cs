namespace Velmora.Server.Cluster.Tests;

/// <summary>
/// What the tests of several server processes need: a PostgreSQL database (VELMORA_TEST_DATABASE), Redis
/// (VELMORA_TEST_REDIS, or redis-server to start one) and HAProxy. Without them the tests are skipped with the
/// reason, unless VELMORA_CLUSTER_REQUIRED=1 (as .ci/run sets): then they run and fail, so CI never passes them silently.
/// </summary>
public static class ClusterServices
{
    public const string RequiredVariable = "VELMORA_CLUSTER_REQUIRED";

    public static bool Required => Environment.GetEnvironmentVariable(RequiredVariable) == "1";

    public static string? PostgresUrl => Environment.GetEnvironmentVariable("VELMORA_TEST_DATABASE") is { Length: > 0 } url ? url : null;

    /// <summary>What is missing, as a sentence, or null when everything is there.</summary>
    public static string? Missing()
    {
        var missing = new List<string>();
        if (PostgresUrl is null)
        {
            missing.Add("PostgreSQL (set VELMORA_TEST_DATABASE to a postgres:// address of a throw-away database; .ci/start-postgres.sh makes one)");
        }
        if (Environment.GetEnvironmentVariable(TestSupport.TestRedis.Variable) is not { Length: > 0 } && !OnPath("redis-server"))
        {
            missing.Add("Redis (install redis-server or set VELMORA_TEST_REDIS)");
        }
        if (!OnPath("haproxy"))
        {
            missing.Add("HAProxy (install haproxy)");
        }
        return missing.Count == 0 ? null : "Needs " + string.Join(", ", missing) + ".";
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Concat(["/usr/sbin", "/usr/bin"])
        .Any(dir => File.Exists(Path.Combine(dir, program)));
}

/// <summary>A test of several server processes: skipped, with what is missing, when the services are not there and not required.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (!ClusterServices.Required && ClusterServices.Missing() is { } why)
        {
            Skip = why;
        }
    }
}
