using System.Net;
using Microsoft.AspNetCore.Http;

namespace Velmora.SocketIO.EngineIO;

/// <summary>What the request that opened a session carried: its query, headers and remote address.</summary>
public sealed class EngineIORequestInfo
{
    internal EngineIORequestInfo(HttpContext context)
    {
        var query = new Dictionary<string, string>(context.Request.Query.Count, StringComparer.Ordinal);
        foreach (var (key, value) in context.Request.Query)
        {
            query[key] = value.ToString();
        }
        Query = query;
        var headers = new Dictionary<string, string>(context.Request.Headers.Count, StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in context.Request.Headers)
        {
            headers[key] = value.ToString();
        }
        Headers = headers;
        RemoteAddress = context.Connection.RemoteIpAddress;
        Secure = context.Request.IsHttps;
    }

    /// <summary>Query parameters of the first request (EIO, transport and the client's own, e.g. a token).</summary>
    public IReadOnlyDictionary<string, string> Query { get; }

    /// <summary>Headers of the first request; names compare without case.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    public IPAddress? RemoteAddress { get; }

    public bool Secure { get; }
}
