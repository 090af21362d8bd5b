using System.Net.Http.Json;
using Velmora.Client.Auth;
using Velmora.Client.Lobby;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Engine;
using Velmora.Server;
using Velmora.Server.Configuration;
using Velmora.TestSupport;

namespace Velmora.Client.Tests.Auth;

/// <summary>
/// The reference backend on loopback (development OTP 123456) and a headless client with the
/// real "Auth" and "Lobby" scenes, driven the way a player drives them: tap a field, type, tap a
/// button.
/// </summary>
public sealed class AccountFlow : IAsyncDisposable
{
    public const string Otp = "123456";

    private AccountFlow(VelmoraServerHost? server, string url, string serverFolder)
    {
        Server = server;
        ServerFolder = serverFolder;
        Client = new ClientHarness(url);
        Context.Realtime.SocketManager = Socket;
        Context.Realtime.ServerRequest = Socket;
        Game.Scenes.Register(AuthScene.Name, root => AuthScene.Build(root, Client.Context.Services));
        Game.Scenes.Register(LobbyScene.Name, Client.BuildLobby);
        Velmora.Client.Offline.OfflineScene.Register(Game.Scenes, Client.Context.Texts, Client.Session);
    }

    public VelmoraServerHost? Server { get; }
    public string ServerFolder { get; }
    public ClientHarness Client { get; }
    public ClientContext Context => Client.Context;
    public Velmora.Client.Session.ClientSession Session => Client.Session;
    public Velmora.Client.Session.ClientConfig Config => Client.Config;
    public RecordingSocket Socket { get; } = new();
    public HeadlessHost Host => Client.Host;
    public Game Game => Client.Game;
    public Node Root => Game.Scenes.Root!;

    /// <summary>A reference backend in a fresh folder (set up further by <paramref name="configure"/>,
    /// for example in the coin edition), and a client pointed at it.</summary>
    public static async Task<AccountFlow> StartAsync(Action<ServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-lobby-server-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions
        {
            DataDir = folder, DevOtp = Otp, PasswordIterations = 1000, LogToConsole = false,
        };
        configure?.Invoke(options);
        var server = await VelmoraServerHost.StartAsync(options);
        return new AccountFlow(server, server.BaseUrl.ToString(), folder);
    }

    /// <summary>A client pointed at another backend (a test server or a closed port).</summary>
    public static AccountFlow Against(string url) => new(null, url, "");

    public T Find<T>(string path) where T : class =>
        Node(path).Get<T>() ?? throw new InvalidOperationException("nothing at " + path);

    public Node Node(string path) => Lookup(path) ?? throw new InvalidOperationException("no node " + path);

    public bool Active(string path) => Lookup(path) is { ActiveInHierarchy: true };

    /// <summary>A node by a path whose first name is found anywhere below the scene root.</summary>
    public Node? Lookup(string path)
    {
        var parts = path.Split('/');
        var n = Root.FindDeep(parts[0]);
        for (int i = 1; i < parts.Length && n is not null; i++) n = n.Find(parts[i]);
        return n;
    }

    public string? Popup => Client.PopupMessage;

    /// <summary>The last lines of the device log, for failure messages.</summary>
    public string LogTail => string.Join("\n", Game.Log.Recent().TakeLast(8));

    public void Tap(string path) => Host.Tap(Node(path));

    public void Fill(string path, string text)
    {
        var field = Find<InputField>(path);
        Host.Tap(field.Node);
        field.Text = "";
        Host.Type(text);
    }

    public bool Until(Func<bool> condition, int maxFrames = 4000) => Client.StepUntil(condition, maxFrames);

    /// <summary>Loads "Auth" and waits for the start-up check to settle.</summary>
    public void OpenAuth()
    {
        Host.Load(AuthScene.Name);
        Assert.True(Until(() => !Active("ConnectingPanel") || Active("ConnectingPanel/Card/FailedActions")), "start-up check did not end");
    }

    /// <summary>Registers a player through the backend's own endpoints and returns its login record.</summary>
    public async Task<PlayerData> RegisterDirectAsync(string mobile, string password)
    {
        using var http = new HttpClient { BaseAddress = Server!.BaseUrl };
        return JsonMapper.FromJson<PlayerData>(await PlayerRegistration.CreateAndConfirmAsync(http, mobile, password, Otp));
    }

    /// <summary>Registers through the login screen's registration form and waits for the lobby.</summary>
    public void RegisterThroughForm(string mobile, string password)
    {
        Tap("RegisterTab");
        Fill("RegisterForm/Mobile", mobile);
        Fill("RegisterForm/Password", password);
        Fill("RegisterForm/ConfirmPassword", password);
        Tap("RegisterForm/GetOtp");
        Assert.True(Until(() => Popup == "OTP sent successfully."), "no OTP: " + LogTail);
        Fill("RegisterForm/Otp", Otp);
        Tap("RegisterForm/Register");
        Assert.True(Until(() => Game.Scenes.ActiveScene == LobbyScene.Name), "not in the lobby: " + LogTail);
        SettleLobby();
    }

    /// <summary>Waits for the lobby's loading panel to go and closes the referral popup.</summary>
    public void SettleLobby()
    {
        Assert.True(Until(() => Game.Scenes.ActiveScene == LobbyScene.Name && !Active("LoadingPanel")), "lobby still loading");
        if (Active("ReferralBonusPopup")) Tap("ReferralBonusPopup/Card/GotIt");
        Until(() => Popup is null, 400);
    }

    public async ValueTask DisposeAsync()
    {
        Context.Realtime.Reset();
        Client.Dispose();
        if (Server is not null)
        {
            await Server.DisposeAsync();
            try { Directory.Delete(ServerFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>The lobby's socket owner and match sender for tests: records what the lobby asks and
/// runs connect continuations at once, as a connected socket would.</summary>
public sealed class RecordingSocket : ISocketManager, IServerRequest
{
    public List<string> Calls { get; } = new();
    public bool Connected { get; set; } = true;

    public void ConnectToServer(Action? onConnected)
    {
        Calls.Add("ConnectToServer");
        if (Connected) onConnected?.Invoke();
    }

    public void CreateAndJoinRoom() => Calls.Add("CreateAndJoinRoom");
    public void JoinRoom(string roomId) => Calls.Add("JoinRoom:" + roomId);
    public void Start_Matchmaking(int roomAmount) => Calls.Add("Start_Matchmaking:" + roomAmount);
    public void Start_TournamentMatch(string tournamentId, int tableSize) => Calls.Add("Start_TournamentMatch:" + tournamentId + ":" + tableSize);
    public void LeaveGame() => Calls.Add("LeaveGame");
    public void Disconnect() => Calls.Add("Disconnect");
    public void StartGameInRoom(string roomId) => Calls.Add("StartGameInRoom:" + roomId);
    public void ExitRoom() => Calls.Add("ExitRoom");
    public void QuitGame() => Calls.Add("QuitGame");
}
