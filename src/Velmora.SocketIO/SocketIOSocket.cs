using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Velmora.SocketIO.Adapter;
using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO;

/// <summary>
/// One client's connection to one namespace. Sends may come from any thread; they leave in the order they were
/// made. Event handlers run one at a time, in the order the client sent the events; an exception in one is logged
/// and does not reach the connection. An async handler is not awaited before the next event is handled.
/// </summary>
public sealed class SocketIOSocket
{
    private static readonly HashSet<string> Reserved = new(StringComparer.Ordinal)
    {
        "connect", "connect_error", "disconnect", "disconnecting", "newListener", "removeListener",
    };

    private readonly SocketIOConnection connection;
    private readonly object gate = new();
    private readonly SocketIOEventHandlers handlers;
    private ConcurrentDictionary<long, PendingAck>? pendingAcks;
    private long nextAckId = -1;
    private int state; // 0 connecting, 1 connected, 2 disconnected

    internal SocketIOSocket(SocketIONamespace nsp, SocketIOConnection connection, string id, SocketIOHandshake handshake)
    {
        Namespace = nsp;
        this.connection = connection;
        Id = id;
        Handshake = handshake;
        handlers = new SocketIOEventHandlers(this);
    }

    /// <summary>The socket id (distinct from the Engine.IO session id); also the name of a room holding only this socket.</summary>
    public string Id { get; }

    public SocketIONamespace Namespace { get; }

    public SocketIOServer Server => Namespace.Server;

    public SocketIOHandshake Handshake { get; }

    /// <summary>Free storage for the application (e.g. the player bound by a middleware).</summary>
    public ConcurrentDictionary<string, object?> Data =>
        LazyInitializer.EnsureInitialized(ref data, static () => new ConcurrentDictionary<string, object?>(1, 4, StringComparer.Ordinal));

    private ConcurrentDictionary<string, object?>? data;

    /// <summary>True from the CONNECT answer until the disconnection.</summary>
    public bool Connected => Volatile.Read(ref state) == 1;

    /// <summary>The Engine.IO transport now in use: "polling" or "websocket".</summary>
    public string Transport => connection.Session.Transport;

    /// <summary>Raised once when the socket disconnects, with the reason ("client namespace disconnect",
    /// "server namespace disconnect", "transport close", "ping timeout", "transport error", "parse error", ...).</summary>
    public event Action<SocketIOSocket, string>? Disconnected;

    internal byte[] NamespaceUtf8 => Namespace.NameUtf8;

    // ---- receiving ------------------------------------------------------------------------------

    /// <summary>Handles an event (any number of handlers per name).</summary>
    public SocketIOSocket On(string eventName, Action<SocketIOEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(eventName, e =>
        {
            handler(e);
            return null;
        });
    }

    /// <summary>Handles an event with an async handler; a fault of its task is logged.</summary>
    public SocketIOSocket On(string eventName, Func<SocketIOEvent, Task> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(eventName, handler);
    }

    /// <summary>Handles an event given its arguments and the acknowledgement asked for (null if none).</summary>
    public SocketIOSocket On(string eventName, Action<IReadOnlyList<JsonElement>, SocketIOAck?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(eventName, e =>
        {
            handler(e.Args, e.Ack);
            return null;
        });
    }

    /// <summary>Sees every event before its own handlers.</summary>
    public SocketIOSocket OnAny(Action<SocketIOEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.AddAny(handler);
        return this;
    }

    /// <summary>
    /// Hears of each event refused unread (see <see cref="SocketIOUnreadable"/>), so the application can answer it;
    /// without a handler it is dropped with a debug log line.
    /// </summary>
    public SocketIOSocket OnUnreadable(Action<SocketIOUnreadable> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.AddUnreadable(handler);
        return this;
    }

    internal void DispatchUnreadable(SocketIOUnreadable e) => handlers.DispatchUnreadable(e);

    internal void Dispatch(SocketIOEvent e) => handlers.Dispatch(e);

    private SocketIOSocket Add(string eventName, Func<SocketIOEvent, Task?> handler)
    {
        handlers.Add(eventName, handler);
        return this;
    }

    /// <summary>Removes every handler of an event.</summary>
    public SocketIOSocket Off(string eventName)
    {
        handlers.Remove(eventName);
        return this;
    }

    internal void ResolveAck(long id, JsonElement[] args, IReadOnlyList<byte[]> attachments)
    {
        if (pendingAcks is { } pending && pending.TryRemove(id, out var ack))
        {
            ack.Complete(new SocketIOReply(args, attachments));
        }
        else
        {
            Server.Logger.LogDebug("Socket {Socket}: acknowledgement {Id} matches no emit", Id, id);
        }
    }

    // ---- sending --------------------------------------------------------------------------------

    /// <summary>
    /// Emits an event to this client. Arguments may be <see cref="JsonElement"/>, JSON nodes, strings, numbers,
    /// booleans, null, binary (<c>byte[]</c>, <c>ReadOnlyMemory&lt;byte&gt;</c>: sent as attachments; do not change
    /// the array afterwards) or any object the server's JSON options can serialize.
    /// </summary>
    public void Emit(string eventName, params object?[] args)
    {
        CheckEventName(eventName);
        SendPacket(PacketWriter.Event(Namespace.Name, eventName, args, -1, Server.JsonOptions));
    }

    /// <summary>Emits JSON arguments whose attachment placeholders refer to <paramref name="attachments"/> (e.g. to echo an event).</summary>
    public void EmitWithAttachments(string eventName, IReadOnlyList<JsonElement> args, IReadOnlyList<byte[]> attachments)
    {
        CheckEventName(eventName);
        SendPacket(PacketWriter.Raw(false, Namespace.Name, eventName, args, attachments, -1));
    }

    /// <summary>Emits an event and waits for the client's acknowledgement, at most the default ack time-out.</summary>
    /// <exception cref="TimeoutException">No acknowledgement in time.</exception>
    /// <exception cref="SocketIODisconnectedException">The socket disconnected first.</exception>
    public Task<SocketIOReply> EmitWithAckAsync(string eventName, params object?[] args) =>
        EmitWithAckAsync(Server.Options.DefaultAckTimeout, eventName, args);

    /// <summary>Emits an event and waits for the client's acknowledgement, at most <paramref name="timeout"/>.</summary>
    public Task<SocketIOReply> EmitWithAckAsync(TimeSpan timeout, string eventName, params object?[] args)
    {
        CheckEventName(eventName);
        if (!Connected)
        {
            return Task.FromException<SocketIOReply>(new SocketIODisconnectedException("not connected"));
        }
        var id = Interlocked.Increment(ref nextAckId);
        var pending = LazyInitializer.EnsureInitialized(ref pendingAcks, () => new ConcurrentDictionary<long, PendingAck>());
        var ack = new PendingAck(this, id);
        pending[id] = ack;
        ack.Start(Server.Time, timeout);
        SendPacket(PacketWriter.Event(Namespace.Name, eventName, args, id, Server.JsonOptions));
        if (!Connected && pending.TryRemove(id, out _))
        {
            ack.Fail(new SocketIODisconnectedException("not connected"));
        }
        return ack.Task;
    }

    internal void ForgetAck(long id) => pendingAcks?.TryRemove(id, out _);

    internal void SendPacket(EncodedPacket packet)
    {
        if (Volatile.Read(ref state) == 2)
        {
            return;
        }
        if (Volatile.Read(ref early) is not null)
        {
            lock (gate)
            {
                if (early is { } held)
                {
                    held.Add(packet);
                    return;
                }
            }
        }
        connection.Send(packet);
    }

    /// <summary>
    /// Connects the socket: its connection handlers run first (so its event handlers exist before the client can
    /// send), while what they emit is held back and sent after the CONNECT answer.
    /// </summary>
    internal void Open()
    {
        lock (gate)
        {
            early = [];
        }
        Interlocked.CompareExchange(ref state, 1, 0);
        Namespace.Add(this);
        Namespace.RunConnectionHandlers(this);
        lock (gate)
        {
            connection.Send(PacketWriter.Connect(Namespace.Name, Id));
            foreach (var packet in early!)
            {
                connection.Send(packet);
            }
            early = null;
        }
    }

    private List<EncodedPacket>? early;

    internal static void CheckEventName(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (Reserved.Contains(eventName))
        {
            throw new ArgumentException($"\"{eventName}\" is a reserved event name.", nameof(eventName));
        }
    }

    // ---- rooms and broadcasts -------------------------------------------------------------------

    public void Join(string room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (Volatile.Read(ref state) != 2)
        {
            Namespace.Adapter.Join(Id, room);
        }
    }

    public void Leave(string room)
    {
        ArgumentNullException.ThrowIfNull(room);
        Namespace.Adapter.Leave(Id, room);
    }

    /// <summary>The rooms this socket is in (its own id included).</summary>
    public IReadOnlyCollection<string> Rooms => [Id, .. Namespace.Adapter.RoomsOf(Id)];

    /// <summary>Broadcast to a room, leaving this socket out.</summary>
    public SocketIOBroadcast To(string room) => new(Namespace, [room], [Id]);

    /// <summary>Broadcast to every other socket of the namespace.</summary>
    public SocketIOBroadcast Broadcast => new(Namespace, [], [Id]);

    // ---- disconnection --------------------------------------------------------------------------

    /// <summary>
    /// Disconnects this socket from its namespace with a DISCONNECT packet (a conforming client then does not
    /// reconnect by itself). With <paramref name="closeConnection"/> the whole underlying connection closes too.
    /// </summary>
    public void Disconnect(bool closeConnection = false)
    {
        // The socket leaves its namespace and rooms before the client hears of it, so that a client which
        // reacts to the DISCONNECT packet never finds itself still counted.
        var wasConnected = Volatile.Read(ref state) == 1;
        connection.Detach(this, "server namespace disconnect");
        if (wasConnected)
        {
            connection.Send(PacketWriter.Disconnect(Namespace.Name));
        }
        if (closeConnection)
        {
            connection.Session.Close("forced server close");
        }
    }

    /// <summary>Leaves rooms, fails waiting acks and raises <see cref="Disconnected"/>; once.</summary>
    internal void Finish(string reason)
    {
        var previous = Interlocked.Exchange(ref state, 2);
        if (previous == 2)
        {
            return;
        }
        Namespace.Remove(this);
        if (pendingAcks is { } pending)
        {
            foreach (var id in pending.Keys)
            {
                if (pending.TryRemove(id, out var ack))
                {
                    ack.Fail(new SocketIODisconnectedException(reason));
                }
            }
        }
        if (previous == 1 && Disconnected is { } handler)
        {
            try
            {
                handler(this, reason);
            }
            catch (Exception e)
            {
                Server.Logger.LogError(e, "Socket.IO disconnect handler failed on socket {Socket}", Id);
            }
        }
    }


}
