using System.Data.Common;
using Velmora.Server.Storage;

namespace Velmora.Server.Accounts;

/// <summary>The player a request was made for, once its session has been checked.</summary>
public sealed record Caller(string RecordId, string PlayerId, string Mobile);

/// <summary>
/// One live session per player. The token (256 random bits) is handed out once; only its SHA-256
/// digest is stored. A new login replaces it, a password change ends it.
/// </summary>
public sealed class Sessions(ServerOptions options)
{
    public const string PlayerHeader = "x-player-id";
    public const string TokenHeader = "x-session-token";

    public string Issue(DbConnection connection, DbTransaction tx, string recordId)
    {
        var token = Ids.Token();
        var now = options.Clock.GetUtcNow();
        Database.Execute(connection,
            "UPDATE players SET session_hash = $h, session_issued_at = $at, last_login_at = $iso WHERE id = $id", tx,
            ("$h", Ids.Sha256(token)), ("$at", now.ToUnixTimeMilliseconds()), ("$iso", Clock.Iso(now)), ("$id", recordId));
        return token;
    }

    public static void End(DbConnection connection, DbTransaction tx, string recordId) =>
        Database.Execute(connection, "UPDATE players SET session_hash = NULL, session_issued_at = NULL WHERE id = $id", tx,
            ("$id", recordId));

    private const string ByPlayerIdSql = "SELECT id, player_id, mobile, session_hash, session_issued_at FROM players WHERE player_id = $k";
    private const string ByRecordIdSql = "SELECT id, player_id, mobile, session_hash, session_issued_at FROM players WHERE id = $k";

    /// <summary>The caller if the token is the live session of the player that the query finds.</summary>
    private Caller? Check(DbConnection connection, string sql, string key, string? token)
    {
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(token))
        {
            return null;
        }
        using var command = Database.Command(connection, sql, null, ("$k", key));
        using var reader = command.ExecuteReader();
        if (!reader.Read() || reader.IsDBNull(3) || reader.IsDBNull(4))
        {
            return null;
        }
        var issued = DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4));
        if (options.Clock.GetUtcNow() - issued > options.SessionLifetime || !Ids.SameDigest(reader.GetString(3), Ids.Sha256(token)))
        {
            return null;
        }
        return new Caller(reader.GetString(0), reader.GetString(1), reader.GetString(2));
    }

    public Caller? CheckByPlayerId(DbConnection connection, string? playerId, string? token) =>
        Check(connection, ByPlayerIdSql, playerId ?? "", token);

    public Caller? CheckByRecordId(DbConnection connection, string recordId, string? token) =>
        Check(connection, ByRecordIdSql, recordId, token);
}
