using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The colour a toggle of the selection screen stands for.</summary>
public sealed class GenericPlayerColorToggle : Component
{
    public PawnType PlayerColor { get; init; }
}
