using System.Text.Json;
using Velmora.SocketIO.EngineIO;

namespace Velmora.SocketIO;

/// <summary>
/// Settings of a Socket.IO server, its Engine.IO ones (<see cref="EngineIOOptions"/>) included. The defaults are
/// those of the JavaScript reference server.
/// </summary>
public sealed class SocketIOOptions : EngineIOOptions
{
    /// <summary>
    /// How deep a packet's data may nest arrays and objects (the event's own array counts as one). An event nested
    /// deeper is refused on its own (<see cref="SocketIOSocket.OnUnreadable"/>) and the connection goes on; a CONNECT
    /// nested deeper closes it. Default 64, the depth System.Text.Json reads by default.
    /// </summary>
    public int MaxJsonDepth { get; set; } = 64;

    /// <summary>A session that has not connected to any namespace after this long is closed. Default 45 s.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromMilliseconds(45_000);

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
    /// Creates the rooms-and-broadcast adapter of each namespace. Null means <see cref="Adapter.InMemoryAdapter"/>
    /// (one process); an adapter for several processes plugs in here.
    /// </summary>
    public Func<SocketIONamespace, Adapter.ISocketIOAdapter>? AdapterFactory { get; set; }

    internal override void Validate()
    {
        if (PingInterval <= TimeSpan.Zero || PingTimeout <= TimeSpan.Zero || ConnectTimeout <= TimeSpan.Zero)
        {
            throw new ArgumentException("PingInterval, PingTimeout and ConnectTimeout must be positive.");
        }
        if (MaxJsonDepth is < 2 or > 256)
        {
            throw new ArgumentException("MaxJsonDepth must be between 2 and 256.");
        }
        base.Validate();
    }
}
