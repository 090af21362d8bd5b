namespace Velmora.Client.Offline;

/// <summary>Pass-and-play, or the user against the bot.</summary>
public enum GameType
{
    Local = 0,
    WithBot = 1,
}
