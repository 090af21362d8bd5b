using System.Net;
using Microsoft.AspNetCore.Http;

namespace Velmora.SocketIO.EngineIO;

/// <summary>What the request that opened a session carried: its query, headers and remote address.</summary>
public sealed class EngineIORequestInfo
{
    internal EngineIORequestInfo(HttpContext context)
    {
        Query = new SmallMap(context.Request.Query.Select(p => KeyValuePair.Create(p.Key, p.Value.ToString())), StringComparer.Ordinal);
        Headers = new SmallMap(context.Request.Headers.Select(p => KeyValuePair.Create(p.Key, p.Value.ToString())), StringComparer.OrdinalIgnoreCase);
        RemoteAddress = context.Connection.RemoteIpAddress;
        Secure = context.Request.IsHttps;
    }

    internal EngineIORequestInfo(IReadOnlyDictionary<string, string> query, IReadOnlyDictionary<string, string> headers, IPAddress? remoteAddress)
    {
        Query = query;
        Headers = headers;
        RemoteAddress = remoteAddress;
    }

    /// <summary>Query parameters of the first request (EIO, transport and the client's own, e.g. a token).</summary>
    public IReadOnlyDictionary<string, string> Query { get; }

    /// <summary>Headers of the first request; names compare without case.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    public IPAddress? RemoteAddress { get; }

    public bool Secure { get; }
}
