using System.Data.Common;
using Velmora.Server.Configuration;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Accounts;

/// <summary>
/// One live session per player. The token (256 random bits) is handed out once; only its SHA-256
/// digest is stored. A new login replaces it, a password change ends it.
/// </summary>
public sealed class Sessions(ServerOptions options) : ISessionCheck
{
    public const string PlayerHeader = SessionMiddleware.PlayerHeader;
    public const string TokenHeader = SessionMiddleware.TokenHeader;

    /// <summary>A fresh session for the player; <paramref name="ended"/> is the digest of the one it replaces, if any.</summary>
    public string Issue(DbConnection connection, DbTransaction tx, string recordId, out string? ended)
    {
        ended = Digest(connection, tx, recordId);
        var token = Ids.Token();
        var now = options.Clock.GetUtcNow();
        Database.Execute(connection,
            "UPDATE players SET session_hash = $h, session_issued_at = $at, last_login_at = $iso WHERE id = $id", tx,
            ("$h", Ids.Sha256(token)), ("$at", now.ToUnixTimeMilliseconds()), ("$iso", Clock.Iso(now)), ("$id", recordId));
        return token;
    }

    public string Issue(DbConnection connection, DbTransaction tx, string recordId) => Issue(connection, tx, recordId, out _);

    /// <summary>Ends the player's session; returns the digest it had, or null when there was none.</summary>
    public static string? End(DbConnection connection, DbTransaction tx, string recordId)
    {
        var ended = Digest(connection, tx, recordId);
        Database.Execute(connection, "UPDATE players SET session_hash = NULL, session_issued_at = NULL WHERE id = $id", tx,
            ("$id", recordId));
        return ended;
    }

    /// <summary>Ends the session with this digest, if it is still the player's; false when it was not.</summary>
    public static bool EndIf(DbConnection connection, DbTransaction tx, string recordId, string digest) =>
        Database.Execute(connection,
            "UPDATE players SET session_hash = NULL, session_issued_at = NULL WHERE id = $id AND session_hash = $h", tx,
            ("$id", recordId), ("$h", digest)) > 0;

    private static string? Digest(DbConnection connection, DbTransaction tx, string recordId) =>
        Database.Scalar(connection, "SELECT session_hash FROM players WHERE id = $id", tx, ("$id", recordId)) as string;

    /// <summary>
    /// Null while the session with this digest is the player's live one; otherwise how it ended, as far as the row
    /// tells: another session in its place is a login elsewhere, none at all a password reset (a logout's own
    /// program closes its connection itself), the same one past its lifetime an expiry.
    /// </summary>
    public string? EndOf(DbConnection connection, DbTransaction? tx, string recordId, string digest)
    {
        using var command = Database.Command(connection, "SELECT session_hash, session_issued_at FROM players WHERE id = $id", tx, ("$id", recordId));
        using var reader = command.ExecuteReader();
        if (!reader.Read() || reader.IsDBNull(0) || reader.IsDBNull(1))
        {
            return SessionEnd.PasswordReset;
        }
        if (digest.Length == 0 || !Ids.SameDigest(reader.GetString(0), digest))
        {
            return SessionEnd.OtherLogin;
        }
        var issued = DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1));
        return options.Clock.GetUtcNow() - issued > options.SessionLifetime ? SessionEnd.Expired : null;
    }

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
