using System.Net;
using System.Text.Json;
using Velmora.SocketIO.EngineIO;

namespace Velmora.SocketIO;

/// <summary>What a client presented when it connected to a namespace.</summary>
public sealed class SocketIOHandshake
{
    internal SocketIOHandshake(EngineIORequestInfo request, JsonElement auth, DateTimeOffset time)
    {
        Query = request.Query;
        Headers = request.Headers;
        RemoteAddress = request.RemoteAddress;
        Secure = request.Secure;
        Auth = auth;
        Time = time;
    }

    /// <summary>Query parameters of the first HTTP request (for example the client's <c>token</c>).</summary>
    public IReadOnlyDictionary<string, string> Query { get; }

    /// <summary>Headers of the first HTTP request; names compare without case.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    public IPAddress? RemoteAddress { get; }

    public bool Secure { get; }

    /// <summary>The CONNECT packet's auth payload: always a JSON object, <c>{}</c> when the client sent none.</summary>
    public JsonElement Auth { get; }

    /// <summary>When the CONNECT packet arrived.</summary>
    public DateTimeOffset Time { get; }
}
