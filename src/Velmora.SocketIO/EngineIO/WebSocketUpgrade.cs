/*
 * Recognises a WebSocket handshake on an HTTP request and completes it by hand. IsRequest has to
 * return true before AcceptAsync is called, because AcceptAsync uses the upgrade feature without a
 * null check. AcceptAsync then sets the handshake headers, takes over the connection and wraps its
 * raw stream in a server-side WebSocket.
 */
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// Accepts a WebSocket on the raw HTTP upgrade, so the endpoints work whether or not the application added the
/// WebSocket middleware, and so no compression is negotiated.
/// </summary>
internal static class WebSocketUpgrade
{
    private const string Guid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    public static bool IsRequest(HttpContext context)
    {
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method))
        {
            return false;
        }
        var feature = context.Features.Get<IHttpUpgradeFeature>();
        if (feature is null || !feature.IsUpgradableRequest)
        {
            return false;
        }
        return request.Headers.Upgrade.ToString().Contains("websocket", StringComparison.OrdinalIgnoreCase)
               && !string.IsNullOrEmpty(request.Headers.SecWebSocketKey.ToString())
               && request.Headers.SecWebSocketVersion.ToString() == "13";
    }

    public static async Task<WebSocket> AcceptAsync(HttpContext context)
    {
        var key = context.Request.Headers.SecWebSocketKey.ToString().Trim();
        Span<byte> hash = stackalloc byte[20];
        // The accept value is the Base64 of a SHA-1 over the key's text joined to the handshake
        // GUID; the key is not Base64-decoded first. SHA-1 fills all 20 bytes.
        SHA1.HashData(Encoding.ASCII.GetBytes(key + Guid), hash);
        var response = context.Response;
        response.Headers.Connection = "Upgrade";
        response.Headers.Upgrade = "websocket";
        response.Headers.SecWebSocketAccept = Convert.ToBase64String(hash);
        // Headers must be set before this call, which sends the 101 response.
        var stream = await context.Features.Get<IHttpUpgradeFeature>()!.UpgradeAsync();
        return WebSocket.CreateFromStream(stream, new WebSocketCreationOptions
        {
            IsServer = true,
            KeepAliveInterval = TimeSpan.Zero,
        });
    }
}
