namespace Velmora.SocketIO.Adapter;

/// <summary>
/// Who a broadcast reaches: the sockets in any of <see cref="Rooms"/> (every socket of the namespace when empty),
/// less those in any of <see cref="Except"/>. Every socket is in the room named by its own id.
/// </summary>
public sealed record BroadcastTarget(IReadOnlyList<string> Rooms, IReadOnlyList<string> Except)
{
    public static BroadcastTarget Everyone { get; } = new([], []);
}
