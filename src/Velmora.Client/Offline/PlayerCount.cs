namespace Velmora.Client.Offline;

/// <summary>How many players sit at the offline board; the values are the counts.</summary>
public enum PlayerCount
{
    Two = 2,
    Three = 3,
    Four = 4,
}
