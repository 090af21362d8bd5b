using System.Collections;
using Velmora.Client.Session;
using Velmora.Client;
using Velmora.Desktop.Dev;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>The one place where the program starts the game client.</summary>
public static class ClientBridge
{
    /// <summary>Hands the build settings to the client, registers its scenes and tour steps (and
    /// the development scenes), and returns the scene to start in.</summary>
    /// <param name="environment">The environment the client reads (the process's when not given).</param>
    /// <param name="coinTour">the coin backend of the tour's virtual-coin steps; null when the tour does not take them.</param>
    public static string Start(Game game, ProgramOptions options, Uri? server, Velmora.Client.Tour.IMoneyTourOperator? tourOperator,
        Func<string, string?>? environment = null, Velmora.Client.Tour.ICoinTourBackend? coinTour = null)
    {
        RenderCheckScene.Register(game);
        var start = ClientApp.Install(game, new ClientOptions(
            ServerUrl: server?.AbsoluteUri ?? ClientConfig.DefaultServerUrl,
            LandingUrl: options.LandingUrl?.OriginalString,
            GatewayUrl: options.GatewayUrl?.OriginalString,
            SocketToken: options.SocketToken,
            StartScene: options.Scene,
            BotMode: options.Bot,
            TourOperator: tourOperator,
            DevKeys: options.DevKeys,
            Language: options.Language,
            Environment: environment,
            CoinTour: coinTour)).StartScene;
        if (game.Tours.Steps.Count == 0) game.Tours.Add(new TourStep("start", t => FirstScreen(t, start)));
        return start;
    }

    /// <summary>The tour of a client that has no steps of its own: a picture of the first screen.</summary>
    private static IEnumerator FirstScreen(TourContext tour, string scene)
    {
        yield return tour.WaitForScene(scene);
        yield return tour.WaitSeconds(1.5f);
        yield return tour.Screenshot("start");
    }
}
