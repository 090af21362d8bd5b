using System.Data.Common;

namespace Velmora.Server.Security;

/// <summary>
/// Checks a request's session against the live one of its player. The accounts keep the sessions; the request guards
/// only ask, so that they need know nothing of where and how a session is stored.
/// </summary>
public interface ISessionCheck
{
    /// <summary>The caller when <paramref name="token"/> is the live session of the player with this public id; else null.</summary>
    Caller? CheckByPlayerId(DbConnection connection, string? playerId, string? token);
}
