namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// Settings of an Engine.IO server. The defaults are those of the JavaScript reference server.
/// </summary>
public class EngineIOOptions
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

    /// <summary>Whether clients may start with HTTP long-polling (and upgrade). Default true.</summary>
    public bool AllowPolling { get; set; } = true;

    /// <summary>Whether clients may use WebSocket (from the first request or as an upgrade). Default true.</summary>
    public bool AllowWebSocket { get; set; } = true;

    /// <summary>
    /// Name of a cookie holding the session id, set on the answer to a long-polling handshake (Engine.IO's
    /// <c>cookie</c> option; "io" in the reference server). Null sets none (the default). A load balancer
    /// in front of several server processes learns from it which process holds a session.
    /// </summary>
    public string? Cookie { get; set; }

    internal virtual void Validate()
    {
        if (PingInterval <= TimeSpan.Zero || PingTimeout <= TimeSpan.Zero)
        {
            throw new ArgumentException("PingInterval and PingTimeout must be positive.");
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
