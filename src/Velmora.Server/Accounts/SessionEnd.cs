namespace Velmora.Server.Accounts;

/// <summary>A session that has ended: whose, which one (the digest of its token) and why, as the game service tells its client.</summary>
public sealed record SessionEnd(string PlayerId, string Session, string Reason)
{
    public const string OtherLogin = "other_login";
    public const string PasswordReset = "password_reset";
    public const string Logout = "logout";

    /// <summary>Found past its lifetime when money was to move; nothing announces an expiry when it happens.</summary>
    public const string Expired = "expired";
}

/// <summary>
/// Where the account endpoints announce every session they end (a new login, a password reset, a logout), once
/// the change is committed; the game service closes the connections made with it.
/// </summary>
public sealed class SessionEnds
{
    public event Action<SessionEnd>? Ended;

    public void Tell(string playerId, string? session, string reason)
    {
        if (!string.IsNullOrEmpty(session))
        {
            Ended?.Invoke(new SessionEnd(playerId, session, reason));
        }
    }
}
