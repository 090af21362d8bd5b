using StackExchange.Redis;
using Velmora.SocketIO.Adapter;
using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO.Redis;

/// <summary>
/// Publishes a node's broadcasts on its channel in the order they were made, one message per batch: a broadcast
/// made while no publish is under way goes out at once, and those made while one waits for Redis's answer go
/// out together after it. A busy node therefore publishes once per round trip to Redis instead of once per
/// broadcast, and an idle one adds no delay.
/// </summary>
internal sealed class BroadcastPublisher(ISubscriber subscriber, RedisChannel channel, Guid node, Action<Exception> failed)
{
    // Past this a batch is cut, so that one message stays small beside Redis's output buffers.
    private const int BatchBytes = 256 * 1024;

    private readonly Lock gate = new();
    private List<(EncodedPacket Packet, BroadcastTarget Target)> pending = [];
    private List<(EncodedPacket Packet, BroadcastTarget Target)> spare = [];
    private bool publishing;
    private long messages;

    /// <summary>Messages published (a batch counts once).</summary>
    public long Messages => Interlocked.Read(ref messages);

    public void Add(EncodedPacket packet, BroadcastTarget target)
    {
        lock (gate)
        {
            pending.Add((packet, target));
            if (publishing)
            {
                return;
            }
            publishing = true;
        }
        _ = PublishAsync();
    }

    private async Task PublishAsync()
    {
        while (true)
        {
            List<(EncodedPacket Packet, BroadcastTarget Target)> batch;
            lock (gate)
            {
                if (pending.Count == 0)
                {
                    publishing = false;
                    return;
                }
                batch = pending;
                pending = spare;
            }
            try
            {
                await PublishBatchAsync(batch).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Redis lost or slow (or anything else): logged, and the broadcasts after these still go out.
                failed(e);
            }
            batch.Clear();
            lock (gate)
            {
                spare = batch;
            }
        }
    }

    private async Task PublishBatchAsync(List<(EncodedPacket Packet, BroadcastTarget Target)> batch)
    {
        var start = 0;
        while (start < batch.Count)
        {
            var end = start;
            var bytes = 0;
            while (end < batch.Count && (end == start || bytes + BroadcastMessage.BodySize(batch[end].Packet, batch[end].Target) <= BatchBytes))
            {
                bytes += BroadcastMessage.BodySize(batch[end].Packet, batch[end].Target);
                end++;
            }
            var message = end - start == 1
                ? BroadcastMessage.Write(node, batch[start].Packet, batch[start].Target)
                : BroadcastMessage.WriteBatch(node, batch.GetRange(start, end - start));
            Interlocked.Increment(ref messages);
            if (end < batch.Count)
            {
                // Commands of one connection go out in the order they are issued, so only the last part is waited for.
                _ = subscriber.Publish(channel, message, CommandFlags.FireAndForget);
            }
            else
            {
                await subscriber.PublishAsync(channel, message).ConfigureAwait(false);
            }
            start = end;
        }
    }
}
