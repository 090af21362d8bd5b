using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// The realtime half of one logged-in client: its main-thread queue, its connection, the match
/// messages out and in, and the chat. One per game; the lobby and the match scene reach it
/// through the game's realtime services.
/// </summary>
public sealed class RealtimeClient : IDisposable
{
    /// <param name="screens">what its events ask of the screens; made with the client, since a match's screens ask
    /// it for the match (none when the connection has no game to show).</param>
    public RealtimeClient(string serverUrl, string socketToken, IRealtimeSession session, DeviceLog log,
        Func<RealtimeClient, RealtimeScreens>? screens = null, MainThreadDispatcher? dispatcher = null)
    {
        Session = session;
        Dispatcher = dispatcher ?? new MainThreadDispatcher(log);
        Socket = new SocketManager(serverUrl, socketToken, session, Dispatcher, log);
        Request = new ServerRequest(Socket, session, log);
        Chat = new ChatManager(Socket, session, log);
        var shown = screens?.Invoke(this) ?? RealtimeScreens.None;
        Response = new ServerResponse(Socket, Request, session, Chat, shown, log);
        Response.InitializeListners();
        Chat.InitializeListeners();
        // Where the player waits: the lobby's panels, or the status popup during a match.
        Socket.Notice += message =>
        {
            if (Response.Lobby is { } lobby) lobby.ShowWaitingNotice(message);
            else if (message.Length > 0) shown.ShowMessage(message);
        };
        // The player is told why in the status popup, which outlives the screen the game leaves for its login.
        Socket.SessionEnded += reason =>
        {
            shown.ShowMessage(SessionEnd.Notice(reason));
            SessionEnded(reason);
        };
    }

    /// <summary>Told on the main thread when the server ended the session of this connection: the game goes to its login.</summary>
    public Action<string> SessionEnded { get; set; } = _ => { };

    public IRealtimeSession Session { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public SocketManager Socket { get; }
    public ServerRequest Request { get; }
    public ServerResponse Response { get; }
    public ChatManager Chat { get; }

    /// <summary>Logout: the connection closes, so the next player's login connects with its own auth.</summary>
    public void LoggedOut() => Socket.Disconnect();

    public void Dispose() => Socket.Dispose();
}
