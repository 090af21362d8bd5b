using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using System.Text;

namespace Velmora.Server.Cluster.Tests;

/// <summary>A server process stopped by SIGTERM while clients are connected: every session is closed and the process exits at once.</summary>
public sealed class StopTests
{
    private const int WebSockets = 990;
    private const int Polls = 10;

    [Fact]
    public async Task SIGTERM_with_a_thousand_connected_clients_closes_every_session_and_exits_within_2_s()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-stop-" + Guid.NewGuid().ToString("N"));
        using var node = await ServerNode.StartAsync("stop-node", dir, new Dictionary<string, string>());
        var sockets = new List<ClientWebSocket>();
        using var http = new HttpClient { BaseAddress = node.Url, Timeout = TimeSpan.FromSeconds(20) };
        try
        {
            // The polls first: by the time a thousand WebSockets have opened, each GET is long waiting on the server.
            var polls = new List<Task<(HttpStatusCode, string)>>();
            for (var i = 0; i < Polls; i++)
            {
                var open = await http.GetStringAsync("socket.io/?EIO=4&transport=polling");
                var sid = open[(open.IndexOf("\"sid\":\"", StringComparison.Ordinal) + 7)..].Split('"')[0];
                polls.Add(PollAsync(http, sid));
            }
            var reads = new List<Task<WebSocketMessageType>>();
            foreach (var batch in Enumerable.Range(0, WebSockets).Chunk(100))
            {
                var opened = await Task.WhenAll(batch.Select(_ => OpenAsync(node)));
                foreach (var (ws, read) in opened)
                {
                    sockets.Add(ws);
                    reads.Add(read);
                }
            }
            Assert.All(polls, p => Assert.False(p.IsCompleted));

            var clock = Stopwatch.StartNew();
            var exited = node.Terminate(TimeSpan.FromSeconds(2));
            var exitedAfter = clock.Elapsed;
            Assert.True(exited, $"The server still ran 2 s after SIGTERM: {node.Log()[^Math.Min(node.Log().Length, 3000)..]}");

            // Every WebSocket got its close frame, every waiting poll the close packet.
            var ends = await Task.WhenAll(reads).WaitAsync(TimeSpan.FromSeconds(5));
            Assert.All(ends, e => Assert.Equal(WebSocketMessageType.Close, e));
            var answers = await Task.WhenAll(polls).WaitAsync(TimeSpan.FromSeconds(5));
            Assert.All(answers, a => Assert.Equal((HttpStatusCode.OK, "1"), a));
            Assert.True(exitedAfter < TimeSpan.FromSeconds(2), $"exited after {exitedAfter}");
        }
        finally
        {
            foreach (var ws in sockets)
            {
                ws.Dispose();
            }
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // Left for the temp cleaner.
            }
        }
    }

    /// <summary>A WebSocket session past its open packet, with a read waiting (which answers the server's close frame).</summary>
    private static async Task<(ClientWebSocket, Task<WebSocketMessageType>)> OpenAsync(ServerNode node)
    {
        var ws = new ClientWebSocket();
        await ws.ConnectAsync(new Uri($"ws://{node.HostPort}/socket.io/?EIO=4&transport=websocket"), CancellationToken.None);
        var buffer = new byte[512];
        var open = await ws.ReceiveAsync(buffer, CancellationToken.None);
        Assert.StartsWith("0{", Encoding.UTF8.GetString(buffer, 0, open.Count));
        return (ws, ReadUntilEndAsync(ws));
    }

    private static async Task<WebSocketMessageType> ReadUntilEndAsync(ClientWebSocket ws)
    {
        var buffer = new byte[512];
        try
        {
            while (true)
            {
                var result = await ws.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // Answered, as browsers and the npm clients do.
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                    return result.MessageType;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException)
        {
            // Dropped without a close frame: not what a stop should do.
            return WebSocketMessageType.Binary;
        }
    }

    private static async Task<(HttpStatusCode, string)> PollAsync(HttpClient http, string sid)
    {
        try
        {
            using var response = await http.GetAsync($"socket.io/?EIO=4&transport=polling&sid={sid}");
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }
        catch (HttpRequestException e)
        {
            return (0, e.Message);
        }
    }
}
