using System.Text.RegularExpressions;
using Npgsql;

namespace Velmora.Server.Storage;

/// <summary>
/// A PostgreSQL address as operators write it: postgres://user:password@host:port/database, with
/// the optional query keys schema (the tables live in that schema, made if missing), sslmode and
/// pool (the most connections one node opens). Anything else in it is refused.
/// </summary>
public sealed partial class PostgresUrl
{
    private PostgresUrl(string connectionString, string? schema, string description)
    {
        ConnectionString = connectionString;
        Schema = schema;
        Description = description;
    }

    /// <summary>The driver's connection string; it holds the password, so it is never logged.</summary>
    public string ConnectionString { get; }

    public string? Schema { get; }

    /// <summary>Host, port, database and schema, without the user's credentials.</summary>
    public string Description { get; }

    public static bool IsPostgres(string? url) =>
        url is not null && (url.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) ||
                            url.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase));

    public static PostgresUrl Parse(string url)
    {
        if (!IsPostgres(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
        {
            throw new ArgumentException("The database must be a postgres://user:password@host:port/name address.");
        }
        var database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length == 0)
        {
            throw new ArgumentException("The postgres:// address names no database (postgres://user:password@host:port/name).");
        }
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = database,
            // The game loop writes synchronously; a short wait for a pooled connection keeps it from hanging.
            Timeout = 15,
            CommandTimeout = 30,
        };
        var userInfo = uri.UserInfo;
        if (userInfo.Length > 0)
        {
            var colon = userInfo.IndexOf(':');
            builder.Username = Uri.UnescapeDataString(colon < 0 ? userInfo : userInfo[..colon]);
            if (colon >= 0)
            {
                builder.Password = Uri.UnescapeDataString(userInfo[(colon + 1)..]);
            }
        }
        string? schema = null;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]);
            switch (key)
            {
                case "schema" when SchemaName().IsMatch(value):
                    schema = value;
                    builder.SearchPath = value;
                    break;
                case "schema":
                    throw new ArgumentException("The schema of a postgres:// address is lower-case letters, digits and _ (at most 63).");
                case "sslmode" when Enum.TryParse<SslMode>(value, ignoreCase: true, out var mode):
                    builder.SslMode = mode;
                    break;
                case "pool" when int.TryParse(value, out var size) && size is >= 1 and <= 1000:
                    builder.MaxPoolSize = size;
                    break;
                default:
                    throw new ArgumentException($"The postgres:// address has an unknown or bad setting \"{Clean(key)}\" (schema, sslmode and pool are known).");
            }
        }
        var description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}" + (schema is null ? "" : $" (schema {schema})");
        return new PostgresUrl(builder.ConnectionString, schema, description);
    }

    private static string Clean(string text) => new(text.Where(ch => !char.IsControl(ch)).Take(40).ToArray());

    [GeneratedRegex("^[a-z_][a-z0-9_]{0,62}$")]
    private static partial Regex SchemaName();
}
