using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The game type a toggle stands for; the mode itself comes from the lobby.</summary>
public sealed class GenericGameModeToggle : Component
{
    public GameType gameType;
}
