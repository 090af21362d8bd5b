namespace Velmora.Client.Realtime;

/// <summary>What the connection tells the player where they wait (matchmaking panel, room panel, lobby).</summary>
public static class ConnectionNotice
{
    /// <summary>The server closed this connection because another program of the player took the seat.</summary>
    public const string AnotherDevice = "You are playing on another device.";
    public const string Lost = "Connection lost. Reconnecting…";
    public const string Unreachable = "Cannot reach the game server. Retrying…";
    public const string Refused = "The game server refused the connection. Please log in again.";
    /// <summary>The session ended by a password reset.</summary>
    public const string PasswordChanged = "Your password was changed. Please log in again.";
    /// <summary>The session ended for another reason (a logout elsewhere, its lifetime over).</summary>
    public const string SessionOver = "Your session has ended. Please log in again.";
    /// <summary>An empty notice clears the last one (the connection is back).</summary>
    public const string Restored = "";
}
