/*
 * Speaks the wire protocol through RawPolling and RawWebSocket, so that exact packets, status
 * codes and closes can be asserted. A packet's first character is its type: 0 open, 1 close, 2
 * ping, 3 pong, 4 message, 5 upgrade, 6 noop, and b for base64 binary in polling. On /engine.io/
 * the test server sends messages back as they came; on /socket.io/ the text after the 4 is a
 * Socket.IO packet, such as 40 to connect or 42 for an event. Tests open a session, send packets,
 * then poll again or wait for the close to learn whether the session lives; one that is gone
 * answers 400.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Velmora.SocketIO.Tests.TestHost;

namespace Velmora.SocketIO.Tests;

/// <summary>Engine.IO 4 spoken by hand: handshake, errors, polling payloads, heartbeat, upgrade and limits.</summary>
public sealed class EngineIOTests : IAsyncLifetime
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
    /// Both paths give the same handshake. The "quick" flag picks the server, and the two numbers
    /// are what that server must announce: 300 and 2000 ms for the fast one, 25,000 and 20,000 ms
    /// by default.
    /// </summary>
    [Theory]
    [InlineData("/engine.io/", true, 300, 2000)]
    [InlineData("/socket.io/", true, 300, 2000)]
    [InlineData("/socket.io/", false, 25_000, 20_000)]
    public async Task Polling_handshake_announces_the_session_and_its_settings(string path, bool quick, int pingInterval, int pingTimeout)
    {
        // Changed settings, and the defaults (those of the JavaScript reference server).
        using var client = new RawPolling(quick ? fast : server, path);
        await client.HandshakeAsync();

        Assert.Equal(20, client.Sid.Length);
        Assert.Equal(["websocket"], client.Open.GetProperty("upgrades").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(pingInterval, client.Open.GetProperty("pingInterval").GetInt32());
        Assert.Equal(pingTimeout, client.Open.GetProperty("pingTimeout").GetInt32());
        // The same on both servers. The two size tests at the end are built around this limit.
        Assert.Equal(1_000_000, client.Open.GetProperty("maxPayload").GetInt32());
    }

    [Fact]
    public async Task WebSocket_from_the_first_request_gets_an_open_packet_without_upgrades()
    {
        await using var ws = await RawWebSocket.ConnectAsync(server, "/engine.io/");
        var open = await ws.ReceiveAsync();

        Assert.NotNull(open);
        // The type digit 0 comes straight before the JSON, so the slice from index 1 below leaves
        // a plain JSON document.
        Assert.StartsWith("0{", open);
        var handshake = JsonDocument.Parse(open[1..]).RootElement;
        // Empty because the session is already on a WebSocket; the polling handshake lists
        // "websocket" here.
        Assert.Empty(handshake.GetProperty("upgrades").EnumerateArray());
        Assert.Equal(20, handshake.GetProperty("sid").GetString()!.Length);
    }

    /// <summary>
    /// A missing EIO counts as a wrong version, and a missing transport as an unknown one. The last
    /// case names the websocket transport in a plain GET, without the headers that would ask for a
    /// WebSocket.
    /// </summary>
    [Theory]
    [InlineData("GET", "?EIO=3&transport=polling", 5, "Unsupported protocol version")]
    [InlineData("GET", "?transport=polling", 5, "Unsupported protocol version")]
    [InlineData("GET", "?EIO=4&transport=carrier-pigeon", 0, "Transport unknown")]
    [InlineData("GET", "?EIO=4", 0, "Transport unknown")]
    [InlineData("GET", "?EIO=4&transport=polling&sid=unknown-session-id", 1, "Session ID unknown")]
    [InlineData("POST", "?EIO=4&transport=polling", 2, "Bad handshake method")]
    [InlineData("GET", "?EIO=4&transport=websocket", 3, "Bad request")]
    public async Task Bad_requests_get_the_protocol_error_codes(string method, string query, int code, string message)
    {
        using var http = new HttpClient { BaseAddress = server.Url };
        using var request = new HttpRequestMessage(new HttpMethod(method), "/engine.io/" + query);
        if (method == "POST")
        {
            request.Content = new StringContent("4hello");
        }
        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(code, error.GetProperty("code").GetInt32());
        Assert.Equal(message, error.GetProperty("message").GetString());
    }

    [Fact]
    public async Task Polling_payloads_are_joined_by_the_record_separator_and_binary_travels_as_b_base64()
    {
        using var client = new RawPolling(server, "/engine.io/");
        await client.HandshakeAsync();

        // Three packets in one body: text, binary, text. The echo keeps their kinds and their
        // order, and the single poll below collects all three.
        var post = await client.PostAsync("4hello\u001ebAQID\u001e4world");

        Assert.Equal((HttpStatusCode.OK, "ok"), post);
        var (status, body) = await client.GetAsync();
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("4hello\u001ebAQID\u001e4world", body);
    }

    [Fact]
    public async Task A_second_concurrent_poll_closes_the_session()
    {
        using var client = new RawPolling(server, "/engine.io/");
        await client.HandshakeAsync();

        // Both requests start before either is awaited. With nothing queued, the first to arrive
        // is held open, so the second finds a poll already waiting.
        var polls = await Task.WhenAll(client.GetAsync(), client.GetAsync());

        // Whichever poll came second is refused; the other ends with the close packet.
        Assert.Contains(polls, p => p.Status == HttpStatusCode.BadRequest);
        Assert.Contains(polls, p => p == (HttpStatusCode.OK, "1"));
        var after = await client.GetAsync();
        Assert.Equal(HttpStatusCode.BadRequest, after.Status);
        Assert.Contains("Session ID unknown", after.Body);
    }

    [Fact]
    public async Task A_client_close_packet_answers_the_pending_poll_with_a_noop_and_ends_the_session()
    {
        using var client = new RawPolling(server, "/socket.io/");
        await client.HandshakeAsync();
        var pendingPoll = client.GetAsync();
        // The close must reach the server while the poll is held there. Without this wait the POST
        // could overtake the GET, which would then meet an ended session and get 400 instead of
        // the noop.
        await Until(() => server.Server.Engine.Find(client.Sid) is { PollPending: true });

        Assert.Equal((HttpStatusCode.OK, "ok"), await client.PostAsync("1"));

        Assert.Equal((HttpStatusCode.OK, "6"), await pendingPoll);
        var after = await client.GetAsync();
        Assert.Equal(HttpStatusCode.BadRequest, after.Status);
        Assert.Contains("Session ID unknown", after.Body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_second_websocket_for_an_upgraded_session_is_accepted_and_closed_and_the_first_goes_on(bool direct)
    {
        // "direct" is an option of starting the server, so this test runs its own instead of using
        // the shared ones.
        await using var host = await RealtimeTestServer.StartAsync(() => new SocketIOOptions(), direct);
        using var client = new RawPolling(host, "/engine.io/");
        await client.HandshakeAsync();
        var pendingPoll = client.GetAsync();
        await using var first = await RawWebSocket.ConnectAsync(host, "/engine.io/", "&sid=" + client.Sid);
        await first.SendAsync("2probe");
        Assert.Equal("3probe", await first.ReceiveAsync());
        // The held poll is released with a noop, so that the client can stop polling before it
        // sends "5". EndsWith allows other packets in front of it.
        Assert.EndsWith("6", (await pendingPoll).Body);
        await first.SendAsync("5");

        // The handshake succeeds (101), then the server closes that socket.
        await using var second = await RawWebSocket.ConnectAsync(host, "/engine.io/", "&sid=" + client.Sid);
        Assert.True(await second.WaitClosedAsync(TimeSpan.FromSeconds(5)));

        // Closing the second socket must leave the session and its first socket untouched, so the
        // echo has to come back on the first.
        await first.SendAsync("4still the first");
        Assert.Equal("4still the first", await first.ReceiveUntilAsync(m => m.StartsWith('4')));
    }

    /// <summary>
    /// Checks first and sleeps after, so a condition that already holds returns at once. Otherwise
    /// it looks again every 10 ms and fails the test after 5 s.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true in 5 s");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// These fail at the Engine.IO level, before any Socket.IO parsing: "x" and "7" are no known
    /// packet types, the empty body holds no packet, and the text after "b" is not base64.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("b!!not-base64")]
    [InlineData("4hello\x1e\x1e4world")]
    [InlineData("7")]
    public async Task An_invalid_engine_packet_closes_the_session(string payload)
    {
        using var client = new RawPolling(server, "/engine.io/");
        await client.HandshakeAsync();

        var post = await client.PostAsync(payload);

        // The POST that carried the bad packet is itself refused, and the poll after it shows that
        // the session has ended too.
        Assert.Equal(HttpStatusCode.BadRequest, post.Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync()).Status);
    }

    /// <summary>
    /// These are sound Engine.IO packets whose content breaks the Socket.IO rules. Examples: "42[]"
    /// has no event name, "42[1,2]" has a number in its place, "43" with no id acknowledges
    /// nothing, "40[]" carries auth that is not an object, and the lone binary packet belongs to no
    /// event.
    /// </summary>
    [Theory]
    [InlineData("4x")]
    [InlineData("49")]
    [InlineData("42{}")]
    [InlineData("42[]")]
    [InlineData("42[1,2]")]
    [InlineData("42[\"event\"]trailing")]
    [InlineData("42[\"event\"")]
    [InlineData("43[\"no id\"]")]
    [InlineData("431{}")]
    [InlineData("44{\"message\":\"clients do not send this\"}")]
    [InlineData("45-[\"event\",{\"_placeholder\":true,\"num\":0}]")]
    [InlineData("40[]")]
    [InlineData("40\"auth\"")]
    [InlineData("bAQID")]
    // Deep, but not JSON; deep in a CONNECT; deep without an event name.
    [InlineData("42[\"event\",[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1")]
    [InlineData("40{\"a\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}")]
    [InlineData("42[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]")]
    public async Task An_invalid_socket_io_packet_closes_the_session(string payload)
    {
        using var client = new RawPolling(server, "/socket.io/");
        await client.HandshakeAsync();
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("40")).Status);
        // The server answers the connection with an "auth" event. Reading up to it empties the
        // queue, so the poll after the bad packet shows only what that packet caused.
        await client.PollUntilAsync("42[\"auth\",{}]");

        // The status of this POST is left unchecked; the polls that follow decide.
        await client.PostAsync(payload);

        var after = await client.GetAsync();
        // The session is gone: either the close packet still queued for it, or an unknown session.
        Assert.True(after.Status == HttpStatusCode.BadRequest || after.Body.EndsWith('1'), $"{after.Status} {after.Body}");
        if (after.Status == HttpStatusCode.OK)
        {
            // When the first poll still delivered the close packet, one more must find no session.
            Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync()).Status);
        }
    }

    /// <summary>
    /// Unlike the deeply nested cases above, these cost only the packet itself: nothing here is
    /// waiting for the acknowledgement or handles the event.
    /// </summary>
    [Theory]
    // An acknowledgement, a binary event for a namespace not connected, and one for "/" (which has no handler for it).
    [InlineData("431[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]")]
    [InlineData("451-/custom,[\"message\",[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]],{\"_placeholder\":true,\"num\":0}]\u001ebAQID")]
    [InlineData("451-[\"message\",[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]],{\"_placeholder\":true,\"num\":0}]\u001ebAQID")]
    public async Task A_packet_nested_too_deeply_is_dropped_alone_and_the_session_goes_on(string payload)
    {
        using var client = new RawPolling(server, "/socket.io/");
        await client.HandshakeAsync();
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("40")).Status);
        await client.PollUntilAsync("42[\"auth\",{}]");

        // In the binary cases the attachment follows in the same body. A binary packet on its own
        // closes a session, as the test above shows, so the attachment has to be dropped together
        // with its event.
        Assert.Equal((HttpStatusCode.OK, "ok"), await client.PostAsync(payload));

        // The answer to an ordinary event proves that the session still parses and dispatches
        // packets.
        Assert.Equal((HttpStatusCode.OK, "ok"), await client.PostAsync("42[\"message\",\"still\"]"));
        await client.PollUntilAsync("42[\"message-back\",\"still\"]");
    }

    [Fact]
    public async Task The_heartbeat_closes_a_websocket_session_that_never_answers_a_ping()
    {
        await using var ws = await RawWebSocket.ConnectAsync(fast, "/engine.io/");
        Assert.StartsWith("0", await ws.ReceiveAsync());

        Assert.Equal("2", await ws.ReceiveAsync());
        // The ping is deliberately left unanswered. With a 300 ms interval and a 2000 ms time-out
        // the close is due after roughly 2.3 s, so 8 s leaves ample room.
        Assert.True(await ws.WaitClosedAsync(TimeSpan.FromSeconds(8)));
    }

    [Fact]
    public async Task A_client_that_answers_pings_stays_connected()
    {
        await using var ws = await RawWebSocket.ConnectAsync(fast, "/engine.io/");
        Assert.StartsWith("0", await ws.ReceiveAsync());

        for (var i = 0; i < 4; i++)
        {
            // The server pings and the client answers, in that direction only. ReceiveAsync takes
            // the very next frame, so anything but a ping in between would fail here.
            Assert.Equal("2", await ws.ReceiveAsync());
            await ws.SendAsync("3");
        }
        await ws.SendAsync("4still here");
        Assert.Equal("4still here", await ws.ReceiveUntilAsync(m => m.StartsWith('4')));
    }

    [Fact]
    public async Task The_heartbeat_closes_a_polling_session_that_never_answers_a_ping()
    {
        using var client = new RawPolling(fast, "/engine.io/");
        await client.HandshakeAsync();

        // Nothing else is queued, so this poll is held until the first ping, about 300 ms after
        // the handshake. No pong is posted after it.
        Assert.Equal((HttpStatusCode.OK, "2"), await client.GetAsync());
        // A poll waiting when the time-out strikes gets the close packet; one that comes later finds no session.
        var next = await client.GetAsync();
        Assert.True(next == (HttpStatusCode.OK, "1") || next.Status == HttpStatusCode.BadRequest, $"{next.Status} {next.Body}");
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync()).Status);
    }

    [Fact]
    public async Task Polling_upgrades_to_websocket_with_the_probe()
    {
        using var client = new RawPolling(server, "/engine.io/");
        await client.HandshakeAsync();
        // Started before the WebSocket, so that the upgrade meets a poll it has to release.
        var pendingPoll = client.GetAsync();
        await using var ws = await RawWebSocket.ConnectAsync(server, "/engine.io/", "&sid=" + client.Sid);

        await ws.SendAsync("2probe");
        Assert.Equal("3probe", await ws.ReceiveAsync());
        var poll = await pendingPoll;
        Assert.Equal(HttpStatusCode.OK, poll.Status);
        Assert.EndsWith("6", poll.Body);
        // The "5" completes the upgrade and must come before any message on the socket. It is sent
        // only after the poll has ended, so no packet can be left on the old transport.
        await ws.SendAsync("5");
        await ws.SendAsync("4over the socket");

        Assert.Equal("4over the socket", await ws.ReceiveUntilAsync(m => m.StartsWith('4')));
        // The session lives on, but it no longer accepts polling.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync()).Status);
    }

    [Fact]
    public async Task A_polling_body_over_max_payload_closes_the_session_but_the_rest_body_limit_does_not_apply()
    {
        using var client = new RawPolling(server, "/engine.io/");
        await client.HandshakeAsync();
        // Twice the limit for REST bodies, yet it has to stay within the 1,000,000 of maxPayload
        // for the POST below to succeed.
        var big = "4" + new string('a', (int)RealtimeTestServer.RestBodyLimit * 2);

        Assert.Equal((HttpStatusCode.OK, "ok"), await client.PostAsync(big));
        Assert.Equal(big, (await client.GetAsync()).Body);

        // The type digit counts as well: 1 + 1,000,000 is one over the limit. The answer is 413
        // rather than the 400 of a malformed packet.
        var tooBig = await client.PostAsync("4" + new string('a', 1_000_000));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooBig.Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync()).Status);
    }

    [Fact]
    public async Task A_websocket_message_over_max_payload_closes_the_session()
    {
        await using var ws = await RawWebSocket.ConnectAsync(server, "/engine.io/");
        Assert.StartsWith("0", await ws.ReceiveAsync());
        // 1 + 999,999 is exactly 1,000,000, the largest message that is accepted.
        var fits = "4" + new string('b', 999_999);
        await ws.SendAsync(fits);
        Assert.Equal(fits, await ws.ReceiveUntilAsync(m => m.StartsWith('4')));

        // One character more than the message that was just echoed, so the two sends pin down the
        // limit from both sides.
        await ws.SendAsync("4" + new string('c', 1_000_000));

        Assert.True(await ws.WaitClosedAsync(TimeSpan.FromSeconds(3)));
        // CloseStatus is set only when the server's close frame has been received, so it is read
        // after the wait.
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.MessageTooBig, ws.Socket.CloseStatus);
    }

    [Fact]
    public async Task Binary_frames_are_echoed_as_binary_over_websocket()
    {
        await using var ws = await RawWebSocket.ConnectAsync(server, "/engine.io/");
        Assert.StartsWith("0", await ws.ReceiveAsync());

        await ws.SendBinaryAsync([0, 1, 2, 255]);

        // RawWebSocket hands a binary frame over as "bin:" and its base64. An echo sent as a text
        // frame would lack that prefix, and the test would fail.
        Assert.Equal("bin:" + Convert.ToBase64String(new byte[] { 0, 1, 2, 255 }), await ws.ReceiveUntilAsync(m => m.StartsWith("bin:")));
    }
}
