/*
 * Exchanges literal Socket.IO packets with the server over a raw WebSocket, so that the frames
 * themselves are checked and not a client's reading of them. OpenAsync takes a session past the
 * Engine.IO handshake; a test then joins a namespace with a 40 packet before it sends events.
 * Replies are picked out by their leading digits, 4 for the Engine.IO message and the next for the
 * Socket.IO packet type. Some tests also look at the server's sockets and events directly.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.SocketIO.Tests.TestHost;

namespace Velmora.SocketIO.Tests;

/// <summary>Socket.IO 5 packets spoken by hand over a WebSocket: exact frames, time-outs and concurrency.</summary>
public sealed class SocketIOProtocolTests : IAsyncLifetime
{
    private RealtimeTestServer server = null!;

    // A quick heartbeat (300 ms pings) for the heartbeat and time-out cases only; every other case runs with the
    // default settings, so that no deadline can be missed on a busy machine.
    private RealtimeTestServer fast = null!;

    public async Task InitializeAsync()
    {
        server = await RealtimeTestServer.StartAsync(() => new SocketIOOptions());
        fast = await RealtimeTestServer.StartAsync(RealtimeTestServer.Lively);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        await fast.DisposeAsync();
    }

    /// <summary>
    /// Consumes the open packet, so the caller's next read starts with what follows it. No
    /// namespace is joined yet; that takes a 40 packet from the caller. Without an argument the
    /// server with default settings is used.
    /// </summary>
    private async Task<RawWebSocket> OpenAsync(RealtimeTestServer? on = null)
    {
        var ws = await RawWebSocket.ConnectAsync(on ?? server);
        Assert.StartsWith("0{", await ws.ReceiveAsync());
        return ws;
    }

    /// <summary>
    /// A connect without auth yields an empty object in the auth event, not null. Outside the main
    /// namespace, the name and a comma stand between the type digits and the JSON in both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData("40", "40{\"sid\":", "42[\"auth\",{}]")]
    [InlineData("40{\"token\":\"x\"}", "40{\"sid\":", "42[\"auth\",{\"token\":\"x\"}]")]
    [InlineData("40/custom,", "40/custom,{\"sid\":", "42/custom,[\"auth\",{}]")]
    [InlineData("40/custom,{\"a\":[1,2]}", "40/custom,{\"sid\":", "42/custom,[\"auth\",{\"a\":[1,2]}]")]
    public async Task Connect_is_answered_with_the_socket_id_then_the_auth_event(string connect, string answerStart, string auth)
    {
        await using var ws = await OpenAsync();

        await ws.SendAsync(connect);

        var answer = await ws.ReceiveUntilAsync(m => m.StartsWith("40"));
        Assert.StartsWith(answerStart, answer);
        // Parsing starts at the first brace, which skips the type digits and any namespace in
        // front of the JSON.
        var sid = JsonDocument.Parse(answer[answer.IndexOf('{')..]).RootElement.GetProperty("sid").GetString();
        Assert.Equal(20, sid!.Length);
        Assert.Equal(auth, await ws.ReceiveUntilAsync(m => m.StartsWith("42")));
    }

    /// <summary>
    /// The second row shows that names are matched whole: /custom exists, yet /custom/deeper is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("40/random,", "44/random,{\"message\":\"Invalid namespace\"}")]
    [InlineData("40/custom/deeper,", "44/custom/deeper,{\"message\":\"Invalid namespace\"}")]
    public async Task An_unknown_namespace_gets_connect_error(string connect, string expected)
    {
        await using var ws = await OpenAsync();

        await ws.SendAsync(connect);

        Assert.Equal(expected, await ws.ReceiveUntilAsync(m => m.StartsWith("44")));
    }

    [Fact]
    public async Task Events_with_any_number_of_arguments_and_acks_keep_their_ids()
    {
        await using var ws = await OpenAsync();
        await ws.SendAsync("40");
        // The auth event also starts with 42, so it has to be read away before the echoes are
        // awaited by that prefix.
        await ws.ReceiveUntilAsync(m => m.StartsWith("42[\"auth\""));

        await ws.SendAsync("42[\"message\"]");
        Assert.Equal("42[\"message-back\"]", await ws.ReceiveUntilAsync(m => m.StartsWith("42")));
        await ws.SendAsync("42[\"message\",1,\"2\",[3],{\"4\":null},true,false,null]");
        Assert.Equal("42[\"message-back\",1,\"2\",[3],{\"4\":null},true,false,null]", await ws.ReceiveUntilAsync(m => m.StartsWith("42")));
        // After the digits 4 and 2 comes the acknowledgement id 917, which the answer must repeat
        // behind 43.
        await ws.SendAsync("42917[\"message-with-ack\",\"a\",1]");
        Assert.Equal("43917[\"a\",1]", await ws.ReceiveUntilAsync(m => m.StartsWith("43")));
    }

    [Fact]
    public async Task Binary_events_and_acks_carry_their_attachments()
    {
        await using var ws = await OpenAsync();
        await ws.SendAsync("40");
        await ws.ReceiveUntilAsync(m => m.StartsWith("42[\"auth\""));

        // 452- announces a binary event with two attachments, and the placeholders give their
        // positions. The event is complete only when both binary frames have followed, in that
        // order.
        await ws.SendAsync("452-[\"message\",{\"_placeholder\":true,\"num\":0},\"x\",{\"_placeholder\":true,\"num\":1}]");
        await ws.SendBinaryAsync([1, 2]);
        await ws.SendBinaryAsync([3]);

        Assert.Equal("452-[\"message-back\",{\"_placeholder\":true,\"num\":0},\"x\",{\"_placeholder\":true,\"num\":1}]",
            await ws.ReceiveUntilAsync(m => m.StartsWith("45")));
        // Read without skipping, so the attachments must come right after their header and in
        // order: AQI= is the bytes 1 and 2, Aw== the byte 3.
        Assert.Equal("bin:AQI=", await ws.ReceiveAsync());
        Assert.Equal("bin:Aw==", await ws.ReceiveAsync());

        // One attachment, then the id 5 after the dash; the answer 461-5 keeps both.
        await ws.SendAsync("451-5[\"message-with-ack\",{\"_placeholder\":true,\"num\":0}]");
        await ws.SendBinaryAsync([9]);
        Assert.Equal("461-5[{\"_placeholder\":true,\"num\":0}]", await ws.ReceiveUntilAsync(m => m.StartsWith("46")));
        Assert.Equal("bin:CQ==", await ws.ReceiveAsync());
    }

    [Fact]
    public async Task A_server_disconnect_sends_the_disconnect_packet_of_the_namespace()
    {
        await using var ws = await OpenAsync();
        await ws.SendAsync("40/kick,");
        await ws.ReceiveUntilAsync(m => m.StartsWith("40/kick,"));

        await ws.SendAsync("42/kick,[\"kick-me\"]");

        Assert.Equal("41/kick,", await ws.ReceiveUntilAsync(m => m.StartsWith("41")));
        // Counted as soon as the packet has arrived, so the socket must have left the namespace
        // before the packet is sent.
        Assert.Equal(0, server.Server.Of("/kick").SocketCount);
    }

    [Fact]
    public async Task A_client_disconnect_leaves_the_namespace_and_raises_disconnected()
    {
        var reason = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the client connects, otherwise the connection would pass without a
        // Disconnected handler.
        server.Server.Of("/watched").OnConnection(s => s.Disconnected += (_, r) => reason.TrySetResult(r));
        await using var ws = await OpenAsync();
        await ws.SendAsync("40/watched,");
        await ws.ReceiveUntilAsync(m => m.StartsWith("40/watched,"));

        await ws.SendAsync("41/watched,");

        Assert.Equal("client namespace disconnect", await reason.Task.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal(0, server.Server.Of("/watched").SocketCount);
    }

    [Fact]
    public async Task A_session_that_never_connects_to_a_namespace_is_closed_after_the_connect_timeout()
    {
        await using var ws = await OpenAsync(fast);
        // Started after the open packet was read, so the measured time can fall a little short of
        // the 2 s; the lower bound of 1.9 s allows for that.
        var clock = Stopwatch.StartNew();

        // Pings are answered, so only the connect time-out (2 s) can end the session.
        string? message;
        do
        {
            // Null means the socket has closed and ends the loop; pings are answered on the way,
            // and other messages are ignored.
            message = await ws.ReceiveAsync(TimeSpan.FromSeconds(10));
            if (message == "2")
            {
                await ws.SendAsync("3");
            }
        }
        while (message is not null);

        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(1900), TimeSpan.FromSeconds(10));
    }
}
