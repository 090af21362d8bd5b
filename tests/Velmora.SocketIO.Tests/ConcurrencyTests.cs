/*
 * Puts load on one server in two ways: 100 connections that each wait for their own
 * acknowledgements, and eight threads that emit to a single socket. Both tests speak the wire
 * protocol through RawWebSocket, so they see the exact order of frames. OpenAsync consumes the
 * handshake, after which a test sends "40" and waits for the "auth" event before going on.
 */
using System.Text.Json;
using Velmora.SocketIO.Tests.TestHost;

namespace Velmora.SocketIO.Tests;

/// <summary>
/// Many connections and many sending threads at once. The heartbeat is the default one here, so that a busy test
/// machine cannot make a slow client miss a 200 ms pong deadline.
/// </summary>
public sealed class ConcurrencyTests : IAsyncLifetime
{
    private RealtimeTestServer server = null!;

    public async Task InitializeAsync() => server = await RealtimeTestServer.StartAsync(() => new SocketIOOptions());

    public async Task DisposeAsync() => await server.DisposeAsync();

    private async Task<RawWebSocket> OpenAsync()
    {
        var ws = await RawWebSocket.ConnectAsync(server);
        // The open packet has to be read here, or it would be the first frame a test receives.
        Assert.StartsWith("0{", await ws.ReceiveAsync());
        return ws;
    }

    [Fact]
    public async Task Many_connections_at_once_each_get_their_own_acknowledgements()
    {
        const int connections = 100;
        const int messages = 20;
        var results = await Task.WhenAll(Enumerable.Range(0, connections).Select(async c =>
        {
            await using var ws = await OpenAsync();
            await ws.SendAsync("40");
            await ws.ReceiveUntilAsync(m => m.StartsWith("42[\"auth\""));
            for (var i = 0; i < messages; i++)
            {
                // The number after 42 is the acknowledgement id. Connection 3 sends
                // 425["message-with-ack",3,5] for message 5 and must get back 435[3,5].
                await ws.SendAsync($"42{i}[\"message-with-ack\",{c},{i}]");
            }
            var acks = new List<string>();
            while (acks.Count < messages)
            {
                acks.Add(await ws.ReceiveUntilAsync(m => m.StartsWith("43")));
            }
            // Compares order as well as content, and c in the answer exposes an acknowledgement
            // that went to another connection.
            return acks.SequenceEqual(Enumerable.Range(0, messages).Select(i => $"43{i}[{c},{i}]"));
        }));

        Assert.All(results, Assert.True);
    }

    [Fact]
    public async Task Sends_from_many_threads_to_one_socket_keep_each_packet_with_its_attachment()
    {
        await using var ws = await OpenAsync();
        await ws.SendAsync("40");
        await ws.ReceiveUntilAsync(m => m.StartsWith("42[\"auth\""));
        var socket = server.Server.Main.Sockets.Single();
        const int threads = 8;
        const int each = 100;

        var senders = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < each; i++)
            {
                // Both numbers stay below 256, so the casts lose nothing and the two bytes
                // identify the packet.
                socket.Emit("blob", t, i, new[] { (byte)t, (byte)i });
            }
        })).ToArray();

        var seen = 0;
        while (seen < threads * each)
        {
            var packet = await ws.ReceiveUntilAsync(m => m.StartsWith("451-"));
            // The prefix "451-" means a message, a binary event and one attachment. Cutting its
            // four characters leaves the JSON array, where index 0 is the event name.
            var args = JsonDocument.Parse(packet[4..]).RootElement;
            var (t, i) = (args[1].GetInt32(), args[2].GetInt32());
            // Reads the very next frame without skipping, so another thread's packet between
            // header and attachment fails the test. For t = 2 and i = 5 the frame must be
            // "bin:AgU=".
            Assert.Equal("bin:" + Convert.ToBase64String(new[] { (byte)t, (byte)i }), await ws.ReceiveAsync());
            seen++;
        }
        await Task.WhenAll(senders);
    }
}
