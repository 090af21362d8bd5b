using System.Collections.Concurrent;
using System.Diagnostics;
using StackExchange.Redis;
using Velmora.Server.Cluster;
using Velmora.Server.Realtime;
using Velmora.TestSupport;

namespace Velmora.Server.Tests.Cluster;

/// <summary>
/// Messages from one node to another go in batches while a publish waits for Redis: every message arrives once,
/// in the order it was sent, and each sender hears how many nodes took the message that carried it.
/// </summary>
public sealed class NodeMessageBatchTests
{
    private static readonly TimeSpan Cap = TimeSpan.FromSeconds(10);

    private static NodeMessage Numbered(int i) => new("event", "player-" + i, "", "", 0, "socket", "node-a") { Event = "E" + i };

    private static async Task<(List<NodeMessage> Got, ClusterLink Sender, List<Task<long>> Heard)> SendThrough(
        string redisAddress, string prefix, int count, Func<Task<long>, Task> after)
    {
        using var a = SharedRedis.Connect(redisAddress, prefix, "node-a");
        using var b = SharedRedis.Connect(TestRedis.Address, prefix, "node-b");
        var got = new ConcurrentQueue<NodeMessage>();
        new ClusterLink(b).Listen(got.Enqueue);
        await b.Connection.GetSubscriber().PingAsync();
        var sender = new ClusterLink(a);
        var heard = new List<Task<long>>();
        for (var i = 0; i < count; i++)
        {
            heard.Add(sender.Send("node-b", Numbered(i)));
            await after(heard[^1]);
        }
        await Task.WhenAll(heard).WaitAsync(Cap);
        var waited = Stopwatch.StartNew();
        while (got.Count < count && waited.Elapsed < Cap)
        {
            await Task.Delay(10);
        }
        return ([.. got], sender, heard);
    }

    [Theory]
    // Sent one at a time, each after the last was heard: nothing to batch, one publish each.
    [InlineData(20, false, 20, 20)]
    // Sent at once through a Redis that answers late: a publish goes out, the rest wait for its answer together.
    [InlineData(300, true, 2, 10)]
    public async Task Every_message_arrives_once_in_order_and_a_busy_sender_publishes_few(int count, bool slow, int fewest, int most)
    {
        using var relay = new SlowRelay(TestRedis.Address);
        var (got, sender, heard) = await SendThrough(slow ? relay.Address : TestRedis.Address, TestRedis.NewPrefix("batch"), count, slow
            ? _ =>
            {
                relay.Delay = TimeSpan.FromMilliseconds(100);
                return Task.CompletedTask;
            }
            : h => h);
        Assert.Equal(Enumerable.Range(0, count).Select(i => "E" + i), got.Select(m => m.Event));
        Assert.All(heard, h => Assert.Equal(1, h.Result));
        Assert.InRange(sender.MessagesSent, fewest, most);
    }

    [Fact]
    public async Task A_message_to_a_node_that_listens_no_more_is_heard_by_none()
    {
        using var a = SharedRedis.Connect(TestRedis.Address, TestRedis.NewPrefix("batch"), "node-a");
        var heard = await new ClusterLink(a).Send("node-gone", Numbered(1)).WaitAsync(Cap);
        Assert.Equal(0, heard);
    }

    [Fact]
    public async Task A_bad_message_in_a_batch_is_left_out_and_the_others_arrive()
    {
        var prefix = TestRedis.NewPrefix("batch");
        using var b = SharedRedis.Connect(TestRedis.Address, prefix, "node-b");
        var got = new ConcurrentQueue<NodeMessage>();
        new ClusterLink(b).Listen(got.Enqueue);
        await b.Connection.GetSubscriber().PingAsync();
        var raw = b.Connection.GetSubscriber();
        var channel = RedisChannel.Literal(prefix + "node:node-b");
        await raw.PublishAsync(channel, """[{"kind":"event","playerId":"p1","event":"A"},{"kind":{"no":1}},7,{"kind":"event","playerId":"p2","event":"B"}]""");
        await raw.PublishAsync(channel, "[not json");
        await raw.PublishAsync(channel, """{"kind":"event","playerId":"p3","event":"C"}""");
        var waited = Stopwatch.StartNew();
        while (got.Count < 3 && waited.Elapsed < Cap)
        {
            await Task.Delay(10);
        }
        Assert.Equal(["A", "B", "C"], got.Select(m => m.Event));
    }
}
