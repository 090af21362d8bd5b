using System.Collections;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;
using Velmora.TestSupport;

namespace Velmora.Client.Tests.Support;

/// <summary>A component that starts routines for a test, as a screen would.</summary>
public sealed class Caller : Component;

/// <summary>
/// A headless game with the client installed against a backend URL, stored settings in a
/// fresh temporary folder, and a scene holding a <see cref="Caller"/>.
/// </summary>
public sealed class ClientHarness : IDisposable
{
    public const string TestScene = "Test";

    public ClientHarness(string serverUrl, Action<Node>? buildScene = null)
        : this(serverUrl, buildScene is null ? null : (root, _) => buildScene(root))
    {
    }

    /// <param name="buildScene">builds the test scene with what the client made at start-up.</param>
    public ClientHarness(string serverUrl, Action<Node, ClientContext>? buildScene)
    {
        Folder = Path.Combine(Path.GetTempPath(), "velmora-client-test-" + Guid.NewGuid().ToString("N"));
        Settings = StoredSettings.Load(Folder);
        Host = new HeadlessHost(Folder, settings: Settings);
        Context = ClientApp.Install(Host.Game, new ClientOptions(serverUrl));
        StartScene = Context.StartScene;
        // The caller survives scene loads, so a test can go on after a login loads the lobby.
        Caller = Host.Game.PersistentRoot.CreateChild("Caller").AddComponent<Caller>();
        Host.Game.Scenes.Register(TestScene, root => buildScene?.Invoke(root, Context));
        Host.Game.Scenes.Register("Lobby", root => root.CreateChild("LobbyMarker"));
        Host.Load(TestScene);
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public Game Game => Host.Game;
    public StoredSettings Settings { get; }
    public string StartScene { get; }
    /// <summary>What the client made at start-up, as its scenes are handed it.</summary>
    public ClientContext Context { get; }
    public RestClient Apis => Context.Rest;
    public StatusToast Popup => Context.Toast;
    public ClientSession Session => Context.Session;
    public ClientConfig Config => Context.Config;
    public DeviceLog Log => Game.Log;
    public Caller Caller { get; }

    /// <summary>The real "Lobby" scene, built with what the client made (the harness's own "Lobby" is a marker).</summary>
    public void BuildLobby(Node root) => Velmora.Client.Lobby.LobbyScene.Build(root, Context.Services, Context.Realtime, Context.Texts, Context.Replay, Context.Rematch);

    /// <summary>The popup's text when it is shown, else null.</summary>
    public string? PopupMessage => Popup.LogObject!.ActiveSelf ? Popup.TextObj!.Content : null;

    /// <summary>Starts the routine on the caller and steps frames until it ends (with a cap).</summary>
    public Routine Run(IEnumerator routine, int maxFrames = 3000)
    {
        var r = Caller.StartRoutine(routine);
        StepUntil(() => r.IsDone, maxFrames);
        Assert.True(r.IsDone, "the routine did not end");
        return r;
    }

    /// <summary>Steps frames until the condition holds (at most <paramref name="maxFrames"/> of
    /// game time); while an HTTP transfer is in flight the clock stands still.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 3000) => TransferAwareStepping.Until(Host, condition, maxFrames);

    public void Dispose()
    {
        // Ends the game's objects, the realtime connection among them.
        Game.Shutdown();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
