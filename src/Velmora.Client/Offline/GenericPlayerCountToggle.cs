using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The number of players a toggle of the selection screen stands for.</summary>
public sealed class GenericPlayerCountToggle : Component
{
    public PlayerCount PlayerCount;
}
