/*
 * Turns the text and binary messages of one Engine.IO session into connects, disconnects, events
 * and acknowledgements for its sockets. OnText parses a packet and lets Route handle or check it;
 * what is left goes to Deliver, at once or, when attachments are announced, after OnBinary has
 * collected them. Connect lists a new socket and starts ConnectAsync, which runs the middleware
 * and then opens or refuses the socket. The pending fields need no lock because decoding is
 * serial, while the socket list and the timer change under the gate, since middleware, timer and
 * close can run beside decoding. OnClose finishes whatever sockets remain.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Velmora.SocketIO.Adapter;
using Velmora.SocketIO.EngineIO;
using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO;

/// <summary>
/// The Socket.IO side of one Engine.IO session: decodes its packets, keeps its sockets (one per namespace) and
/// the binary packet being assembled. Decoding runs one packet at a time (the session guarantees it).
/// </summary>
internal sealed class SocketIOConnection
{
    /// <summary>
    /// Used as auth when a CONNECT carries no data, so a handshake gets a JSON object in either
    /// case.
    /// </summary>
    private static readonly JsonElement EmptyObject = JsonElement.Parse("{}");

    private readonly SocketIOServer server;
    /// <summary>
    /// Guards replacing the socket list, clearing the timer and creating the cancellation source.
    /// Sockets are finished and the session is closed outside it.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Replaced as a whole, never edited in place, because Find walks it without taking the gate.
    /// </summary>
    private SocketIOSocket[] sockets = [];
    /// <summary>
    /// Non-null means that no namespace has been connected yet and the session has not closed;
    /// OnConnectTimeout relies on this.
    /// </summary>
    private ITimer? connectTimer;
    /// <summary>
    /// Created with the first CONNECT to a namespace that has middleware, then shared by later
    /// ones; OnClose cancels it.
    /// </summary>
    private CancellationTokenSource? closing;

    // A BINARY_EVENT or BINARY_ACK waiting for its attachments.
    private PacketHeader pendingHeader;
    /// <summary>
    /// Stays undefined when the pending packet's data was refused as too deep, which tells OnBinary
    /// that there is nothing to deliver.
    /// </summary>
    private JsonElement pendingData;
    /// <summary>
    /// May be null when the client has no socket in that namespace; the attachments must still be
    /// taken.
    /// </summary>
    private SocketIOSocket? pendingSocket;
    /// <summary>
    /// Non-null exactly while attachments are awaited, so it also serves as the flag for that
    /// state.
    /// </summary>
    private List<byte[]>? pendingAttachments;
    // Set when the pending packet is an event refused unread: its attachments are taken, then it is reported.
    private SocketIOUnreadable? pendingUnreadable;

    public SocketIOConnection(SocketIOServer server, EngineIOSession session)
    {
        this.server = server;
        Session = session;
        // Fires once: the infinite period turns off repetition.
        connectTimer = server.Time.CreateTimer(static s => ((SocketIOConnection)s!).OnConnectTimeout(), this,
            server.Options.ConnectTimeout, Timeout.InfiniteTimeSpan);
    }

    public EngineIOSession Session { get; }

    public void Send(EncodedPacket packet) => Session.SendPacket(packet.Text, packet.Attachments);

    private void OnConnectTimeout()
    {
        bool none;
        lock (gate)
        {
            // The callback may already be under way when ConnectAsync or OnClose disposes the
            // timer, so the field is checked again under the gate.
            none = connectTimer is not null;
        }
        if (none)
        {
            server.Logger.LogDebug("Engine.IO session {Sid} connected to no namespace in time, closing", Session.Id);
            Session.Close("connect timeout");
        }
    }

    // ---- decoding -------------------------------------------------------------------------------

    public void OnText(ReadOnlySpan<byte> text)
    {
        // A text packet between a binary packet and its last attachment breaks the protocol, so it
        // is refused even if it would parse.
        if (pendingAttachments is not null || !PacketHeader.TryParse(text, out var header))
        {
            Invalid("a packet that cannot be parsed");
            return;
        }
        if (!TryReadData(text, header, out var data))
        {
            return;
        }
        var nsp = text.Slice(header.NamespaceStart, header.NamespaceLength);
        if (!Route(header, nsp, data))
        {
            return;
        }
        // Null is not an error here: a packet for an unconnected namespace still has to go through
        // the attachment step before it is dropped.
        var socket = Find(nsp);
        if (header.Attachments > 0)
        {
            // The socket is fixed now, when the header arrives; Deliver checks again that it is
            // connected once the last attachment is in.
            pendingHeader = header;
            pendingData = data;
            pendingSocket = socket;
            pendingAttachments = new List<byte[]>(header.Attachments);
            return;
        }
        Deliver(socket, header, data, []);
    }

    /// <summary>The packet's JSON value (undefined when it has none); false when the packet was refused for it.</summary>
    private bool TryReadData(ReadOnlySpan<byte> text, PacketHeader header, out JsonElement data)
    {
        data = default;
        var dataSpan = text[header.DataStart..];
        // No data is left as undefined, and Route decides: CONNECT and DISCONNECT accept it,
        // events and acknowledgements do not.
        if (dataSpan.IsEmpty)
        {
            return true;
        }
        var maxDepth = server.Options.MaxJsonDepth;
        try
        {
            var reader = new Utf8JsonReader(dataSpan, new JsonReaderOptions { MaxDepth = maxDepth });
            data = JsonElement.ParseValue(ref reader);
            // ParseValue stops after the first value, so one more Read looks for trailing bytes.
            // Without it, ["a"]x would pass as ["a"].
            if (reader.Read())
            {
                Invalid("data after the JSON value");
                return false;
            }
            return true;
        }
        catch (JsonException) when (JsonDepth.IsTooDeep(dataSpan, maxDepth, out var eventName))
        {
            // TooDeep deals with the packet completely, perhaps without closing the session, so
            // the caller must only stop.
            TooDeep(header, text.Slice(header.NamespaceStart, header.NamespaceLength), eventName, $"data nested deeper than {maxDepth} levels");
            return false;
        }
        catch (JsonException)
        {
            Invalid("data that is not JSON");
            return false;
        }
    }

    /// <summary>
    /// Carries out a CONNECT or DISCONNECT, and checks the shape of an event or acknowledgement: true when the packet
    /// is one of those to deliver.
    /// </summary>
    private bool Route(PacketHeader header, ReadOnlySpan<byte> nsp, JsonElement data)
    {
        switch (header.Type)
        {
            case PacketType.Connect:
                // A JSON null is refused too, since its kind is Null and not Undefined.
                if (data.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object))
                {
                    Invalid("a CONNECT whose auth is not an object");
                    return false;
                }
                Connect(nsp.IsEmpty ? "/" : System.Text.Encoding.UTF8.GetString(nsp),
                    data.ValueKind == JsonValueKind.Object ? data : EmptyObject);
                // False here means already carried out, not refused; the caller has nothing to
                // deliver.
                return false;
            case PacketType.Disconnect:
                if (Find(nsp) is { } leaving)
                {
                    Detach(leaving, "client namespace disconnect");
                }
                return false;
            case PacketType.Event or PacketType.BinaryEvent:
                // The order matters: GetArrayLength throws on anything but an array, and data[0]
                // needs at least one element. Deliver relies on all three checks.
                if (data.ValueKind != JsonValueKind.Array || data.GetArrayLength() == 0
                                                          || data[0].ValueKind != JsonValueKind.String)
                {
                    Invalid("an event that is not an array starting with its name");
                    return false;
                }
                return true;
            case PacketType.Ack or PacketType.BinaryAck:
                // A negative id means that the packet had none, so no waiting callback could be
                // found for it.
                if (data.ValueKind != JsonValueKind.Array || header.AckId < 0)
                {
                    Invalid("an acknowledgement without id or array");
                    return false;
                }
                return true;
            default:
                Invalid("a packet type a client does not send");
                return false;
        }
    }

    /// <summary>
    /// Well-formed data nested too deeply: an event is refused on its own (after its attachments, if it announced
    /// any) and reported to its socket; an acknowledgement is dropped; anything else closes the connection.
    /// </summary>
    private void TooDeep(PacketHeader header, ReadOnlySpan<byte> nsp, string? eventName, string reason)
    {
        // Looked up before the switch, but only the event path uses it.
        var socket = Find(nsp);
        switch (header.Type)
        {
            case PacketType.Event or PacketType.BinaryEvent when eventName is not null:
                break;
            case PacketType.Ack or PacketType.BinaryAck when header.AckId >= 0:
                server.Logger.LogDebug("Engine.IO session {Sid} sent an acknowledgement with {Reason}; dropped", Session.Id, reason);
                // The announced binary messages will still arrive. Unless they are awaited,
                // OnBinary would take the first as unannounced and close the session.
                if (header.Attachments > 0)
                {
                    pendingHeader = header;
                    pendingSocket = null;
                    pendingAttachments = new List<byte[]>(header.Attachments);
                }
                return;
            default:
                Invalid(reason);
                return;
        }
        // For a namespace this client is not connected to it is dropped, as any packet for one is (attachments too).
        var unreadable = socket is { Connected: true }
            ? new SocketIOUnreadable(socket, eventName!, reason, header.AckId >= 0 ? new SocketIOAck(socket, header.AckId) : null)
            : null;
        if (header.Attachments > 0)
        {
            pendingHeader = header;
            pendingSocket = socket;
            // Null when the socket is missing or not connected; as pendingData is undefined as
            // well, OnBinary then drops the packet after its attachments.
            pendingUnreadable = unreadable;
            pendingAttachments = new List<byte[]>(header.Attachments);
            return;
        }
        unreadable?.Socket.DispatchUnreadable(unreadable);
    }

    public void OnBinary(ReadOnlySpan<byte> bytes)
    {
        if (pendingAttachments is not { } attachments)
        {
            Invalid("a binary message no packet announced");
            return;
        }
        // The span cannot outlive this call, so its bytes are copied. With two attachments
        // announced, the first call returns just below and the second goes on to deliver.
        attachments.Add(bytes.ToArray());
        if (attachments.Count < pendingHeader.Attachments)
        {
            return;
        }
        var socket = pendingSocket;
        var header = pendingHeader;
        var data = pendingData;
        var unreadable = pendingUnreadable;
        // The state is cleared before any handler runs, so the next text packet is accepted
        // whatever happens in delivery. The header may stay, as it is read only while attachments
        // are awaited.
        pendingAttachments = null;
        pendingSocket = null;
        pendingData = default;
        pendingUnreadable = null;
        // Must come before the check for undefined data: a refused event has undefined data too
        // and would be dropped without a report.
        if (unreadable is not null)
        {
            unreadable.Socket.DispatchUnreadable(unreadable);
            return;
        }
        if (data.ValueKind == JsonValueKind.Undefined)
        {
            // The attachments of an acknowledgement dropped unread.
            return;
        }
        Deliver(socket, header, data, attachments);
    }

    private void Deliver(SocketIOSocket? socket, PacketHeader header, JsonElement data, IReadOnlyList<byte[]> attachments)
    {
        if (socket is null || !socket.Connected)
        {
            // Packets for a namespace this client is not connected to are dropped, as the reference server does.
            return;
        }
        if (header.Type is PacketType.Event or PacketType.BinaryEvent)
        {
            var count = data.GetArrayLength();
            var args = count > 1 ? new JsonElement[count - 1] : [];
            // Starts at -1 so that the first element becomes the name. For ["chat",1,2], args has
            // length 2, "chat" is taken at -1, then 1 and 2 go to args[0] and args[1].
            var i = -1;
            string name = "";
            foreach (var item in data.EnumerateArray())
            {
                if (i < 0)
                {
                    name = item.GetString()!;
                }
                else
                {
                    args[i] = item;
                }
                i++;
            }
            var ack = header.AckId >= 0 ? new SocketIOAck(socket, header.AckId) : null;
            socket.Dispatch(new SocketIOEvent(socket, name, args, attachments, ack));
        }
        else
        {
            // An acknowledgement has no name, so the whole array is its arguments, and an empty
            // one is valid.
            var args = new JsonElement[data.GetArrayLength()];
            var i = 0;
            foreach (var item in data.EnumerateArray())
            {
                args[i++] = item;
            }
            socket.ResolveAck(header.AckId, args, attachments);
        }
    }

    /// <summary>
    /// Ends the session with all its namespaces, not just one packet. It returns normally, so
    /// callers must stop decoding themselves.
    /// </summary>
    private void Invalid(string what)
    {
        server.Logger.LogInformation("Engine.IO session {Sid} sent {What}; closing", Session.Id, what);
        Session.Close("parse error");
    }

    private SocketIOSocket? Find(ReadOnlySpan<byte> nsp)
    {
        foreach (var socket in Volatile.Read(ref sockets))
        {
            // An empty name in the packet means "/". Other names are compared as UTF-8 bytes,
            // which avoids building a string for each packet.
            if (nsp.IsEmpty ? socket.Namespace.Name == "/" : nsp.SequenceEqual(socket.NamespaceUtf8))
            {
                return socket;
            }
        }
        return null;
    }

    // ---- namespaces -----------------------------------------------------------------------------

    private void Connect(string name, JsonElement auth)
    {
        if (!server.TryGetNamespace(name, out var nsp))
        {
            // Only this CONNECT is refused; the session stays open and the connect timer keeps
            // running.
            Send(PacketWriter.ConnectError(name, "Invalid namespace", null, server.JsonOptions));
            return;
        }
        SocketIOSocket socket;
        lock (gate)
        {
            foreach (var existing in sockets)
            {
                // A repeated CONNECT is ignored, even while the first one is still in its
                // middleware, because sockets are listed before that runs.
                if (existing.Namespace == nsp)
                {
                    return;
                }
            }
            socket = new SocketIOSocket(nsp, this, EngineIOServer.NewId(),
                new SocketIOHandshake(Session.Request, auth, server.Time.GetUtcNow()));
            // Listed before the middleware starts, so that a DISCONNECT or the session's close can
            // find and finish the socket meanwhile.
            sockets = [.. sockets, socket];
            if (nsp.HasMiddleware)
            {
                closing ??= new CancellationTokenSource();
            }
        }
        // Not awaited, so slow middleware does not hold up decoding; ConnectAsync catches its own
        // exceptions.
        _ = ConnectAsync(socket, closing?.Token ?? CancellationToken.None);
    }

    private async Task ConnectAsync(SocketIOSocket socket, CancellationToken ct)
    {
        try
        {
            var refusal = await socket.Namespace.RunMiddlewareAsync(socket, ct);
            // The session may have ended during the await, even if the middleware ignored its
            // token; then nothing may be sent or opened.
            if (!Session.IsOpen || ct.IsCancellationRequested)
            {
                return;
            }
            if (refusal is not null)
            {
                // Removed before the client hears of the refusal; otherwise a quick retry could be
                // ignored as a repeated CONNECT.
                Remove(socket);
                socket.Finish("refused");
                Send(PacketWriter.ConnectError(socket.Namespace.Name, refusal.Message, refusal.Data, server.JsonOptions));
                return;
            }
            lock (gate)
            {
                // The first accepted namespace ends the time limit; a refused one does not. The
                // field is cleared as well because OnConnectTimeout tests it.
                connectTimer?.Dispose();
                connectTimer = null;
            }
            socket.Open();
        }
        catch (Exception e) when (e is OperationCanceledException)
        {
            // The session closed while the middleware ran.
        }
        catch (Exception e)
        {
            // Nobody awaits this task, so other failures end here and cost only this socket.
            // Exceptions thrown by middleware normally arrive above as a refusal.
            server.Logger.LogError(e, "Connecting socket {Socket} to {Namespace} failed", socket.Id, socket.Namespace.Name);
            Remove(socket);
            socket.Finish("server error");
        }
    }

    private void Remove(SocketIOSocket socket)
    {
        lock (gate)
        {
            // Builds a new array, so a concurrent Find finishes on the old one. Removing a socket
            // that is no longer listed changes nothing.
            sockets = Array.FindAll(sockets, s => s != socket);
        }
    }

    /// <summary>
    /// Ends one namespace and leaves the session open. With the socket off the list, the client may
    /// connect to that namespace again.
    /// </summary>
    public void Detach(SocketIOSocket socket, string reason)
    {
        Remove(socket);
        socket.Finish(reason);
    }

    public void OnClose(string reason)
    {
        SocketIOSocket[] all;
        lock (gate)
        {
            connectTimer?.Dispose();
            connectTimer = null;
            // Taking and emptying the list in one step under the gate lets the sockets be finished
            // outside the lock.
            all = sockets;
            sockets = [];
        }
        try
        {
            // Cancel runs registered callbacks on this thread and gathers their exceptions. They
            // are caught so that the sockets below are still finished.
            closing?.Cancel();
        }
        catch (AggregateException e)
        {
            server.Logger.LogError(e, "A middleware's cancellation callback failed");
        }
        foreach (var socket in all)
        {
            socket.Finish(reason);
        }
        closing?.Dispose();
    }
}
