using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Velmora.SocketIO.Adapter;
using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO;

/// <summary>
/// A Socket.IO namespace ("/" or e.g. "/admin"): its middleware, its connection handlers, its sockets and rooms.
/// Configure it before clients connect; the registration methods are safe to call at any time.
/// </summary>
public sealed class SocketIONamespace : ILocalSockets
{
    private readonly ConcurrentDictionary<string, SocketIOSocket> sockets = new(StringComparer.Ordinal);
    private volatile Func<SocketIOSocket, CancellationToken, ValueTask<SocketIOConnectError?>>[] middleware = [];
    private volatile Action<SocketIOSocket>[] connectionHandlers = [];
    private readonly Lock gate = new();

    [ThreadStatic] private static List<string>? targetBuffer;

    internal SocketIONamespace(SocketIOServer server, string name)
    {
        Server = server;
        Name = name;
        NameUtf8 = System.Text.Encoding.UTF8.GetBytes(name);
        Adapter = server.Options.AdapterFactory?.Invoke(this) ?? new InMemoryAdapter(this);
    }

    /// <summary>The namespace name, starting with "/".</summary>
    public string Name { get; }

    public SocketIOServer Server { get; }

    internal byte[] NameUtf8 { get; }

    /// <summary>Rooms and broadcasting for this namespace.</summary>
    public ISocketIOAdapter Adapter { get; }

    /// <summary>Sockets of this process connected to this namespace now.</summary>
    public IReadOnlyCollection<SocketIOSocket> Sockets => (IReadOnlyCollection<SocketIOSocket>)sockets.Values;

    public int SocketCount => sockets.Count;

    public bool TryGetSocket(string id, out SocketIOSocket socket) => sockets.TryGetValue(id, out socket!);

    bool ILocalSockets.HasSocket(string id) => sockets.ContainsKey(id);

    /// <summary>
    /// Adds a middleware, run in order for each CONNECT before the socket is connected. It may fill
    /// <see cref="SocketIOSocket.Data"/>; returning an error refuses the connection with that CONNECT_ERROR payload,
    /// returning null lets the next one decide. One that throws refuses with "server error" and is logged.
    /// </summary>
    public SocketIONamespace Use(Func<SocketIOSocket, CancellationToken, ValueTask<SocketIOConnectError?>> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        lock (gate)
        {
            middleware = [.. middleware, step];
        }
        return this;
    }

    /// <summary>Adds a handler run for each connected socket (register its event handlers here).</summary>
    public SocketIONamespace OnConnection(Action<SocketIOSocket> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (gate)
        {
            connectionHandlers = [.. connectionHandlers, handler];
        }
        return this;
    }

    /// <summary>Broadcast to the sockets of a room (or, given a socket id, to that socket).</summary>
    public SocketIOBroadcast To(string room) => new(this, [room], []);

    /// <summary>Broadcast to every socket except those of a room (or that socket).</summary>
    public SocketIOBroadcast Except(string room) => new(this, [], [room]);

    /// <summary>Emits to every socket of the namespace.</summary>
    public void Emit(string eventName, params object?[] args) => new SocketIOBroadcast(this, [], []).Emit(eventName, args);

    /// <summary>Hands a packet to the target's sockets in this process (what an adapter calls).</summary>
    public void DeliverLocally(EncodedPacket packet, BroadcastTarget target)
    {
        var ids = targetBuffer ??= [];
        ids.Clear();
        CollectTargets(target, ids);
        foreach (var id in ids)
        {
            if (sockets.TryGetValue(id, out var socket))
            {
                socket.SendPacket(packet);
            }
        }
        ids.Clear();
    }

    internal IReadOnlyList<string> LocalTargets(BroadcastTarget target)
    {
        var ids = new List<string>();
        CollectTargets(target, ids);
        return ids;
    }

    private void CollectTargets(BroadcastTarget target, List<string> into)
    {
        if (target.Rooms.Count > 0 && (Adapter as InMemoryAdapter ?? (Adapter as ILocalRoomsAdapter)?.LocalRooms) is { } memory)
        {
            memory.Collect(target, into);
            return;
        }
        HashSet<string>? excluded = null;
        if (target.Except.Count > 0)
        {
            excluded = new HashSet<string>(StringComparer.Ordinal);
            foreach (var room in target.Except)
            {
                excluded.Add(room);
                excluded.UnionWith(Adapter.SocketsIn(room));
            }
        }
        if (target.Rooms.Count == 0)
        {
            foreach (var id in sockets.Keys)
            {
                if (excluded is null || !excluded.Contains(id))
                {
                    into.Add(id);
                }
            }
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var room in target.Rooms)
        {
            if (sockets.ContainsKey(room) && seen.Add(room) && (excluded is null || !excluded.Contains(room)))
            {
                into.Add(room);
            }
            foreach (var id in Adapter.SocketsIn(room))
            {
                if (seen.Add(id) && (excluded is null || !excluded.Contains(id)))
                {
                    into.Add(id);
                }
            }
        }
    }

    internal bool HasMiddleware => middleware.Length > 0;

    internal async ValueTask<SocketIOConnectError?> RunMiddlewareAsync(SocketIOSocket socket, CancellationToken ct)
    {
        foreach (var step in middleware)
        {
            SocketIOConnectError? error;
            try
            {
                error = await step(socket, ct);
            }
            catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
            {
                Server.Logger.LogError(e, "Socket.IO middleware of {Namespace} failed", Name);
                return new SocketIOConnectError("server error");
            }
            if (error is not null)
            {
                return error;
            }
        }
        return null;
    }

    internal void Add(SocketIOSocket socket)
    {
        sockets[socket.Id] = socket;
    }

    internal void RunConnectionHandlers(SocketIOSocket socket)
    {
        foreach (var handler in connectionHandlers)
        {
            try
            {
                handler(socket);
            }
            catch (Exception e)
            {
                Server.Logger.LogError(e, "Socket.IO connection handler of {Namespace} failed for socket {Socket}", Name, socket.Id);
            }
        }
    }

    internal void Remove(SocketIOSocket socket)
    {
        sockets.TryRemove(new KeyValuePair<string, SocketIOSocket>(socket.Id, socket));
        Adapter.LeaveAll(socket.Id);
    }
}
