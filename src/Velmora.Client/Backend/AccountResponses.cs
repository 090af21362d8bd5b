namespace Velmora.Client.Backend;

/// <summary>Answer of the version check.</summary>
public sealed class GameVersion
{
    public string gameVersion = "";
}
