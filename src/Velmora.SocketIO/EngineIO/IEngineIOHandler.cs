namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// What an <see cref="EngineIOServer"/> tells the layer above it. Calls for one session never overlap and come in
/// the order the client sent its packets; the spans are only valid during the call.
/// </summary>
public interface IEngineIOHandler
{
    /// <summary>A session has been opened (its open packet is on its way).</summary>
    void OnOpen(EngineIOSession session);

    /// <summary>A text message arrived: the UTF-8 bytes after the Engine.IO "4" type.</summary>
    void OnMessage(EngineIOSession session, ReadOnlySpan<byte> text);

    /// <summary>A binary message arrived (a binary WebSocket frame, or a "b" + base64 polling packet).</summary>
    void OnBinary(EngineIOSession session, ReadOnlySpan<byte> data);

    /// <summary>The session is closed; nothing more can be sent on it.</summary>
    void OnClose(EngineIOSession session, string reason);
}
