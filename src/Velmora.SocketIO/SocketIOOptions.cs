using System.Text.Json;

namespace Velmora.SocketIO;

/// <summary>
/// Settings of an Engine.IO / Socket.IO server. The defaults are those of the JavaScript reference server.
/// </summary>
public sealed class SocketIOOptions
{
    /// <summary>How often the server sends a ping (Engine.IO <c>pingInterval</c>). Default 25 s.</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromMilliseconds(25_000);

    /// <summary>How long the server waits for the pong before it closes the session (<c>pingTimeout</c>). Default 20 s.</summary>
    public TimeSpan PingTimeout { get; set; } = TimeSpan.FromMilliseconds(20_000);

    /// <summary>
    /// Largest message the server accepts, in bytes (<c>maxPayload</c>): one WebSocket message, or one polling
    /// request body. A larger one closes the session. Default 1,000,000.
    /// </summary>
    public int MaxPayload { get; set; } = 1_000_000;

    /// <summary>
    /// How deep a packet's data may nest arrays and objects (the event's own array counts as one). An event nested
    /// deeper is refused on its own (<see cref="SocketIOSocket.OnUnreadable"/>) and the connection goes on; a CONNECT
    /// nested deeper closes it. Default 64, the depth System.Text.Json reads by default.
    /// </summary>
    public int MaxJsonDepth { get; set; } = 64;

    /// <summary>A session that has not connected to any namespace after this long is closed. Default 45 s.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromMilliseconds(45_000);

    /// <summary>Whether clients may start with HTTP long-polling (and upgrade). Default true.</summary>
    public bool AllowPolling { get; set; } = true;

    /// <summary>Whether clients may use WebSocket (from the first request or as an upgrade). Default true.</summary>
    public bool AllowWebSocket { get; set; } = true;

    /// <summary>
    /// Serializer settings for emitted arguments that are neither <see cref="JsonElement"/>, a JSON node, a string,
    /// a number, a boolean nor binary. Null means <see cref="JsonSerializerOptions.Web"/>.
    /// </summary>
    public JsonSerializerOptions? JsonOptions { get; set; }

    /// <summary>
    /// Time an <c>EmitWithAckAsync</c> waits for its acknowledgement when the caller gives none. Default 10 s.
    /// </summary>
    public TimeSpan DefaultAckTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Name of a cookie holding the session id, set on the answer to a long-polling handshake (Engine.IO's
    /// <c>cookie</c> option; "io" in the reference server). Null sets none (the default). A load balancer
    /// in front of several server processes learns from it which process holds a session.
    /// </summary>
    public string? Cookie { get; set; }

    /// <summary>
    /// Creates the rooms-and-broadcast adapter of each namespace. Null means <see cref="Adapter.InMemoryAdapter"/>
    /// (one process); an adapter for several processes plugs in here.
    /// </summary>
    public Func<SocketIONamespace, Adapter.ISocketIOAdapter>? AdapterFactory { get; set; }

    internal void Validate()
    {
        if (PingInterval <= TimeSpan.Zero || PingTimeout <= TimeSpan.Zero || ConnectTimeout <= TimeSpan.Zero)
        {
            throw new ArgumentException("PingInterval, PingTimeout and ConnectTimeout must be positive.");
        }
        if (MaxJsonDepth is < 2 or > 256)
        {
            throw new ArgumentException("MaxJsonDepth must be between 2 and 256.");
        }
        if (MaxPayload < 16)
        {
            throw new ArgumentException("MaxPayload must be at least 16 bytes.");
        }
        if (Cookie is not null && (Cookie.Length == 0 || !Cookie.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')))
        {
            throw new ArgumentException("Cookie must be a plain cookie name (letters, digits, '_', '-', '.').");
        }
        if (!AllowPolling && !AllowWebSocket)
        {
            throw new ArgumentException("At least one transport must be allowed.");
        }
    }
}
