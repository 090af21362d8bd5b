namespace Velmora.Client.Realtime;

/// <summary>A search the server took up again for the player: its stake in rupees, its room size
/// and the message that says why the player is searching again.</summary>
public sealed record ResumedSearch(int Stake, int Players, string Message);
