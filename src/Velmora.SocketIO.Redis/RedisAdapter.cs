using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Velmora.SocketIO.Adapter;
using Velmora.SocketIO.Protocol;

namespace Velmora.SocketIO.Redis;

/// <summary>
/// Rooms and broadcasts of one namespace across several server processes sharing a Redis server. Membership
/// stays local (each node knows its own sockets); a broadcast is delivered to this node's sockets at once and
/// published on the namespace's channel, and every other node delivers it to its own members of the target.
/// A busy node publishes its broadcasts in batches (see <see cref="BroadcastPublisher"/>), one message per round
/// trip to Redis. A node recognises its own messages by a random id and does not deliver them twice. Messages are handled
/// one at a time in the order they arrive, so the broadcasts of one node keep their order on every node;
/// broadcasts of different nodes may interleave differently on each (as with socket.io's Redis adapter).
/// </summary>
public sealed class RedisAdapter : ISocketIOAdapter, ILocalRoomsAdapter, IDisposable
{
    private readonly SocketIONamespace nsp;
    private readonly InMemoryAdapter local;
    private readonly ISubscriber subscriber;
    private readonly IConnectionMultiplexer redis;
    private readonly RedisChannel channel;
    private readonly ChannelMessageQueue queue;
    private readonly ILogger logger;
    private readonly Guid node = Guid.NewGuid();
    private readonly BroadcastPublisher publisher;
    private long published;
    private long received;
    private long refused;
    private int publishFailures;

    /// <summary>
    /// Subscribes to the namespace's channel; <paramref name="channelPrefix"/> starts the channel name (e.g.
    /// "velmora:"), so that several services or test runs on one Redis server stay apart.
    /// </summary>
    public RedisAdapter(SocketIONamespace nsp, IConnectionMultiplexer redis, string channelPrefix, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(nsp);
        ArgumentNullException.ThrowIfNull(redis);
        this.nsp = nsp;
        this.logger = logger ?? nsp.Server.Logger;
        local = new InMemoryAdapter(nsp);
        subscriber = redis.GetSubscriber();
        channel = RedisChannel.Literal(channelPrefix + "socket.io#" + nsp.Name + "#");
        // Subscribed before the namespace takes its first socket, so no broadcast of another node is missed.
        queue = subscriber.Subscribe(channel);
        queue.OnMessage(OnMessage);
        this.redis = redis;
        publisher = new BroadcastPublisher(subscriber, channel, node, PublishFailed);
        redis.ConnectionFailed += ConnectionFailed;
    }

    /// <summary>The adapter factory for <see cref="SocketIOOptions.AdapterFactory"/>.</summary>
    public static Func<SocketIONamespace, ISocketIOAdapter> Factory(IConnectionMultiplexer redis, string channelPrefix, ILogger? logger = null) =>
        nsp => new RedisAdapter(nsp, redis, channelPrefix, logger);

    /// <summary>Broadcasts published, broadcasts of other nodes received, and messages refused as malformed.</summary>
    public (long Published, long Received, long Refused) Counts => (Interlocked.Read(ref published), Interlocked.Read(ref received), Interlocked.Read(ref refused));

    /// <summary>Messages this node published on the channel: fewer than its broadcasts when they went in batches.</summary>
    public long MessagesPublished => publisher.Messages;

    InMemoryAdapter ILocalRoomsAdapter.LocalRooms => local;

    public void Join(string socketId, string room) => local.Join(socketId, room);

    public void Leave(string socketId, string room) => local.Leave(socketId, room);

    public void LeaveAll(string socketId) => local.LeaveAll(socketId);

    public IReadOnlyCollection<string> RoomsOf(string socketId) => local.RoomsOf(socketId);

    public IReadOnlyCollection<string> SocketsIn(string room) => local.SocketsIn(room);

    public void Broadcast(EncodedPacket packet, BroadcastTarget target)
    {
        nsp.DeliverLocally(packet, target);
        Interlocked.Increment(ref published);
        publisher.Add(packet, target);
    }

    private void PublishFailed(Exception e)
    {
        // One line per burst of failures, not one per event.
        if (Interlocked.Increment(ref publishFailures) % 1000 == 1)
        {
            logger.LogError("A broadcast of namespace {Namespace} could not be published to the other nodes ({Reason}; {Failures} so far)",
                nsp.Name, e.GetType().Name, Volatile.Read(ref publishFailures));
        }
    }

    private void ConnectionFailed(object? sender, ConnectionFailedEventArgs e)
    {
        if (e.ConnectionType == ConnectionType.Subscription || e.ConnectionType == ConnectionType.Interactive)
        {
            logger.LogError("Broadcasts of namespace {Namespace} do not reach the other nodes while Redis is lost ({Failure})",
                nsp.Name, e.FailureType);
        }
    }

    private void OnMessage(ChannelMessage message)
    {
        try
        {
            var value = message.Message;
            if (value.IsNull)
            {
                throw new FormatException("An empty broadcast.");
            }
            var data = ((ReadOnlyMemory<byte>)value).Span;
            if (BroadcastMessage.IsFrom(node, data))
            {
                // This node's own message, back from Redis: delivered here when it was made.
                return;
            }
            var (_, broadcasts) = BroadcastMessage.ReadAny(data);
            Interlocked.Add(ref received, broadcasts.Count);
            foreach (var (packet, target) in broadcasts)
            {
                nsp.DeliverLocally(packet, target);
            }
        }
        catch (FormatException e)
        {
            Interlocked.Increment(ref refused);
            logger.LogWarning("Dropped a malformed broadcast on {Channel}: {Reason}", channel.ToString(), e.Message);
        }
        catch (Exception e)
        {
            // The queue stops at an exception that leaves its handler; one bad delivery must not end the others.
            logger.LogError(e, "Delivering a broadcast of another node to namespace {Namespace} failed", nsp.Name);
        }
    }

    /// <summary>Stops listening to the other nodes (the connection itself belongs to the caller).</summary>
    public void Dispose()
    {
        redis.ConnectionFailed -= ConnectionFailed;
        queue.Unsubscribe();
    }
}
