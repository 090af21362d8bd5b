using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// Where the lobby finds the socket owner and the match sender of its game. Until the realtime
/// connection is installed both are an <see cref="OfflineSocketStandIn"/>, which sends nothing.
/// </summary>
public sealed class RealtimeServices
{
    private readonly OfflineSocketStandIn _standIn;

    public RealtimeServices(DeviceLog log)
    {
        _standIn = new OfflineSocketStandIn(log);
        SocketManager = _standIn;
        ServerRequest = _standIn;
    }

    public ISocketManager SocketManager { get; set; }
    public IServerRequest ServerRequest { get; set; }

    /// <summary>Puts the stand-in back (a host without a realtime connection).</summary>
    public void Reset()
    {
        SocketManager = _standIn;
        ServerRequest = _standIn;
    }
}

/// <summary>How a screen reaches the realtime services of its game.</summary>
public static class RealtimeLookup
{
    public static RealtimeServices Realtime(this Game game) =>
        game.Service<RealtimeServices>() ?? throw new InvalidOperationException("the client is not installed in this game");
}
