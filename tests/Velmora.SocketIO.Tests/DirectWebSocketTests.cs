/*
 * Runs the server with direct: true and checks it from outside with JavaScript clients, the C#
 * client, raw WebSockets and plain HTTP. The client tests cover echo, acknowledgements and the
 * upgrade from polling. The others cover what the server has to enforce or refuse: missed
 * heartbeats, oversized messages, bad requests and unknown sessions. Each test gets its own
 * server, so counts such as a single connected socket hold.
 */
using System.Net;
using SocketIOClient.Transport;
using Velmora.SocketIO.Tests.TestHost;
using ClientOptions = SocketIOClient.SocketIOOptions;

namespace Velmora.SocketIO.Tests;

/// <summary>
/// The same conformance server with WebSockets served on the connection, before Kestrel's HTTP layer: the
/// third-party clients still work, upgrades from polling still work, and what that path leaves alone still gets
/// the protocol's HTTP answers.
/// </summary>
public sealed class DirectWebSocketTests : IAsyncLifetime
{
    private RealtimeTestServer server = null!;

    public async Task InitializeAsync() => server = await RealtimeTestServer.StartAsync(RealtimeTestServer.Lively, direct: true);

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData("websocket")]
    [InlineData("polling,websocket")]
    public async Task Engine_io_client_echoes_over_the_direct_path(string transports)
    {
        var seen = await JsClients.RunAsync("eio", server, transports);

        // Expected for both inputs: a client that starts with polling must have finished its
        // upgrade by the time it reports.
        Assert.Equal("websocket", seen.GetProperty("transport").GetString());
        // AQID is base64 for the bytes 1, 2, 3, so text and binary both came back, in the order
        // sent.
        Assert.Equal("""[{"text":"hello"},{"binary":"AQID"}]""", seen.GetProperty("messages").GetRawText());
        Assert.True(seen.GetProperty("open").GetBoolean());
    }

    [Theory]
    [InlineData("websocket")]
    [InlineData("polling,websocket")]
    public async Task Socket_io_client_echoes_over_the_direct_path(string transports)
    {
        var seen = await JsClients.RunAsync("echo", server, transports);

        Assert.Equal("""{"token":"abc","n":1}""", seen.GetProperty("auth").GetRawText());
        // Number, string, nested object and binary return in their argument positions, which shows
        // that the attachment was put back in its place.
        Assert.Equal("""[1,"two",{"three":[3]},{"binary":"AQID"}]""", seen.GetProperty("messageBack").GetRawText());
        Assert.Equal("websocket", seen.GetProperty("transport").GetString());
    }

    [Fact]
    public async Task The_csharp_client_connects_and_gets_acks_over_the_direct_path()
    {
        using var client = new SocketIOClient.SocketIO(server.Base, new ClientOptions { Transport = TransportProtocol.WebSocket, Reconnection = false });
        var auth = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before connecting, because the server sends "auth" on its own as soon as the
        // socket connects and an early event would be missed.
        client.On("auth", r => auth.TrySetResult(r.GetValue(0).GetRawText()));
        await client.ConnectAsync().WaitAsync(TimeSpan.FromSeconds(10));
        // The client gives no auth data, and the server reports that as an empty object.
        Assert.Equal("{}", await auth.Task.WaitAsync(TimeSpan.FromSeconds(10)));

        var acked = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        await client.EmitAsync("message-with-ack", r => acked.TrySetResult(r.GetValue<int>(0)), 42);

        Assert.Equal(42, await acked.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        // The address must be filled in on this path too. Single also requires that exactly one
        // socket is connected.
        Assert.Equal("127.0.0.1", server.Server.Main.Sockets.Single().Handshake.RemoteAddress?.ToString());
    }

    [Fact]
    public async Task The_heartbeat_and_max_payload_hold_on_the_direct_path()
    {
        // This client reads the ping "2" but never answers with the pong "3", so the server has to
        // close the connection once its deadline passes. The eight seconds are only the test's
        // upper limit.
        await using (var silent = await RawWebSocket.ConnectAsync(server, "/engine.io/"))
        {
            Assert.StartsWith("0{", await silent.ReceiveAsync());
            Assert.Equal("2", await silent.ReceiveAsync());
            Assert.True(await silent.WaitClosedAsync(TimeSpan.FromSeconds(8)));
        }
        await using var big = await RawWebSocket.ConnectAsync(server, "/engine.io/");
        Assert.StartsWith("0{", await big.ReceiveAsync());
        // The type digit and a million letters make 1,000,001 bytes, which must exceed the
        // server's maximum payload.
        await big.SendAsync("4" + new string('x', 1_000_000));
        Assert.True(await big.WaitClosedAsync(TimeSpan.FromSeconds(3)));
        // A close status is present only if the server sent a close frame, so simply dropping the
        // connection would not pass.
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.MessageTooBig, big.Socket.CloseStatus);
    }

    /// <summary>
    /// None of these is a WebSocket request. The first two must get the protocol's own error texts,
    /// and the last opens a polling session that still offers the upgrade.
    /// </summary>
    [Theory]
    [InlineData("/engine.io/?EIO=3&transport=polling", HttpStatusCode.BadRequest, "Unsupported protocol version")]
    [InlineData("/engine.io/?EIO=4&transport=polling&sid=unknown", HttpStatusCode.BadRequest, "Session ID unknown")]
    [InlineData("/engine.io/?EIO=4&transport=polling", HttpStatusCode.OK, "\"upgrades\":[\"websocket\"]")]
    public async Task Requests_the_direct_path_leaves_alone_reach_the_http_endpoints(string url, HttpStatusCode status, string bodyPart)
    {
        using var http = new HttpClient { BaseAddress = server.Url };
        using var response = await http.GetAsync(url);

        Assert.Equal(status, response.StatusCode);
        Assert.Contains(bodyPart, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_websocket_for_an_unknown_session_is_refused()
    {
        var ws = new System.Net.WebSockets.ClientWebSocket();
        var uri = new Uri(server.Base.Replace("http://", "ws://") + "/engine.io/?EIO=4&transport=websocket&sid=unknown");

        // ConnectAsync throws when the server does not accept the handshake, so the refusal has to
        // come before the WebSocket opens. Accepting first and closing afterwards would fail this
        // test.
        await Assert.ThrowsAnyAsync<System.Net.WebSockets.WebSocketException>(() => ws.ConnectAsync(uri, CancellationToken.None));
        ws.Dispose();
    }
}
