using SocketIOClient;
using SocketIOClient.Transport;

namespace Velmora.Client.Realtime;

/// <summary>The fixed settings of the game connection; only the handshake token is configured.</summary>
public static class ConnectionSettings
{
    public const string Path = "/socket.io";
    public const int EngineIoVersion = 4;
    public const double ReconnectionDelayMs = 1000;
    public const int ReconnectionDelayMaxMs = 5000;
    public const double RandomizationFactor = 0.5;
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// WebSocket from the first request, the <c>token</c> query, reconnection without an attempt
    /// limit, and the CONNECT auth payload (<c>playerId</c>, <c>sessionToken</c>) that binds the
    /// connection to the logged-in session; a backend that ignores it is unaffected.
    /// </summary>
    public static SocketIOOptions Options(string socketToken, RealtimePlayer player) => new()
    {
        Path = Path,
        EIO = EngineIoVersion,
        Transport = TransportProtocol.WebSocket,
        AutoUpgrade = false,
        Query = [new KeyValuePair<string, string>("token", socketToken)],
        Reconnection = true,
        ReconnectionDelay = ReconnectionDelayMs,
        ReconnectionDelayMax = ReconnectionDelayMaxMs,
        RandomizationFactor = RandomizationFactor,
        ReconnectionAttempts = int.MaxValue,
        ConnectionTimeout = ConnectTimeout,
        Auth = new Dictionary<string, string> { ["playerId"] = player.PlayerId, ["sessionToken"] = player.SessionToken },
    };
}
