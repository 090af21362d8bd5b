/*
 * Two hand-driven Engine.IO clients, one for HTTP long-polling and one for WebSocket, that leave
 * protocol steps to the test. With polling, HandshakeAsync must come first, because it stores the
 * session id that later GETs and POSTs put in their query. On the WebSocket, ReceiveAsync joins
 * fragments into one message and reports a closed connection as null; ReceiveUntilAsync and
 * WaitClosedAsync are loops over it. Heartbeats are answered only by ReceiveUntilAsync, so a test
 * using other methods must send its own pongs.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Velmora.SocketIO.Tests.TestHost;

/// <summary>Engine.IO spoken by hand over HTTP, for the cases no well-behaved client produces.</summary>
public sealed class RawPolling(RealtimeTestServer server, string path = "/socket.io/") : IDisposable
{
    private readonly HttpClient http = new() { BaseAddress = server.Url, Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Empty until HandshakeAsync has succeeded.
    /// </summary>
    public string Sid { get; private set; } = "";

    public JsonElement Open { get; private set; }

    public string Url(string query) => $"{path}?EIO=4&transport=polling{query}";

    public async Task<string> HandshakeAsync()
    {
        // GetStringAsync throws on a non-success status, so a refused handshake does not reach the
        // parsing.
        var body = await http.GetStringAsync(Url(""));
        Assert.StartsWith("0", body);
        // The first character is the packet type and the rest is JSON: 0{"sid":"abc"} is parsed as
        // {"sid":"abc"}, giving the Sid "abc".
        Open = JsonDocument.Parse(body[1..]).RootElement.Clone();
        Sid = Open.GetProperty("sid").GetString()!;
        return Sid;
    }

    /// <summary>
    /// The status is returned instead of thrown, so tests can check refused requests too.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> GetAsync(CancellationToken ct = default)
    {
        using var response = await http.GetAsync(Url("&sid=" + Sid), ct);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(ct));
    }

    public async Task<(HttpStatusCode Status, string Body)> PostAsync(string payload) => await PostAsync(Encoding.UTF8.GetBytes(payload));

    /// <summary>
    /// The bytes go out unchanged, which lets a test post payloads that are not valid text.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> PostAsync(byte[] payload)
    {
        using var content = new ByteArrayContent(payload);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("text/plain");
        using var response = await http.PostAsync(Url("&sid=" + Sid), content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Polls until a payload contains <paramref name="wanted"/>; returns every packet seen on the way.</summary>
    public async Task<List<string>> PollUntilAsync(string wanted, int maxPolls = 20)
    {
        var seen = new List<string>();
        for (var i = 0; i < maxPolls; i++)
        {
            var (status, body) = await GetAsync();
            Assert.Equal(HttpStatusCode.OK, status);
            // One response may carry several packets, split by the record separator. The
            // comparison below is against whole packets: with "2" and "40" received, "40" is found
            // but "4" is not. Packets that follow the wanted one in the same body are in the
            // result as well.
            seen.AddRange(body.Split('\x1e'));
            if (seen.Contains(wanted))
            {
                return seen;
            }
        }
        Assert.Fail($"never received {wanted}; saw {string.Join(" | ", seen)}");
        // Assert.Fail has thrown by now; the compiler still asks for a return.
        return seen;
    }

    /// <summary>
    /// The same client the methods above use, so it stops working once this object is disposed.
    /// </summary>
    public HttpClient Http => http;

    public void Dispose() => http.Dispose();
}

/// <summary>A WebSocket client that reads and writes whole Engine.IO frames.</summary>
public sealed class RawWebSocket : IAsyncDisposable
{
    private readonly ClientWebSocket ws = new();

    public WebSocket Socket => ws;

    public static async Task<RawWebSocket> ConnectAsync(RealtimeTestServer server, string path = "/socket.io/", string query = "")
    {
        var raw = new RawWebSocket();
        var uri = new Uri(server.Base.Replace("http://", "ws://") + $"{path}?EIO=4&transport=websocket{query}");
        await raw.ws.ConnectAsync(uri, CancellationToken.None);
        return raw;
    }

    public Task SendAsync(string text) => ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    public Task SendBinaryAsync(byte[] data) => ws.SendAsync(data, WebSocketMessageType.Binary, true, CancellationToken.None);

    /// <summary>The next message (binary ones as "bin:" + base64), or null once the server closed the socket.</summary>
    public async Task<string?> ReceiveAsync(TimeSpan? cap = null)
    {
        // One cap covers the whole message, not each fragment. When it expires,
        // OperationCanceledException reaches the caller and the socket is aborted, so it cannot be
        // read again.
        using var cts = new CancellationTokenSource(cap ?? TimeSpan.FromSeconds(5));
        var buffer = new byte[1 << 16];
        using var message = new MemoryStream();
        while (true)
        {
            WebSocketReceiveResult result;
            try
            {
                result = await ws.ReceiveAsync(buffer, cts.Token);
            }
            catch (WebSocketException)
            {
                // A connection dropped without a close frame counts as closed too.
                return null;
            }
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }
            // A message over 64 KiB, or one sent in fragments, takes several reads; only
            // result.Count bytes of the buffer belong to this one.
            message.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
            {
                return result.MessageType == WebSocketMessageType.Binary
                    ? "bin:" + Convert.ToBase64String(message.ToArray())
                    : Encoding.UTF8.GetString(message.ToArray());
            }
        }
    }

    /// <summary>Reads until a message satisfies <paramref name="match"/>, answering pings on the way.</summary>
    public async Task<string> ReceiveUntilAsync(Func<string, bool> match, int maxMessages = 50)
    {
        for (var i = 0; i < maxMessages; i++)
        {
            var message = await ReceiveAsync() ?? throw new InvalidOperationException("closed while waiting");
            // The match is tried before the ping check, so a caller waiting for "2" gets it back
            // unanswered.
            if (match(message))
            {
                return message;
            }
            if (message == "2")
            {
                await SendAsync("3");
            }
        }
        throw new InvalidOperationException("no matching message");
    }

    /// <summary>Reads until the server closes the socket (answering nothing); false if it stays open past the cap.</summary>
    public async Task<bool> WaitClosedAsync(TimeSpan cap)
    {
        var until = DateTime.UtcNow + cap;
        while (DateTime.UtcNow < until)
        {
            try
            {
                // Each read gets only the time that remains, so incoming messages do not extend
                // the overall cap.
                if (await ReceiveAsync(until - DateTime.UtcNow) is null)
                {
                    return true;
                }
            }
            catch (OperationCanceledException)
            {
                return false;
            }
        }
        return false;
    }

    public async ValueTask DisposeAsync()
    {
        // A socket that is closed or aborted already skips the closing handshake.
        if (ws.State == WebSocketState.Open)
        {
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, null, cts.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                // The server did not finish the handshake within a second or the connection broke,
                // so it is dropped to keep the test from waiting.
                ws.Abort();
            }
        }
        ws.Dispose();
    }
}
