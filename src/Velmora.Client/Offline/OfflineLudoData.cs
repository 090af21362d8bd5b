namespace Velmora.Client.Offline;

/// <summary>What the lobby hands to the offline scene.</summary>
public static class OfflineLudoData
{
    /// <summary>True for one player against the bot, false for pass-and-play.</summary>
    public static bool _botMode;
}
