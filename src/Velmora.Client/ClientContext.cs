using Velmora.Client.Backend;
using Velmora.Client.History;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Client.Tour;
using Velmora.Engine;

namespace Velmora.Client;

/// <summary>
/// The objects the client makes once at start-up (<see cref="ClientApp.Install"/>), handed to every
/// scene builder and tour step, which pass each screen the ones it uses. Nothing looks them up.
/// </summary>
public sealed class ClientContext
{
    internal ClientContext(Game game, ClientConfig config, TextCatalogues texts, ClientSession session,
        RealtimeServices realtime, MainThreadDispatcher dispatcher, IMoneyTourOperator? tourOperator, ICoinTourBackend? coinTour)
    {
        Game = game;
        Config = config;
        Texts = texts;
        Session = session;
        Realtime = realtime;
        Dispatcher = dispatcher;
        TourOperator = tourOperator;
        CoinTour = coinTour;
        Screens = new ScreenHooks(game.Log);
    }

    public Game Game { get; }
    public ClientConfig Config { get; }
    public TextCatalogues Texts { get; }
    public ClientSession Session { get; }
    /// <summary>The screens alive now that the REST operations call back.</summary>
    public ScreenHooks Screens { get; }
    public RealtimeServices Realtime { get; }
    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>The status popup every message of the client goes to.</summary>
    public StatusToast Toast { get; internal set; } = null!;

    /// <summary>The backend's REST operations.</summary>
    public RestClient Rest { get; internal set; } = null!;

    /// <summary>The table "Play again" asked for, kept from the match scene until the lobby opens.</summary>
    public Rematch Rematch { get; } = new();

    /// <summary>The match played on the realtime connection: the scene "Game" and the inbox of the match being played.</summary>
    public OnlineMatch Match { get; internal set; } = null!;

    /// <summary>The match the replay scene shows, handed over by the match screen; null before one is opened.</summary>
    public ReplaySource? Replay { get; internal set; }

    /// <summary>The scene the program starts with.</summary>
    public string StartScene { get; internal set; } = "";

    /// <summary>The operator of the backend the program runs itself, for the tour's money steps; null otherwise.</summary>
    public IMoneyTourOperator? TourOperator { get; }

    /// <summary>The backend of the tour's virtual-coin steps; null when the tour does not take them.</summary>
    public ICoinTourBackend? CoinTour { get; }
}
