namespace Velmora.Client;

/// <summary>Answer of the version check.</summary>
public sealed class GameVersion
{
    public string gameVersion = "";
}
