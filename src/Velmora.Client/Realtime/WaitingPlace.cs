namespace Velmora.Client.Realtime;

/// <summary>Where the player waits on the game server, which decides what a reconnection sends.</summary>
public enum WaitingPlace
{
    /// <summary>Nowhere: a reconnection sends nothing.</summary>
    None,
    /// <summary>Searching for a match: a reconnection asks for the same match again (the server keeps one place).</summary>
    Matchmaking,
    /// <summary>In a private room: a reconnection rejoins it.</summary>
    Room,
    /// <summary>Playing: a reconnection sends nothing; the server's match state rebuilds the board.</summary>
    Match,
}
