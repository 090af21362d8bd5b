using SocketIOClient;
using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// The logged-in player's one connection to the game server. It is made at the first
/// <see cref="ConnectToServer"/> after a login, kept across scenes, and closed by
/// <see cref="Disconnect"/> (stop searching, logout, program exit), so that the next login
/// connects with its own auth payload. Handlers registered with <see cref="On"/> and
/// <see cref="OnMainThread"/> outlive the connection and apply to the next one.
/// </summary>
/// <remarks>
/// A reconnection never replays a connect continuation that has run; what it sends depends on where
/// the player waits (<see cref="Place"/>): the same matchmaking request, a rejoin of the room, or
/// nothing during a match (the server sends the match state). A continuation given while the
/// connection was down (a table tapped during a reconnection) runs once it is back, in its place.
/// A disconnect by the server (the seat went to another program of the player) is not retried. Sends go out in the order they
/// were made, so <c>LEAVE_MATCH</c> always precedes the close that follows it.
/// </remarks>
public sealed class SocketManager : ISocketManager, IDisposable
{
    public const string LogLabel = "SocketManager";

    private readonly string _serverUrl;
    private readonly string _socketToken;
    private readonly IRealtimeSession _session;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly DeviceLog _log;
    private readonly object _lock = new();
    private readonly EventHandlers _handlers;
    private readonly SendQueue _sends;
    private readonly WaitingPlaceTracker _place = new();
    private SocketIOClient.SocketIO? _socket;
    private OpenedWebSockets? _webSockets;
    private int _handshakesOfSocket;
    private Action? _onConnectedCallback;
    // Why the server ended the session of the current connection, once it said so (null before).
    private string? _sessionEndReason;

    public SocketManager(string serverUrl, string socketToken, IRealtimeSession session, MainThreadDispatcher dispatcher, DeviceLog log)
    {
        _serverUrl = serverUrl;
        _socketToken = socketToken;
        _session = session;
        _dispatcher = dispatcher;
        _log = log;
        _handlers = new EventHandlers(dispatcher, log);
        _sends = new SendQueue(log);
        _log.Info(LogLabel, "initialized");
        On("test", text => _log.Info(LogLabel, "Socket test successful with : " + text));
        OnMainThread("roomCreated", _ => _log.Info(LogLabel, "roomCreated triggered!"));
    }

    /// <summary>Told on the main thread what to show the player about the connection (see <see cref="ConnectionNotice"/>).</summary>
    public event Action<string>? Notice;

    /// <summary>Told on the main thread, with the reason, when the server closed the connection because its session ended.</summary>
    public event Action<string>? SessionEnded;

    /// <summary>True while the connection is up.</summary>
    public bool IsConnected
    {
        get { lock (_lock) return _socket is { Connected: true }; }
    }

    /// <summary>The id the server gave this connection, or "" when there is none.</summary>
    public string ConnectionId
    {
        get { lock (_lock) return _socket?.Id ?? ""; }
    }

    /// <summary>Connections made since this manager exists (a reconnection reuses its connection).</summary>
    public int ConnectionsMade { get; private set; }

    /// <summary>Completed handshakes, reconnections included.</summary>
    public int Handshakes { get; private set; }

    /// <summary>Every event name handed to <see cref="On"/> or <see cref="OnMainThread"/>, in order.</summary>
    public IReadOnlyList<string> Registrations => _handlers.Registrations;

    public WaitingPlace Place => _place.Place;

    /// <summary>The code of the room the player waits in ("" before the server named it).</summary>
    public string PlaceRoom => _place.Room;

    // ---- connection ---------------------------------------------------------------------------

    public void ConnectToServer(Action? onConnected)
    {
        _log.Info(LogLabel, "wanna connect to server");
        bool runNow = false;
        lock (_lock)
        {
            _onConnectedCallback = onConnected;
            if (_socket is { Connected: true })
            {
                runNow = true;
                _onConnectedCallback = null;
            }
            else if (_socket is null)
            {
                Open();
            }
        }
        if (runNow) onConnected?.Invoke();
    }

    /// <summary>Makes the connection for the player logged in now and starts connecting (under the lock).</summary>
    private void Open()
    {
        var player = _session.Player;
        var socket = new SocketIOClient.SocketIO(_serverUrl, ConnectionSettings.Options(_socketToken, player));
        socket.JsonSerializer = new SocketIOClient.JsonSerializer.SystemTextJsonSerializer();
        _webSockets = OpenedWebSockets.Track(socket);
        socket.OnConnected += (_, _) => Connected(socket);
        socket.OnDisconnected += (_, reason) => Disconnected(socket, reason);
        socket.OnError += (_, error) => Failed(socket, error);
        socket.OnReconnectError += (_, e) => Unreachable(socket, e.Message);
        socket.OnAny((name, response) =>
        {
            if (name == SessionEnd.EventName) Heard(socket, SessionEnd.ReasonOf(response.ToString()));
            _handlers.Receive(name, response.ToString);
        });
        _socket = socket;
        _handshakesOfSocket = 0;
        _sessionEndReason = null;
        ConnectionsMade++;
        var connecting = socket.ConnectAsync();
        connecting.ContinueWith(t => Unreachable(socket, t.Exception?.GetBaseException().Message ?? "connect failed"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private bool IsCurrent(SocketIOClient.SocketIO socket)
    {
        lock (_lock) return ReferenceEquals(_socket, socket);
    }

    private void Connected(SocketIOClient.SocketIO socket)
    {
        bool first;
        lock (_lock)
        {
            if (!ReferenceEquals(_socket, socket)) return;
            first = _handshakesOfSocket == 0;
            _handshakesOfSocket++;
            Handshakes++;
        }
        var id = socket.Id ?? "";
        _log.Info(LogLabel, "Connected to Socket.IO server!");
        _dispatcher.Enqueue(() =>
        {
            if (!IsCurrent(socket)) return;
            _session.Roster.MySocketId = id;
            if (_noticeShowing) Tell(ConnectionNotice.Restored);
            // A request made while the connection was down waits as the continuation, and it says
            // where the player waits from now on.
            if (first || HasContinuation) RunContinuation();
            else Resume();
        });
    }

    private bool HasContinuation
    {
        get { lock (_lock) return _onConnectedCallback is not null; }
    }

    private void RunContinuation()
    {
        Action? continuation;
        lock (_lock)
        {
            continuation = _onConnectedCallback;
            _onConnectedCallback = null;
        }
        continuation?.Invoke();
    }

    /// <summary>After a reconnection: take up the place the player waited in.</summary>
    private void Resume()
    {
        var place = _place.Place;
        var room = _place.Room;
        switch (place)
        {
            case WaitingPlace.Matchmaking:
                var (stake, tournament, tableSize) = _place.Search;
                if (tournament.Length > 0) Start_TournamentMatch(tournament, tableSize);
                else Start_Matchmaking(stake);
                break;
            case WaitingPlace.Room when room.Length > 0:
                JoinRoom(room);
                break;
        }
    }

    private void Disconnected(SocketIOClient.SocketIO socket, string reason)
    {
        if (!IsCurrent(socket)) return;
        _log.Warn(LogLabel, "Disconnected from Socket.IO server.");
        string? ended;
        lock (_lock) ended = _sessionEndReason;
        // A connection whose session has ended is over however it closes (its transport may drop first).
        if (reason == "io server disconnect" || ended is not null)
        {
            // Another program of this player took the seat, or the session ended: trying again would take
            // the seat back and knock that one out, and so on for ever, or be refused.
            Close(socket);
            _dispatcher.Enqueue(() =>
            {
                if (ended is null) Tell(ConnectionNotice.AnotherDevice);
                else SessionEnded?.Invoke(ended);
            });
        }
        else if (reason != "io client disconnect")
        {
            _dispatcher.Enqueue(() => { if (Place != WaitingPlace.None) Tell(ConnectionNotice.Lost); });
        }
    }

    private void Heard(SocketIOClient.SocketIO socket, string reason)
    {
        _log.Warn(LogLabel, "The server ended this session: " + (reason.Length > 0 ? reason : "no reason given"));
        lock (_lock)
        {
            if (ReferenceEquals(_socket, socket)) _sessionEndReason = reason;
        }
    }

    private void Failed(SocketIOClient.SocketIO socket, string error)
    {
        _log.Error(LogLabel, "Socket Error: " + error);
        if (!IsCurrent(socket) || error != "unauthorized") return;
        // The server does not know this session: retrying cannot help.
        Close(socket);
        _dispatcher.Enqueue(() => Tell(ConnectionNotice.Refused));
    }

    private void Unreachable(SocketIOClient.SocketIO socket, string error)
    {
        _log.Error(LogLabel, "Socket Error: " + error);
        if (!IsCurrent(socket)) return;
        _dispatcher.Enqueue(() => { if (Place != WaitingPlace.None) Tell(ConnectionNotice.Unreachable); });
    }

    private bool _noticeShowing;

    private void Tell(string notice)
    {
        _noticeShowing = notice.Length > 0;
        try { Notice?.Invoke(notice); }
        catch (Exception e) { _log.Error(LogLabel, "showing a connection notice failed: " + e.Message); }
    }

    /// <summary>Closes the connection; the next <see cref="ConnectToServer"/> makes a new one with
    /// the auth of whoever is logged in then.</summary>
    public void Disconnect()
    {
        SocketIOClient.SocketIO? socket;
        lock (_lock)
        {
            socket = _socket;
            _onConnectedCallback = null;
        }
        _place.Set(WaitingPlace.None, "");
        if (socket is not null) Close(socket);
    }

    private void Close(SocketIOClient.SocketIO socket)
    {
        OpenedWebSockets? webSockets;
        lock (_lock)
        {
            if (!ReferenceEquals(_socket, socket)) return;
            webSockets = _webSockets;
            _webSockets = null;
            _socket = null;
            _onConnectedCallback = null;
            _place.Set(WaitingPlace.None, "");
        }
        // A connection being closed must not reconnect: the client library's reconnection, started
        // by a transport that drops while (or after) it is disposed, cancels a token source the
        // disposal has already freed, and that exception ends the process.
        socket.Options.Reconnection = false;
        _sends.Add(async () =>
        {
            try
            {
                if (socket.Connected) await socket.DisconnectAsync().WaitAsync(TimeSpan.FromSeconds(5));
            }
            finally
            {
                socket.Dispose();
                if (webSockets is not null) await webSockets.CloseAsync(TimeSpan.FromSeconds(2));
            }
        }, "closing");
    }

    // ---- rooms and matchmaking ----------------------------------------------------------------

    public void CreateAndJoinRoom()
    {
        _log.Info(LogLabel, "creating room with : " + ConnectionId);
        _place.Set(WaitingPlace.Room, "");
        Emit("createRoom", PlaceRequests.CreateRoom(_session.Player, _session.Roster.RoomLength));
    }

    public void JoinRoom(string roomId)
    {
        _log.Info(LogLabel, "sent join Req to server " + roomId);
        _place.Set(WaitingPlace.Room, roomId);
        Emit("joinRoom", PlaceRequests.JoinRoom(roomId, _session.Player).ToJsonString());
    }

    public void Start_Matchmaking(int roomAmount)
    {
        var p = _session.Player;
        _log.Info(LogLabel, "sent join Req to server " + p.PlayerId);
        _place.SearchAtTable(roomAmount);
        Emit(nameof(ServerRequestApi.MATCH_MAKING), PlaceRequests.Matchmaking(p, _session.Roster.RoomLength, roomAmount));
    }

    public void Start_TournamentMatch(string tournamentId, int tableSize)
    {
        var p = _session.Player;
        _log.Info(LogLabel, "sent tournament match Req to server " + p.PlayerId);
        _place.SearchInTournament(tournamentId ?? "", tableSize);
        Emit(nameof(ServerRequestApi.MATCH_MAKING), PlaceRequests.Matchmaking(p, tableSize, 0, tournamentId ?? ""));
    }

    public void LeaveGame()
    {
        _log.Info(LogLabel, "leaving game with : " + ConnectionId);
        _place.Set(WaitingPlace.None, "");
        Emit(nameof(ServerRequestApi.LEAVE_MATCH), null);
    }

    /// <summary>The server named the room the player is in (created or joined).</summary>
    public void EnteredRoom(string roomId) => _place.Set(WaitingPlace.Room, roomId);

    /// <summary>The player's match has started.</summary>
    public void EnteredMatch() => _place.Set(WaitingPlace.Match, "");

    /// <summary>The player left the room or match without closing the connection.</summary>
    public void LeftPlace() => _place.Set(WaitingPlace.None, "");

    /// <summary>The server put the player back in the queue of the last search (its match was
    /// called off before it began): a reconnection asks for that search again. Returns its stake.</summary>
    public int SearchingAgain() => _place.SearchingAgain();

    // ---- events -------------------------------------------------------------------------------

    /// <summary>Sends <paramref name="eventName"/> with <paramref name="data"/> as its only
    /// argument, or with none when it is null. Sends go out in the order they were made.</summary>
    public void Emit(string eventName, object? data)
    {
        SocketIOClient.SocketIO? socket;
        lock (_lock) socket = _socket;
        if (socket is null)
        {
            _log.Warn(LogLabel, "not connected; " + eventName + " not sent");
            return;
        }
        _sends.Add(() => data is null ? socket.EmitAsync(eventName) : socket.EmitAsync(eventName, data), eventName);
    }

    /// <summary>Completes when everything sent so far has been handed to the connection.</summary>
    public Task Flushed() => _sends.Flushed();

    /// <summary>Handles <paramref name="eventName"/> on the connection's thread with the event's
    /// arguments as JSON array text; replaces an earlier handler of the name.</summary>
    public void On(string eventName, Action<string> handler) => _handlers.On(eventName, handler);

    /// <summary>Handles <paramref name="eventName"/> on the main thread, in the frame after it arrived at the latest.</summary>
    public void OnMainThread(string eventName, Action<string> handler) => _handlers.OnMainThread(eventName, handler);

    public void Dispose() => Disconnect();
}
