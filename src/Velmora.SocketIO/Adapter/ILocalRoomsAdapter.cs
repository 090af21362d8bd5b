namespace Velmora.SocketIO.Adapter;

/// <summary>
/// An adapter that keeps this process's room members in an <see cref="InMemoryAdapter"/> (as one spanning
/// several processes does): the namespace then resolves local targets through it as quickly as without one.
/// </summary>
public interface ILocalRoomsAdapter
{
    InMemoryAdapter LocalRooms { get; }
}
