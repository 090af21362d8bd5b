/*
 * Reads and writes string values by key in the settings table on the caller's connection, with the
 * keys as constants so that callers spell them alike.
 */
using System.Data.Common;

namespace Velmora.Server.Storage;

/// <summary>Named values kept in the settings table (version, maintenance, notice).</summary>
public static class Settings
{
    public const string GameVersion = "game_version";
    public const string Maintenance = "maintenance";
    public const string NoticeId = "notice_id";
    public const string NoticeTitle = "notice_title";
    public const string NoticeContent = "notice_content";
    public const string NoticeUpdated = "notice_updated";
    public const string Seeded = "seeded";

    /// <summary>
    /// Gives null when no row has the key; pass tx to read within a transaction.
    /// </summary>
    public static string? Get(DbConnection connection, string key, DbTransaction? tx = null) =>
        Database.Scalar(connection, "SELECT value FROM settings WHERE key = $key", tx, ("$key", key)) as string;

    /// <summary>
    /// An existing key has its value replaced, which relies on key being unique in the table.
    /// </summary>
    public static void Set(DbConnection connection, DbTransaction tx, string key, string value) =>
        Database.Execute(connection,
            "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            tx, ("$key", key), ("$value", value));
}
