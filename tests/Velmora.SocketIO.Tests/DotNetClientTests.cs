/*
 * Drives the SocketIOClient package against running test servers to check auth, events,
 * acknowledgements, reconnection, heartbeats and rooms. A test builds a client with Client,
 * registers its handlers (often through Next, which turns the first occurrence of an event into a
 * task), connects with ConnectedAsync, then emits and awaits those tasks. Handlers go on before
 * the connection because the server may send as soon as the namespace is joined. Waits for the
 * server are bounded by Cap, so a lost message fails the test instead of hanging it. The clients
 * share one list, which disposal walks and the rooms test indexes.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using SocketIOClient;
using ClientOptions = SocketIOClient.SocketIOOptions;
using SocketIOClient.Transport;
using Velmora.SocketIO.Tests.TestHost;

namespace Velmora.SocketIO.Tests;

/// <summary>The C# SocketIOClient package against the server.</summary>
public sealed class DotNetClientTests : IAsyncLifetime
{
    /// <summary>
    /// Bounds a single wait, not a whole test: WaitAsync throws a TimeoutException when it runs
    /// out.
    /// </summary>
    private static readonly TimeSpan Cap = TimeSpan.FromSeconds(10);
    private RealtimeTestServer server = null!;

    // A quick heartbeat (300 ms pings) for the heartbeat case only; see EngineIOTests.
    private RealtimeTestServer fast = null!;
    /// <summary>
    /// Filled by Client in order of creation. The rooms test depends on that order: index 0 is "A"
    /// and index 2 is "C".
    /// </summary>
    private readonly List<SocketIOClient.SocketIO> clients = [];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the sockets or
    /// log entries of another.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await RealtimeTestServer.StartAsync(() => new SocketIOOptions());
        fast = await RealtimeTestServer.StartAsync(RealtimeTestServer.Lively);
    }

    public async Task DisposeAsync()
    {
        // Clients go before the servers, so that no client is still connected when its server
        // stops.
        foreach (var client in clients)
        {
            client.Dispose();
        }
        await server.DisposeAsync();
        await fast.DisposeAsync();
    }

    /// <summary>
    /// Used both as the clients' option and as the base of the wait below, so that changing it
    /// keeps the two in step.
    /// </summary>
    private const int ReconnectionDelayMax = 100;

    /// <summary>Five times the longest wait before a reconnection attempt of the test clients.</summary>
    private static readonly TimeSpan WellPastTheReconnectionDelay = TimeSpan.FromMilliseconds(5 * ReconnectionDelayMax);

    /// <summary>
    /// Only builds the client; the caller connects it after adding handlers. The namespace is
    /// appended to the server's base address, so it needs its leading slash, and "" means the main
    /// namespace. Without "on" the client goes to the server with default settings.
    /// </summary>
    private SocketIOClient.SocketIO Client(string nsp = "", TransportProtocol transport = TransportProtocol.WebSocket, object? auth = null,
        bool upgrade = false, bool reconnect = false, RealtimeTestServer? on = null)
    {
        var client = new SocketIOClient.SocketIO((on ?? server).Base + nsp, new ClientOptions
        {
            EIO = 4,
            Transport = transport,
            AutoUpgrade = upgrade,
            Reconnection = reconnect,
            ReconnectionDelay = 50,
            ReconnectionDelayMax = ReconnectionDelayMax,
            Auth = auth!,
            ConnectionTimeout = TimeSpan.FromSeconds(5),
        });
        // Listed before anything can fail, so a client whose connection attempt throws is still
        // disposed.
        clients.Add(client);
        return client;
    }

    /// <summary>
    /// Connects and waits for the namespace's CONNECT answer: this client's ConnectAsync returns once the WebSocket is
    /// open, before it has even asked for the namespace, and an event emitted then is dropped as one for a namespace the
    /// connection has not joined.
    /// </summary>
    private static async Task ConnectedAsync(SocketIOClient.SocketIO client)
    {
        var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Attached before ConnectAsync, since the event may be raised before that call returns.
        // TrySetResult tolerates the event being raised again.
        client.OnConnected += (_, _) => connected.TrySetResult();
        await client.ConnectAsync().WaitAsync(Cap);
        await connected.Task.WaitAsync(Cap);
    }

    /// <summary>
    /// Registers the handler at once and returns a task for the first occurrence; later ones are
    /// ignored. Call it before the event can be sent, or the event is missed. Cap runs from this
    /// call, not from the await, so time spent connecting in between counts too.
    /// </summary>
    private static Task<T> Next<T>(SocketIOClient.SocketIO client, string eventName, Func<SocketIOResponse, T> read)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.On(eventName, r => result.TrySetResult(read(r)));
        return result.Task.WaitAsync(Cap);
    }

    /// <summary>
    /// WebSocket from the start, polling alone, and polling with the upgrade allowed must all
    /// behave alike.
    /// </summary>
    [Theory]
    [InlineData(TransportProtocol.WebSocket, false)]
    [InlineData(TransportProtocol.Polling, false)]
    [InlineData(TransportProtocol.Polling, true)]
    public async Task Connects_with_auth_and_exchanges_events_acks_and_binary(TransportProtocol transport, bool upgrade)
    {
        var client = Client(transport: transport, auth: new { token = "t-1", seat = 2 }, upgrade: upgrade);
        // The server sends "auth" without being asked once the client has connected, so this
        // handler has to be in place first.
        var auth = Next(client, "auth", r => r.GetValue(0).GetRawText());
        var back = Next(client, "message-back", r => (r.GetValue<string>(0), r.GetValue<int>(1), r.InComingBytes.Single()));

        await ConnectedAsync(client);
        Assert.Equal("""{"token":"t-1","seat":2}""", await auth);

        // The byte array travels as a binary attachment beside the JSON arguments, which is why
        // "message-back" is read through InComingBytes.
        await client.EmitAsync("message", "text", 7, new byte[] { 4, 5, 6 });
        var (text, number, bytes) = await back;
        Assert.Equal(("text", 7), (text, number));
        Assert.Equal([4, 5, 6], bytes);

        var acked = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        await client.EmitAsync("message-with-ack", r => acked.TrySetResult(r.GetValue(0).GetRawText() + r.GetValue(1).GetRawText()),
            new { a = 1 }, "b");
        // The reply is the raw JSON of both arguments put together: {"a":1} followed by "b" with
        // its quotes. The space before the closing delimiter keeps that last quote apart from the
        // raw string's own quotes, and Trim removes it.
        Assert.Equal("""{"a":1}"b" """.Trim(), await acked.Task.WaitAsync(Cap));
    }

    [Fact]
    public async Task The_server_waits_for_and_receives_the_clients_acknowledgement()
    {
        var client = Client("/asks");
        // Answers with the text prefixed and the number raised by one, so the expected
        // ["answer:q",42] shows that "q" and 41 arrived.
        client.On("question", r => _ = r.CallbackAsync("answer:" + r.GetValue<string>(0), r.GetValue<int>(1) + 1));
        var verdict = Next(client, "verdict", r => r.GetValue<string>(0));

        await ConnectedAsync(client);

        Assert.Equal("ok", await verdict);
        Assert.StartsWith("""["answer:q",42]""", await server.AskReply.Task.WaitAsync(Cap));
    }

    [Fact]
    public async Task Middleware_accepts_the_right_auth_and_can_fill_the_data_bag()
    {
        var client = Client("/guarded", auth: new { pass = "secret" });
        var welcome = Next(client, "welcome", r => r.GetValue<bool>(0));

        await ConnectedAsync(client);

        Assert.True(await welcome);
    }

    [Fact]
    public async Task Middleware_refusal_reaches_the_client_as_an_error()
    {
        var client = Client("/guarded", auth: new { pass = "guess" });
        var error = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.OnError += (_, e) => error.TrySetResult(e);

        // Not awaited, because the outcome is read from OnError. ConnectedAsync would not do here:
        // it waits for OnConnected, which a refused client should not raise.
        _ = client.ConnectAsync();

        Assert.Contains("unauthorized", await error.Task.WaitAsync(Cap));
        Assert.False(client.Connected);
    }

    [Fact]
    public async Task A_server_disconnect_is_not_followed_by_a_reconnection()
    {
        // Reconnection has to be on, or zero attempts would prove nothing.
        var client = Client("/kick", reconnect: true);
        var reason = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var attempts = 0;
        client.OnDisconnected += (_, r) => reason.TrySetResult(r);
        client.OnReconnectAttempt += (_, _) => Interlocked.Increment(ref attempts);
        await ConnectedAsync(client);

        await client.EmitAsync("kick-me");

        Assert.Equal("io server disconnect", await reason.Task.WaitAsync(Cap));
        // Reconnections would start within the 50-100 ms delay; none may come. Nothing the client does comes after
        // a reconnection that does not happen, so the test waits out that delay several times over.
        await Task.Delay(WellPastTheReconnectionDelay);
        Assert.Equal(0, Volatile.Read(ref attempts));
        Assert.False(client.Connected);
    }

    [Fact]
    public async Task The_client_stays_connected_through_heartbeats()
    {
        var client = Client(on: fast);
        var pings = 0;
        var threePings = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.OnPing += (_, _) =>
        {
            // Equality with 3 completes the task on exactly one ping, even if handlers run at the
            // same time.
            if (Interlocked.Increment(ref pings) == 3)
            {
                threePings.TrySetResult();
            }
        };
        await ConnectedAsync(client);

        await threePings.Task.WaitAsync(Cap);

        Assert.True(client.Connected);
        // The server must agree that the socket is still there, not only the client.
        Assert.Equal(1, fast.Server.Main.SocketCount);
    }

    [Fact]
    public async Task A_throwing_handler_is_logged_and_the_connection_goes_on()
    {
        var client = Client("/boom");
        await ConnectedAsync(client);

        // Neither emit asks for an acknowledgement. The answered "ping" after them shows that the
        // same connection still works.
        await client.EmitAsync("throw");
        await client.EmitAsync("throw-async");
        var pong = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        await client.EmitAsync("ping", r => pong.TrySetResult(r.GetValue<string>(0) + r.GetValue<int>(1)), 1, 2, 3);

        Assert.Equal("pong3", await pong.Task.WaitAsync(Cap));
        Assert.True(client.Connected);
        Assert.Contains(server.Logs.Entries, e => e.Exception?.Message == "handler failure");
        // The asynchronous failure may be logged after the pong, so the log is checked again for
        // up to 100 x 20 ms, about 2 s. The assertion below gives the verdict.
        for (var i = 0; i < 100 && !server.Logs.Entries.Any(e => e.Exception?.Message == "async handler failure"); i++)
        {
            await Task.Delay(20);
        }
        Assert.Contains(server.Logs.Entries, e => e.Exception?.Message == "async handler failure");
    }

    [Fact]
    public async Task Rooms_and_broadcasts_reach_exactly_their_targets()
    {
        var names = new[] { "A", "B", "C", "D" };
        var heard = names.ToDictionary(n => n, _ => new ConcurrentQueue<string>());
        var ends = new List<Task>();
        var ids = new Dictionary<string, string>();
        foreach (var name in names)
        {
            var client = Client("/rooms");
            var end = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            client.On("said", r =>
            {
                var text = r.GetValue<string>(0);
                if (text == "end")
                {
                    end.TrySetResult();
                }
                else
                {
                    heard[name].Enqueue(text);
                }
            });
            ends.Add(end.Task);
            await ConnectedAsync(client);
            // The reply to "join" is kept as the client's id, used below to address D and to leave
            // out B. A, B and C are in "r1", D is in "r2", and all four are in "everyone".
            ids[name] = await Join(client, name == "D" ? "r2" : "r1");
            await Join(client, "everyone");
        }
        var a = clients[0];

        // Each step is acknowledged by the server once its broadcast is queued, so the steps cannot overtake each other.
        await Ask(a, "to-room", "r1", "room-but-me");
        await Ask(a, "to-room-all", "r1", "room");
        await Ask(a, "to-others", "others");
        await Ask(a, "to-one", ids["D"], "just-d");
        await Ask(a, "to-room-except", "r1", ids["B"], "room-but-b");
        await Ask(clients[2], "leave", "r1");
        await Ask(a, "to-room-all", "r1", "after-c-left");
        // Sent last to all four. Events to one client keep their order, so once "end" has arrived,
        // nothing sent earlier is still on its way and a missing text really was not delivered.
        await Ask(a, "to-room-all", "everyone", "end");
        await Task.WhenAll(ends).WaitAsync(Cap);

        // A, the sender, is left out of "to-room" and "to-others" but included in "to-room-all". B
        // misses the text that excludes its id, C misses the one sent after it left, and D,
        // outside "r1", gets only "others" and its direct message.
        Assert.Equal(["room", "room-but-b", "after-c-left"], heard["A"]);
        Assert.Equal(["room-but-me", "room", "others", "after-c-left"], heard["B"]);
        Assert.Equal(["room-but-me", "room", "others", "room-but-b"], heard["C"]);
        Assert.Equal(["others", "just-d"], heard["D"]);
    }

    private static async Task<string> Join(SocketIOClient.SocketIO client, string room) => await Ask(client, "join", room);

    /// <summary>Emits with an acknowledgement and returns its first argument as text ("" when it has none).</summary>
    private static async Task<string> Ask(SocketIOClient.SocketIO client, string eventName, params object[] args)
    {
        var reply = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // ToString on a JSON string gives the text without quotes, so a returned id can be passed
        // on as an argument unchanged.
        await client.EmitAsync(eventName, r => reply.TrySetResult(r.Count > 0 ? r.GetValue(0).ToString() : ""), args);
        return await reply.Task.WaitAsync(Cap);
    }
}
