namespace Velmora.Server.Cli;

/// <summary>The flags of the standalone server and of its administration commands.</summary>
public static class ServerFlags
{
    /// <summary>The data folder when --data is not given.</summary>
    public const string DefaultDataDir = "velmora-data";
}
