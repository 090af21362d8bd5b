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
}
