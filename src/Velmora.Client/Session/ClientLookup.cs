using Velmora.Engine;

namespace Velmora.Client.Session;

/// <summary>How the lobby controller, the one screen not yet handed them, reaches the session and the
/// configuration of its game; every other screen is given them when it is made.</summary>
internal static class ClientLookup
{
    public static ClientSession Session(this IGame game) =>
        game.Service<ClientSession>() ?? throw new InvalidOperationException("the client is not installed in this game");

    public static ClientConfig Config(this IGame game) =>
        game.Service<ClientConfig>() ?? throw new InvalidOperationException("the client is not installed in this game");

    /// <summary>The edition of the backend the game talks to; money when no client is installed
    /// (a screen built on its own).</summary>
    public static global::Velmora.Client.Session.Edition Edition(this IGame? game) => game?.Service<ClientConfig>()?.Edition ?? global::Velmora.Client.Session.Edition.Money;
}
