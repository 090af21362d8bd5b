/*
 * Starts a server for a test case, runs one named scenario of clients.js against it in a node
 * process, and asserts on the JSON object the script printed. The script only observes, so the
 * expected values here mirror what its scenarios send and what the server's namespaces answer.
 * xUnit creates a new instance for each case, so InitializeAsync and DisposeAsync give each its
 * own server and its own AskReply. Checks through GetRawText compare exact JSON text, so property
 * order and spacing count.
 */
using System.Text.Json;
using Velmora.SocketIO.Tests.TestHost;

namespace Velmora.SocketIO.Tests;

/// <summary>The npm engine.io-client and socket.io-client against the server.</summary>
public sealed class JsClientTests : IAsyncLifetime
{
    private RealtimeTestServer server = null!;

    // The quick heartbeat, with time to answer that a node process on a busy machine always has.
    public async Task InitializeAsync() => server = await RealtimeTestServer.StartAsync(RealtimeTestServer.Lively);

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData("websocket", "websocket")]
    [InlineData("polling", "polling")]
    [InlineData("polling,websocket", "websocket")]
    public async Task Engine_io_client_echoes_text_and_binary_and_survives_heartbeats(string transports, string finalTransport)
    {
        var seen = await JsClients.RunAsync("eio", server, transports);

        // Given two transports, the script waits for the client's upgrade event before it sends,
        // so "polling,websocket" has to end on websocket.
        Assert.Equal(finalTransport, seen.GetProperty("transport").GetString());
        // AQID is the base64 of the bytes 1, 2, 3, sent after "hello"; the array keeps the order
        // of arrival.
        Assert.Equal("""[{"text":"hello"},{"binary":"AQID"}]""", seen.GetProperty("messages").GetRawText());
        // Lively pings every 300 ms and the script stays 1200 ms after sending, so about four are
        // due; asking for two leaves slack.
        Assert.True(seen.GetProperty("pings").GetInt32() >= 2, "the client saw fewer than two pings in 1.2 s");
        Assert.True(seen.GetProperty("open").GetBoolean());
    }

    [Theory]
    [InlineData("websocket", "websocket")]
    [InlineData("polling", "polling")]
    [InlineData("polling,websocket", "websocket")]
    public async Task Socket_io_client_gets_its_auth_back_and_echoes_events_and_acks_with_binary(string transports, string finalTransport)
    {
        var seen = await JsClients.RunAsync("echo", server, transports);

        Assert.Equal("""{"token":"abc","n":1}""", seen.GetProperty("auth").GetRawText());
        Assert.Equal("""[1,"two",{"three":[3]},{"binary":"AQID"}]""", seen.GetProperty("messageBack").GetRawText());
        // CQ== is the single byte 9 that the script passed as the last argument.
        Assert.Equal("""["x",2,{"binary":"CQ=="}]""", seen.GetProperty("ack").GetRawText());
        Assert.Equal(finalTransport, seen.GetProperty("transport").GetString());
    }

    [Fact]
    public async Task Socket_io_client_connects_to_a_custom_namespace_with_auth()
    {
        // "custom" is no transport: the script filters it out and connects to "/custom" instead,
        // where it skips the message and ack steps.
        var seen = await JsClients.RunAsync("echo", server, "websocket,custom");

        Assert.Equal("""{"token":"abc","n":1}""", seen.GetProperty("auth").GetRawText());
    }

    [Theory]
    [InlineData("websocket")]
    [InlineData("polling")]
    public async Task An_unknown_namespace_is_refused_with_invalid_namespace(string transports)
    {
        var seen = await JsClients.RunAsync("invalidNamespace", server, transports);

        Assert.Equal("Invalid namespace", seen.GetProperty("message").GetString());
    }

    [Fact]
    public async Task Middleware_refusal_reaches_the_client_as_connect_error_with_its_data()
    {
        var seen = await JsClients.RunAsync("refused", server, "websocket");

        Assert.Equal("unauthorized", seen.GetProperty("message").GetString());
        Assert.Equal("""{"reason":"bad pass"}""", seen.GetProperty("data").GetRawText());
    }

    [Theory]
    [InlineData("websocket")]
    [InlineData("polling")]
    public async Task A_server_disconnect_is_final_for_the_client(string transports)
    {
        var seen = await JsClients.RunAsync("kicked", server, transports);

        Assert.Equal("io server disconnect", seen.GetProperty("reason").GetString());
        // The script leaves reconnection on with delays of 50 to 100 ms and waits 800 ms, so an
        // unwanted reconnect would show as a second connect.
        Assert.Equal(1, seen.GetProperty("connects").GetInt32());
        Assert.False(seen.GetProperty("active").GetBoolean());
    }

    [Theory]
    [InlineData("websocket")]
    [InlineData("polling")]
    public async Task An_event_nested_too_deeply_is_refused_alone_and_the_connection_goes_on(string transports)
    {
        var seen = await JsClients.RunAsync("deep", server, transports);

        Assert.Equal("""["echo","data nested deeper than 64 levels"]""", seen.GetProperty("unreadable").GetRawText());
        // Sent with an ack, so the handler answers through it and "unreadable" becomes the first
        // argument; above, without an ack, it is the event's name.
        Assert.Equal("""["unreadable","echo","data nested deeper than 64 levels"]""", seen.GetProperty("unreadableBinary").GetRawText());
        // 63 nested arrays plus the event's own argument array make 64 levels, the deepest that is
        // read.
        Assert.Equal(63, seen.GetProperty("backDepth").GetInt32());
        Assert.True(seen.GetProperty("connected").GetBoolean());
        Assert.Equal(JsonValueKind.Null, seen.GetProperty("disconnected").ValueKind);
    }

    [Fact]
    public async Task The_server_gets_the_clients_acknowledgement_with_binary()
    {
        var seen = await JsClients.RunAsync("serverAck", server, "websocket");

        Assert.Equal("""["ok",3]""", seen.GetProperty("verdict").GetRawText());
        // The script answers 41 + 1 and the bytes 7, 7 (Bwc=). The server completes AskReply
        // before it emits the verdict, so this wait is normally over at once.
        Assert.Equal("""["answer:q",42,{"_placeholder":true,"num":0}] Bwc=""", await server.AskReply.Task.WaitAsync(TimeSpan.FromSeconds(5)));
    }
}
