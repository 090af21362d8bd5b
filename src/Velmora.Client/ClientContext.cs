using Velmora.Client.Backend;
using Velmora.Client.History;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Client.Tour;

namespace Velmora.Client;

/// <summary>
/// The objects the client makes once at start-up (<see cref="ClientApp.Install"/>). The scene builders and tour
/// steps are handed the ones they use from here; nothing looks them up.
/// </summary>
public sealed class ClientContext
{
    internal ClientContext(Game game, ScreenServices services, TextCatalogues texts, RealtimeServices realtime,
        MainThreadDispatcher dispatcher, IMoneyTourOperator? tourOperator, ICoinTourBackend? coinTour)
    {
        Game = game;
        Services = services;
        Texts = texts;
        Realtime = realtime;
        Dispatcher = dispatcher;
        TourOperator = tourOperator;
        CoinTour = coinTour;
    }

    public Game Game { get; }
    /// <summary>What the screens use: configuration, session, REST operations, their call-back slots, the status popup.</summary>
    public ScreenServices Services { get; }
    public ClientConfig Config => Services.Config;
    public ClientSession Session => Services.Session;
    public ScreenHooks Screens => Services.Screens;
    public StatusToast Toast => Services.Toast;
    public RestClient Rest => Services.Rest;
    public TextCatalogues Texts { get; }
    public RealtimeServices Realtime { get; }
    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>The table "Play again" asked for, kept from the match scene until the lobby opens.</summary>
    public Rematch Rematch { get; } = new();

    /// <summary>The match played on the realtime connection: the scene "Game" and the inbox of the match being played.</summary>
    public OnlineMatch Match { get; internal set; } = null!;

    /// <summary>The match the replay scene shows, handed over by the match screen.</summary>
    public ReplayHandOff Replay { get; } = new();

    /// <summary>The scene the program starts with.</summary>
    public string StartScene { get; internal set; } = "";

    /// <summary>The operator of the backend the program runs itself, for the tour's money steps; null otherwise.</summary>
    public IMoneyTourOperator? TourOperator { get; }

    /// <summary>The backend of the tour's virtual-coin steps; null when the tour does not take them.</summary>
    public ICoinTourBackend? CoinTour { get; }
}
