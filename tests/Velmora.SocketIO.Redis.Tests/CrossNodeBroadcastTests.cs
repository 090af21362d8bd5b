/*
 * Runs two server nodes against one Redis server and checks, with real clients on both, who
 * receives a broadcast, how often, in what order and with which bytes. InitializeAsync starts the
 * nodes under a shared prefix; a test then connects clients into rooms through Members, sends,
 * calls Drain, and only then looks at what each client recorded in Said. The adapters' counters
 * show what passed through Redis, which the clients can't see. Both transports are covered where
 * delivery might differ.
 */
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
/// of its target on every node exactly once, honours its except-list, and carries binary attachments.
/// </summary>
public sealed class CrossNodeBroadcastTests : IAsyncLifetime
{
    private static readonly TimeSpan Cap = Members.Cap;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so clients, nodes and prefix belong
    /// to one test alone.
    /// </summary>
    private readonly Members members = new();
    private RedisNode a = null!;
    private RedisNode b = null!;
    private string prefix = "";

    public async Task InitializeAsync()
    {
        // A new prefix per test keeps runs on the same Redis server from hearing each other, and
        // both nodes must get the same one or they would not share broadcasts.
        prefix = TestRedis.NewPrefix("adapter");
        a = await RedisNode.StartAsync(TestRedis.Address, prefix);
        b = await RedisNode.StartAsync(TestRedis.Address, prefix);
    }

    public async Task DisposeAsync()
    {
        // Clients go first, while the nodes they are connected to are still running.
        await members.DisposeAsync();
        await a.DisposeAsync();
        await b.DisposeAsync();
    }

    [Theory]
    [InlineData(TransportProtocol.WebSocket)]
    [InlineData(TransportProtocol.Polling)]
    public async Task A_room_broadcast_reaches_its_members_on_both_nodes_once_and_no_one_else(TransportProtocol transport)
    {
        var senderOnA = await members.Connect(a.Url, transport, "table-1");
        var memberOnA = await members.Connect(a.Url, transport, "table-1");
        var memberOnB = await members.Connect(b.Url, transport, "table-1");
        var strangerOnA = await members.Connect(a.Url, transport, "table-2");
        var strangerOnB = await members.Connect(b.Url, transport, "table-2");

        await Members.Send(senderOnA, "table-1", [], new { move = 7 });
        // The checks that a stranger received nothing mean little while a broadcast may still be
        // on its way, so Drain has to come before them.
        await Members.Drain(senderOnA, senderOnA, memberOnA, memberOnB, strangerOnA, strangerOnB);

        foreach (var member in new[] { senderOnA, memberOnA, memberOnB })
        {
            // Comparing the whole list proves "once": if node a also delivered its own broadcast
            // when it came back through Redis, its members would hold two entries. The null is the
            // absent binary part.
            Assert.Equal([("""{"move":7}""", null)], member.Said.ToArray());
        }
        Assert.Empty(strangerOnA.Said);
        Assert.Empty(strangerOnB.Said);
        Assert.Equal(0, a.Adapter.Counts.Refused + b.Adapter.Counts.Refused);
    }

    [Fact]
    public async Task The_except_list_leaves_out_sockets_and_rooms_on_every_node()
    {
        var sender = await members.Connect(b.Url, TransportProtocol.WebSocket, "table");
        var keptOnA = await members.Connect(a.Url, TransportProtocol.WebSocket, "table");
        var keptOnB = await members.Connect(b.Url, TransportProtocol.Polling, "table");
        var exceptedById = await members.Connect(a.Url, TransportProtocol.Polling, "table");
        var exceptedByRoom = await members.Connect(a.Url, TransportProtocol.WebSocket, "table", "muted");
        var exceptedByRoomOnB = await members.Connect(b.Url, TransportProtocol.WebSocket, "table", "muted");

        // The list mixes socket ids with a room name. The sender is left out by id on its own
        // node, exceptedById by id on the other one, and the "muted" members by room on both.
        await Members.Send(sender, "table", [sender.Id, exceptedById.Id, "muted"], "hello");
        await Members.Drain(sender, sender, keptOnA, keptOnB, exceptedById, exceptedByRoom, exceptedByRoomOnB);

        Assert.Equal([("\"hello\"", null)], keptOnA.Said.ToArray());
        Assert.Equal([("\"hello\"", null)], keptOnB.Said.ToArray());
        Assert.All(new[] { sender, exceptedById, exceptedByRoom, exceptedByRoomOnB }, m => Assert.Empty(m.Said));
    }

    [Theory]
    [InlineData(TransportProtocol.WebSocket)]
    [InlineData(TransportProtocol.Polling)]
    public async Task Binary_attachments_arrive_whole_on_the_other_node(TransportProtocol transport)
    {
        var sender = await members.Connect(a.Url, transport, "table");
        var onB = await members.Connect(b.Url, transport, "table");

        await Members.Send(sender, "table", [], new { photo = true }, binary: true);
        await Members.Drain(sender, sender, onB);

        var (text, binary) = Assert.Single(onB.Said);
        Assert.Equal("""{"photo":true}""", text);
        // 250 and 255 are not valid UTF-8 bytes, so an attachment handled as text along the way
        // would not come back equal.
        Assert.Equal([0, 1, 2, 250, 255], binary);
        Assert.Equal([0, 1, 2, 250, 255], Assert.Single(sender.Said).Binary);
    }

    [Fact]
    public async Task An_emit_to_one_socket_id_reaches_it_on_the_other_node_and_events_keep_their_order()
    {
        var sender = await members.Connect(a.Url, TransportProtocol.WebSocket, "lobby");
        var target = await members.Connect(b.Url, TransportProtocol.WebSocket, "lobby");
        var bystander = await members.Connect(b.Url, TransportProtocol.WebSocket, "lobby");

        const int count = 200;
        // Taken after the clients have connected, so the differences below count only what is
        // published from here on.
        var (broadcastsBefore, messagesBefore) = (a.Adapter.Counts.Published, a.Adapter.MessagesPublished);
        for (var i = 0; i < count; i++)
        {
            // The server emits them one after the other, as a game announces its moves.
            a.Server.Main.To(target.Id).Emit("said", i);
        }
        await Members.Drain(sender, sender, target, bystander);

        // The sequence "0" to "199" must match exactly, so a lost, repeated or overtaken event
        // fails.
        Assert.Equal(Enumerable.Range(0, count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            target.Said.Select(s => s.Text));
        Assert.Empty(bystander.Said);
        Assert.Empty(sender.Said);
        // Emitted faster than Redis answers a publish: those made meanwhile went out together.
        var broadcasts = a.Adapter.Counts.Published - broadcastsBefore;
        // The upper bound leaves room for up to ten further broadcasts, since Drain runs before
        // the counter is read again.
        Assert.InRange(broadcasts, count, count + 10);
        // With 200 broadcasts at most 100 messages may have been published, an average of two or
        // more per message, which only batching can reach.
        Assert.InRange(a.Adapter.MessagesPublished - messagesBefore, 1, broadcasts / 2);
    }

    [Fact]
    public async Task A_malformed_message_on_the_channel_is_logged_and_dropped_and_later_broadcasts_still_arrive()
    {
        var sender = await members.Connect(a.Url, TransportProtocol.WebSocket, "table");
        var onB = await members.Connect(b.Url, TransportProtocol.WebSocket, "table");
        // The name must equal the channel the adapters listen on under this prefix, or the junk
        // would reach no one and the refused count would stay at 0.
        var channel = RedisChannel.Literal(prefix + "socket.io#/#");
        var raw = a.Redis.GetSubscriber();
        // Five kinds of junk: nothing at all, a first byte with nothing after it, a first byte of
        // 9, forty zero bytes, and a well-formed start followed by the number 2147483647 with no
        // data behind it. Each publish is awaited, so all are sent before the good broadcast.
        foreach (var junk in new byte[][] { [], [1], [9, 9, 9], new byte[40], [1, .. new byte[16], 255, 255, 255, 127] })
        {
            await raw.PublishAsync(channel, junk);
        }

        await Members.Send(sender, "table", [], "still here");
        await Members.Drain(sender, sender, onB);

        Assert.Equal([("\"still here\"", null)], onB.Said.ToArray());
        // One refusal for each junk message, so none was skipped silently and the good broadcast
        // was not counted among them.
        Assert.Equal(5, b.Adapter.Counts.Refused);
        Assert.Contains(b.Logs.Entries, e => e.Message.StartsWith("Dropped a malformed broadcast", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Nodes_under_another_prefix_do_not_hear_the_broadcasts()
    {
        // This node shares the Redis server but not the prefix, so the prefix is all that
        // separates it from node a.
        await using var other = await RedisNode.StartAsync(TestRedis.Address, TestRedis.NewPrefix("adapter-other"));
        var sender = await members.Connect(a.Url, TransportProtocol.WebSocket, "table");
        var elsewhere = await members.Connect(other.Url, TransportProtocol.WebSocket, "table");

        await Members.Send(sender, "", [], "for this service");
        await Members.Drain(sender, sender);
        // The other service's own broadcast reaches its member: anything of ours would have come first.
        await Members.Drain(elsewhere, elsewhere);

        Assert.Empty(elsewhere.Said);
        // An empty Said could also mean that the message arrived and was filtered out; a count of
        // 0 shows that the adapter never received it.
        Assert.Equal(0, other.Adapter.Counts.Received);
    }
}
