namespace Velmora.Client.Realtime;

/// <summary>
/// Where the lobby finds the socket owner and the match sender. Until the realtime connection
/// is installed both point at <see cref="OfflineSocketStandIn"/>, which sends nothing.
/// </summary>
public static class RealtimeServices
{
    public static ISocketManager SocketManager { get; set; } = OfflineSocketStandIn.Instance;
    public static IServerRequest ServerRequest { get; set; } = OfflineSocketStandIn.Instance;

    /// <summary>Puts the stand-in back (tests, and a host without a realtime connection).</summary>
    public static void Reset()
    {
        SocketManager = OfflineSocketStandIn.Instance;
        ServerRequest = OfflineSocketStandIn.Instance;
    }
}
