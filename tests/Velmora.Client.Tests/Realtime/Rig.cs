using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Realtime;

/// <summary>A logged-in session as the realtime client sees it; tests set who is logged in.</summary>
public sealed class TestSession : IRealtimeSession
{
    private readonly DeviceLog _log;

    public TestSession(RealtimePlayer player, DeviceLog log)
    {
        Player = player;
        _log = log;
        Roster = new GameLiveData(log);
    }

    public RealtimePlayer Player { get; set; }
    public PawnType ChosenPawnType { get; set; } = PawnType.yellow;
    public GameLiveData Roster { get; private set; }

    public GameLiveData NewRoster()
    {
        Roster = new GameLiveData(_log) { RoomLength = Roster.RoomLength };
        return Roster;
    }
}

/// <summary>The lobby while it shows, as the room events and connection notices reach it.</summary>
public sealed class RecordingLobby(TestSession session) : ILobbyRoomView
{
    public List<string> Created { get; } = new();
    public List<(string Room, List<KeyValuePair<string, int>> Profiles)> Joined { get; } = new();
    public List<string> Notices { get; } = new();
    public int Updates { get; private set; }

    public void OnRoomCreated(string roomId)
    {
        Created.Add(roomId);
        session.Roster.PlayersIdList.Add(session.Player.PlayerId);
    }

    public void RoomJoined(string roomId, IEnumerable<KeyValuePair<string, int>> profiles)
    {
        var list = profiles.ToList();
        Joined.Add((roomId, list));
        foreach (var (id, index) in list)
        {
            if (id == session.Player.PlayerId) continue;
            session.Roster.PlayersIdList.Add(id);
            session.Roster.PlayersProfileIndexList.Add(index);
        }
    }

    public void UpdatePlayers() => Updates++;
    public int CreatorChanges { get; private set; }
    public void RoomCreatorChanged() => CreatorChanges++;
    public void ShowWaitingNotice(string message) => Notices.Add(message);
    public List<(int Found, int Players)> Progress { get; } = new();
    public void SearchProgress(int found, int playersCount) => Progress.Add((found, playersCount));
}

/// <summary>One client of the game: its realtime half, its session, its lobby and its scene loads.
/// The test is its main thread: <see cref="Frame"/> drains its queue as a game frame would.</summary>
public sealed class Rig : IDisposable
{
    public Rig(string serverUrl, RealtimePlayer player, string socketToken = "QARVO")
    {
        Log = new DeviceLog { ToConsole = false };
        Session = new TestSession(player, Log);
        Client = new RealtimeClient(serverUrl, socketToken, Session, Log,
            _ => new RealtimeScreens(Scenes.Add, Messages.Add, _ => null) { RefusalText = (reason, message) => RefusalText(reason, message) });
        Lobby = new RecordingLobby(Session);
        Client.Response.Lobby = Lobby;
    }

    public TestSession Session { get; }
    public DeviceLog Log { get; }
    public RealtimeClient Client { get; }
    public RecordingLobby Lobby { get; }
    public List<string> Scenes { get; } = new();
    public List<string> Messages { get; } = new();
    /// <summary>The words of a refusal that the client's screens show (the message as sent until a test says otherwise).</summary>
    public Func<string, string, string> RefusalText { get; set; } = (_, message) => message;
    public SocketManager Socket => Client.Socket;
    public OnlineBoardRecorder Board => (OnlineBoardRecorder)Client.Response.Board;
    public ChatManager Chat => Client.Chat;
    public string Id => Session.Player.PlayerId;

    public void Frame() => Client.Dispatcher.Drain();

    /// <summary>Connects and waits (with a cap) until the continuation has run.</summary>
    public void Connect(Action? then = null)
    {
        bool ran = false;
        Socket.ConnectToServer(() => { ran = true; then?.Invoke(); });
        Frames.Until(() => ran, this);
    }

    public bool Logged(string line) => Log.Contains(line);

    public void Dispose() => Client.Dispose();
}

/// <summary>Steps the clients' frames until a condition holds, within a cap of real time.</summary>
public static class Frames
{
    // Only a failing wait runs into it: generous, so that a loaded machine does not fail a wait that would have held.
    public static readonly TimeSpan Cap = TimeSpan.FromSeconds(30);

    public static void Until(Func<bool> condition, params Rig[] rigs) => Until(condition, Cap, rigs);

    public static void Until(Func<bool> condition, TimeSpan cap, params Rig[] rigs)
    {
        Assert.True(TryUntil(condition, cap, rigs), "the condition did not hold within " + cap.TotalSeconds + " s; logs:\n" +
            string.Join("\n---\n", rigs.Select(r => string.Join("\n", r.Log.Recent().TakeLast(25)))));
    }

    public static bool TryUntil(Func<bool> condition, TimeSpan cap, params Rig[] rigs)
    {
        var deadline = DateTime.UtcNow + cap;
        while (true)
        {
            foreach (var rig in rigs) rig.Frame();
            if (condition()) return true;
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps frames until every client's sends so far have gone out and the queues are empty.</summary>
    public static void Settle(params Rig[] rigs) =>
        Until(() => rigs.All(r => r.Socket.Flushed().IsCompleted && r.Client.Dispatcher.Pending == 0), rigs);
}
