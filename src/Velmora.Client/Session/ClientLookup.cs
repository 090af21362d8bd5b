using Velmora.Engine;

namespace Velmora.Client.Session;

/// <summary>How the client's screens reach the session and the configuration of the game they
/// run in (both made by <see cref="ClientApp.Install"/>).</summary>
public static class ClientLookup
{
    public static ClientSession Session(this Game game) =>
        game.Service<ClientSession>() ?? throw new InvalidOperationException("the client is not installed in this game");

    public static ClientConfig Config(this Game game) =>
        game.Service<ClientConfig>() ?? throw new InvalidOperationException("the client is not installed in this game");

    /// <summary>The edition of the backend the game talks to; money when no client is installed
    /// (a screen built on its own).</summary>
    public static global::Velmora.Client.Session.Edition Edition(this Game? game) => game?.Service<ClientConfig>()?.Edition ?? global::Velmora.Client.Session.Edition.Money;
}
