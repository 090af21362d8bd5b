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

    /// <summary>The realtime connection of the logged-in player, once installed.</summary>
    public RealtimeClient? Client { get; private set; }

    /// <summary>Makes <paramref name="client"/> the socket owner and match sender of the game.</summary>
    public void Install(RealtimeClient client)
    {
        Client = client;
        SocketManager = client.Socket;
        ServerRequest = client.Request;
    }

    /// <summary>Puts the installed connection back, or the stand-in when there is none.</summary>
    public void Reset()
    {
        SocketManager = Client is null ? _standIn : Client.Socket;
        ServerRequest = Client is null ? _standIn : Client.Request;
    }
}
