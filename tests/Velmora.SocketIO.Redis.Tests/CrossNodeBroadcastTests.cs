using System.Collections.Concurrent;
using System.Text.Json;
using SocketIOClient;
using SocketIOClient.Transport;
using StackExchange.Redis;
using Velmora.TestSupport;
using ClientOptions = SocketIOClient.SocketIOOptions;

namespace Velmora.SocketIO.Redis.Tests;

/// <summary>
/// Two server nodes sharing one real Redis server, with real clients on both: a broadcast reaches the members
/// of its target on every node exactly once, honours its except-list, and carries binary attachments. A
/// client knows it has seen everything of a broadcast when a later one ("end") reaches it: the messages of
/// one sender keep their order on every node.
/// </summary>
public sealed class CrossNodeBroadcastTests : IAsyncLifetime
{
    private static readonly TimeSpan Cap = TimeSpan.FromSeconds(10);
    private readonly List<SocketIOClient.SocketIO> clients = [];
    private RedisNode a = null!;
    private RedisNode b = null!;
    private string prefix = "";

    public async Task InitializeAsync()
    {
        prefix = TestRedis.NewPrefix("adapter");
        a = await RedisNode.StartAsync(TestRedis.Address, prefix);
        b = await RedisNode.StartAsync(TestRedis.Address, prefix);
    }

    public async Task DisposeAsync()
    {
        foreach (var client in clients)
        {
            if (client.Connected)
            {
                await client.DisconnectAsync();
            }
            client.Dispose();
        }
        await a.DisposeAsync();
        await b.DisposeAsync();
    }

    /// <summary>A connected client of <paramref name="node"/> with what it was sent as "said".</summary>
    private sealed record Member(SocketIOClient.SocketIO Client, string Id, ConcurrentQueue<(string Text, byte[]? Binary)> Said, TaskCompletionSource End);

    private async Task<Member> Connect(RedisNode node, TransportProtocol transport, params string[] rooms)
    {
        var client = new SocketIOClient.SocketIO(node.Url.ToString().TrimEnd('/'), new ClientOptions
        {
            EIO = 4,
            Transport = transport,
            AutoUpgrade = false,
            Reconnection = false,
            ConnectionTimeout = TimeSpan.FromSeconds(5),
        });
        clients.Add(client);
        var said = new ConcurrentQueue<(string, byte[]?)>();
        var end = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.On("said", r =>
        {
            var text = r.GetValue(0).GetRawText();
            if (text == "\"end\"")
            {
                end.TrySetResult();
                return;
            }
            said.Enqueue((text, r.InComingBytes.Count > 0 ? r.InComingBytes[0] : null));
        });
        var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.OnConnected += (_, _) => connected.TrySetResult();
        await client.ConnectAsync().WaitAsync(Cap);
        // The client may finish ConnectAsync before it has taken the namespace's CONNECT answer.
        await connected.Task.WaitAsync(Cap);
        var id = "";
        foreach (var room in rooms.DefaultIfEmpty(""))
        {
            var joined = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            await client.EmitAsync("join", r => joined.TrySetResult(r.GetValue<string>(0)), room.Length > 0 ? room : "lobby");
            id = await joined.Task.WaitAsync(Cap);
        }
        return new Member(client, id, said, end);
    }

    private static async Task Send(Member from, string room, string[] except, object payload, bool binary = false)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await from.Client.EmitAsync("send", _ => done.TrySetResult(), room, except, payload, binary);
        await done.Task.WaitAsync(Cap);
    }

    /// <summary>Sends "end" to everyone from <paramref name="from"/> and waits until every member has it.</summary>
    private static async Task Drain(Member from, params Member[] all)
    {
        await Send(from, "", [], "end");
        await Task.WhenAll(all.Select(m => m.End.Task)).WaitAsync(Cap);
    }

    [Theory]
    [InlineData(TransportProtocol.WebSocket)]
    [InlineData(TransportProtocol.Polling)]
    public async Task A_room_broadcast_reaches_its_members_on_both_nodes_once_and_no_one_else(TransportProtocol transport)
    {
        var senderOnA = await Connect(a, transport, "table-1");
        var memberOnA = await Connect(a, transport, "table-1");
        var memberOnB = await Connect(b, transport, "table-1");
        var strangerOnA = await Connect(a, transport, "table-2");
        var strangerOnB = await Connect(b, transport, "table-2");

        await Send(senderOnA, "table-1", [], new { move = 7 });
        await Drain(senderOnA, senderOnA, memberOnA, memberOnB, strangerOnA, strangerOnB);

        foreach (var member in new[] { senderOnA, memberOnA, memberOnB })
        {
            Assert.Equal([("""{"move":7}""", null)], member.Said.ToArray());
        }
        Assert.Empty(strangerOnA.Said);
        Assert.Empty(strangerOnB.Said);
        Assert.Equal(0, a.Adapter.Counts.Refused + b.Adapter.Counts.Refused);
    }

    [Fact]
    public async Task The_except_list_leaves_out_sockets_and_rooms_on_every_node()
    {
        var sender = await Connect(b, TransportProtocol.WebSocket, "table");
        var keptOnA = await Connect(a, TransportProtocol.WebSocket, "table");
        var keptOnB = await Connect(b, TransportProtocol.Polling, "table");
        var exceptedById = await Connect(a, TransportProtocol.Polling, "table");
        var exceptedByRoom = await Connect(a, TransportProtocol.WebSocket, "table", "muted");
        var exceptedByRoomOnB = await Connect(b, TransportProtocol.WebSocket, "table", "muted");

        await Send(sender, "table", [sender.Id, exceptedById.Id, "muted"], "hello");
        await Drain(sender, sender, keptOnA, keptOnB, exceptedById, exceptedByRoom, exceptedByRoomOnB);

        Assert.Equal([("\"hello\"", null)], keptOnA.Said.ToArray());
        Assert.Equal([("\"hello\"", null)], keptOnB.Said.ToArray());
        Assert.All(new[] { sender, exceptedById, exceptedByRoom, exceptedByRoomOnB }, m => Assert.Empty(m.Said));
    }

    [Theory]
    [InlineData(TransportProtocol.WebSocket)]
    [InlineData(TransportProtocol.Polling)]
    public async Task Binary_attachments_arrive_whole_on_the_other_node(TransportProtocol transport)
    {
        var sender = await Connect(a, transport, "table");
        var onB = await Connect(b, transport, "table");

        await Send(sender, "table", [], new { photo = true }, binary: true);
        await Drain(sender, sender, onB);

        var (text, binary) = Assert.Single(onB.Said);
        Assert.Equal("""{"photo":true}""", text);
        Assert.Equal([0, 1, 2, 250, 255], binary);
        Assert.Equal([0, 1, 2, 250, 255], Assert.Single(sender.Said).Binary);
    }

    [Fact]
    public async Task An_emit_to_one_socket_id_reaches_it_on_the_other_node_and_events_keep_their_order()
    {
        var sender = await Connect(a, TransportProtocol.WebSocket, "lobby");
        var target = await Connect(b, TransportProtocol.WebSocket, "lobby");
        var bystander = await Connect(b, TransportProtocol.WebSocket, "lobby");

        const int count = 200;
        for (var i = 0; i < count; i++)
        {
            // The server emits them one after the other, as a game announces its moves.
            a.Server.Main.To(target.Id).Emit("said", i);
        }
        await Drain(sender, sender, target, bystander);

        Assert.Equal(Enumerable.Range(0, count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            target.Said.Select(s => s.Text));
        Assert.Empty(bystander.Said);
        Assert.Empty(sender.Said);
    }

    [Fact]
    public async Task A_malformed_message_on_the_channel_is_logged_and_dropped_and_later_broadcasts_still_arrive()
    {
        var sender = await Connect(a, TransportProtocol.WebSocket, "table");
        var onB = await Connect(b, TransportProtocol.WebSocket, "table");
        var channel = RedisChannel.Literal(prefix + "socket.io#/#");
        var raw = a.Redis.GetSubscriber();
        foreach (var junk in new byte[][] { [], [1], [9, 9, 9], new byte[40], [1, .. new byte[16], 255, 255, 255, 127] })
        {
            await raw.PublishAsync(channel, junk);
        }

        await Send(sender, "table", [], "still here");
        await Drain(sender, sender, onB);

        Assert.Equal([("\"still here\"", null)], onB.Said.ToArray());
        Assert.Equal(5, b.Adapter.Counts.Refused);
        Assert.Contains(b.Logs.Entries, e => e.Message.StartsWith("Dropped a malformed broadcast", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Nodes_under_another_prefix_do_not_hear_the_broadcasts()
    {
        await using var other = await RedisNode.StartAsync(TestRedis.Address, TestRedis.NewPrefix("adapter-other"));
        var sender = await Connect(a, TransportProtocol.WebSocket, "table");
        var elsewhere = await Connect(other, TransportProtocol.WebSocket, "table");

        await Send(sender, "", [], "for this service");
        await Drain(sender, sender);
        // The other service's own broadcast reaches its member: anything of ours would have come first.
        await Send(elsewhere, "", [], "end");
        await elsewhere.End.Task.WaitAsync(Cap);

        Assert.Empty(elsewhere.Said);
        Assert.Equal(0, other.Adapter.Counts.Received);
    }
}
