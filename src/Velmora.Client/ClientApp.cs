using Velmora.Client.Auth;
using Velmora.Client.Backend;
using Velmora.Client.Lobby;
using Velmora.Client.Offline;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Start;
using Velmora.Client.Texts;
using Velmora.Client.Tour;
using Velmora.Engine;

namespace Velmora.Client;

/// <summary>The build settings the program hands to the client at start-up.</summary>
/// <param name="ServerUrl">backend base URL (a final "/" is added when missing).</param>
/// <param name="LandingUrl">landing page; null for the default.</param>
/// <param name="GatewayUrl">payment gateway; null for the default.</param>
/// <param name="SocketToken">Socket.IO handshake token; null for VELMORA_SOCKET_TOKEN or "QARVO".</param>
/// <param name="StartScene">start in this scene when it exists (development, tours).</param>
/// <param name="BotMode">the offline game's bot mode when the program starts in "Offline" directly.</param>
/// <param name="TourOperator">the operator of the backend the program runs itself, for the tour's money steps.</param>
/// <param name="DevKeys">development keys: W sends a win claim at any moment (for trying the server's refusal).</param>
/// <param name="Language">the language to show, not stored (tours, tests); null for the stored choice, or the system's at the first start.</param>
/// <param name="Environment">the process environment the system language and the handshake token are read from; null for the real one.</param>
/// <param name="CoinTour">the backend of the tour's virtual-coin steps; null when the tour does not take them.</param>
public sealed record ClientOptions(
    string ServerUrl,
    string? LandingUrl = null,
    string? GatewayUrl = null,
    string? SocketToken = null,
    string? StartScene = null,
    bool BotMode = false,
    IMoneyTourOperator? TourOperator = null,
    bool DevKeys = false,
    Language? Language = null,
    Func<string, string?>? Environment = null,
    ICoinTourBackend? CoinTour = null);

/// <summary>Puts the client into a game: configuration, draw layers, the objects that live for
/// the whole run, and the scenes.</summary>
public static class ClientApp
{
    /// <summary>The scenes that exist, in the order a player meets them.</summary>
    private static readonly (string Name, Action<Node, ClientContext> Build)[] Scenes =
    [
        (StartScreen.SceneName, (root, client) => StartScreen.Build(root, client.Services, client.Texts)),
        (AuthScene.Name, (root, client) => AuthScene.Build(root, client.Services)),
        (LobbyScene.Name, (root, client) => LobbyScene.Build(root, client.Services, client.Realtime, client.Texts, client.Replay, client.Rematch)),
        (OfflineScene.Name, (root, client) => OfflineScene.Build(root, client.Session, client.Texts)),
        (Online.GameScene.Name, MatchScene),
        (History.ReplayScene.Name, (root, client) => History.ReplayScene.Build(root, client.Replay, client.Texts)),
    ];

    /// <summary>The match being played, whose result panel's dice line opens the match's full dice check.</summary>
    private static void MatchScene(Node root, ClientContext client)
    {
        client.Match.Build(root);
        History.DiceCheckPopup.Attach(root, client.Services);
    }

    /// <summary>The tour steps of the screens that exist, registered with the scenes.</summary>
    private static readonly Action<TourRegistry, ClientContext>[] TourSteps =
    [
        (tours, _) => StartTour.Register(tours),
        (tours, client) => AuthTour.Register(tours, client.Services),
        (tours, client) => LobbyTour.Register(tours, client.Texts),
        (tours, client) => MoneyTour.Register(tours, client.Services, client.TourOperator),
        (tours, client) => MatchTour.Register(tours, client.Config, client.TourOperator),
        (tours, client) => TournamentTour.Register(tours, client.Services, client.TourOperator),
        (tours, client) => OnlineTour.Register(tours, client.Match, client.Texts),
        (tours, _) => HistoryTour.Register(tours),
        (tours, client) => OfflineTour.Register(tours, client.Session, client.Toast),
        (tours, client) => CoinTour.Register(tours, client.Services, client.CoinTour),
    ];

    /// <summary>
    /// Installs the game's look, makes its configuration, session, screen hooks and realtime services from the
    /// options, defines the draw layers, creates the status popup and the REST client, registers
    /// every scene and its tour steps, and returns what it made, with the scene to start with:
    /// the requested one if it exists, else "Auth" if it exists, else "Start". Call after the
    /// stored settings and the log are open.
    /// </summary>
    public static ClientContext Install(Game game, ClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(options);
        var config = new ClientConfig(game.Log, options.Environment);
        config.Configure(options.ServerUrl, options.LandingUrl, options.GatewayUrl, options.SocketToken);
        game.Style = Theme.Style;
        var texts = new TextCatalogues(game.Settings, options.Language, options.Environment ?? System.Environment.GetEnvironmentVariable);
        var session = new ClientSession(game.Settings, game.Log) { OfflineBotMode = options.BotMode };
        ClientLayers.Define(game.Layers);
        CoinArt.Install(game);

        var apis = game.PersistentRoot.CreateChild("APIs");
        var services = new ScreenServices(config, session, new ScreenHooks(game.Log), StatusToast.Create(game.PersistentRoot, texts), texts);
        services.Rest = apis.AddComponent(new RestClient(services));
        var client = new ClientContext(game, services, texts, new RealtimeServices(game.Log), new MainThreadDispatcher(game),
            options.TourOperator, options.CoinTour);
        InstallRealtime(client, options.DevKeys);
        // Phrases travel as the shared catalogue's words; each player reads them in his own language.
        if (client.Realtime.Client is { } realtime)
        {
            realtime.Chat.LocalPhrase = id => texts.Get("chat.phrase." + id);
            realtime.Chat.LocalText = key => texts.Get(key);
        }

        foreach (var (name, build) in Scenes) game.Scenes.Register(name, root => build(root, client));
        foreach (var register in TourSteps) register(game.Tours, client);

        OfferToLookups(client);
        client.StartScene = StartSceneOf(game, options);
        return client;
    }

    /// <summary>
    /// What the catalogue texts bound to the labels of every screen (<see cref="LocalText"/>, <see cref="LanguageFollower"/>)
    /// find in the game: the catalogues of the game their label is drawn in.
    /// </summary>
    private static void OfferToLookups(ClientContext client) => client.Game.AddService(client.Texts);

    private static string StartSceneOf(Game game, ClientOptions options)
    {
        if (!string.IsNullOrEmpty(options.StartScene))
        {
            if (game.Scenes.Has(options.StartScene)) return options.StartScene;
            game.Log.Warn("Client", $"no scene \"{options.StartScene}\"; starting normally");
        }
        return game.Scenes.Has("Auth") ? "Auth" : StartScreen.SceneName;
    }

    /// <summary>
    /// The realtime connection of the logged-in player: its handlers queue onto the game's main
    /// thread, a match start changes the scene, messages go to the status popup when no lobby
    /// shows, and the connection closes when the game ends.
    /// </summary>
    private static void InstallRealtime(ClientContext context, bool devKeys)
    {
        var game = context.Game;
        var config = context.Config;
        var session = context.Session;
        var shown = new RealtimeScreens(name => game.Scenes.Load(name), message => context.Toast.Show(NoticeTexts.Shown(context.Texts, message), 3),
            _ => null)
        {
            RefusalText = (reason, message) => ServerTexts.Refusal(context.Texts, reason, message),
        };
        // The match is made with the connection it is played on, and gives that connection its screens.
        Online.OnlineMatch? match = null;
        var client = new RealtimeClient(config.ServerUrl, config.SocketToken, new ClientRealtimeSession(session), game.Log,
            c => (match = new Online.OnlineMatch(c, new Online.MatchSceneParts(config, context.Rematch, session, context.Rest), context.Texts)).Screens(game, shown),
            context.Dispatcher);
        context.Match = match!;
        // Its token is dead: the stored automatic login would only be refused.
        client.SessionEnded = _ =>
        {
            session.ForgetAutoLogin();
            if (game.Scenes.Has("Auth")) game.Scenes.Load("Auth");
        };
        context.Realtime.Install(client);
        var holder = game.PersistentRoot.CreateChild("Realtime");
        holder.AddComponent(new RealtimeLifetime { OnDestroyed = client.Dispose });
        if (devKeys) holder.AddComponent(new DevWinKey { Request = client.Request });
    }
}
