namespace Velmora.Client.Realtime;

/// <summary>
/// The server's word that the session this connection was made with has ended (<c>SESSION_ENDED</c>, just before
/// it closes the connection): why, and what the player is told.
/// </summary>
public static class SessionEnd
{
    public const string EventName = "SESSION_ENDED";

    public const string OtherLogin = "other_login";
    public const string PasswordReset = "password_reset";
    public const string Logout = "logout";

    /// <summary>The reason the event carries; "" when it carries none the client can read (the event is still heeded).</summary>
    public static string ReasonOf(string argumentsText)
    {
        try
        {
            return Payload.FirstObject(argumentsText) is { } o ? Payload.TextOr(o, "reason", "") : "";
        }
        catch (PayloadException)
        {
            return "";
        }
    }

    public static string Notice(string reason) => reason switch
    {
        OtherLogin => ConnectionNotice.AnotherDevice,
        PasswordReset => ConnectionNotice.PasswordChanged,
        _ => ConnectionNotice.SessionOver,
    };
}
