using System.Text.Json;
using System.Text.Json.Nodes;
using StackExchange.Redis;
using Velmora.Server.Cluster;

namespace Velmora.Server.Realtime;

/// <summary>A player waiting in a shared matchmaking queue, with the node and connection that hold their socket.</summary>
public sealed record QueueEntry(string PlayerId, string RecordId, string Name, int Profile, string Node, string SocketId)
{
    /// <summary>The digest of the session the socket was made with, checked again when the stake is taken.</summary>
    public string Session { get; init; } = "";

    public string ToJson() => JsonSerializer.Serialize(this, ClusterLink.Json);
}

/// <summary>
/// A message from one node's game service to another's: a player's event for the match the receiver owns
/// ("event"), the player's connection came or went ("resume", "drop"), or the receiver's player was matched or
/// queued again by the owner ("matched", "queued"), or a player's session ended ("session_ended", to every node).
/// </summary>
public sealed record NodeMessage(string Kind, string PlayerId, string RecordId, string Name, int Profile, string SocketId, string FromNode)
{
    public string? Event { get; init; }
    public string? Args { get; init; }
    public int Size { get; init; }
    public long StakePaise { get; init; }
    public int Players { get; init; }
    public string? Tournament { get; init; }
    /// <summary>The digest of the session concerned: the sender's socket's, or the one that ended.</summary>
    public string? Session { get; init; }
    public string? Reason { get; init; }
}

/// <summary>
/// What the game services of several nodes share through Redis: the matchmaking queues (a list per stake and
/// size, a group taken from its front atomically, so each player is matched once), which match a player is in,
/// and a channel per node for the messages above. Keys: queue:STAKE:PLAYERS, player:PLAYERID; channel node:NODEID.
/// </summary>
public sealed class ClusterLink(SharedRedis redis)
{
    internal static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>How long a finished match is remembered for its players' late reports.</summary>
    public static readonly TimeSpan EndedMemory = TimeSpan.FromMinutes(2);

    private const string TakeGroupScript = """
        if redis.call('LLEN', KEYS[1]) >= tonumber(ARGV[1]) then
            local group = redis.call('LRANGE', KEYS[1], 0, tonumber(ARGV[1]) - 1)
            redis.call('LTRIM', KEYS[1], tonumber(ARGV[1]), -1)
            return group
        end
        return {}
        """;

    public string NodeId => redis.NodeId;

    private static RedisKey QueueKeyOf(QueueKey key) =>
        "queue:" + key.StakePaise.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" +
        key.Players.ToString(System.Globalization.CultureInfo.InvariantCulture) + (key.IsTournament ? ":" + key.Tournament : "");

    private static RedisKey PlayerKey(string playerId) => "player:" + playerId;

    public void Enqueue(QueueKey key, QueueEntry entry) => redis.Database.ListRightPush(QueueKeyOf(key), entry.ToJson());

    /// <summary>Puts players back at the front of a queue, in the order given.</summary>
    public void PutBack(QueueKey key, IReadOnlyList<QueueEntry> entries)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            redis.Database.ListLeftPush(QueueKeyOf(key), entries[i].ToJson());
        }
    }

    /// <summary>Takes a player's entry out of a queue; false when it was no longer there (another node took it into a group).</summary>
    public bool Remove(QueueKey key, QueueEntry entry) => redis.Database.ListRemove(QueueKeyOf(key), entry.ToJson()) > 0;

    /// <summary>The first <see cref="QueueKey.Players"/> entries of the queue if it has that many, else none; taken out in one step.</summary>
    public List<QueueEntry> TakeGroup(QueueKey key)
    {
        var taken = (RedisResult[]?)redis.Database.ScriptEvaluate(TakeGroupScript, [QueueKeyOf(key)], [key.Players]) ?? [];
        var group = new List<QueueEntry>();
        foreach (var item in taken)
        {
            if (Read<QueueEntry>((string?)item) is { } entry)
            {
                group.Add(entry);
            }
        }
        return group;
    }

    /// <summary>Says for <paramref name="ttl"/> that this node is running (its players' queue entries are good).</summary>
    public void MarkAlive(TimeSpan ttl) => redis.Database.StringSet("alive:" + redis.NodeId, "1", ttl);

    /// <summary>Whether a node has said lately that it is running.</summary>
    public bool IsAlive(string nodeId) => redis.Database.KeyExists("alive:" + nodeId);

    /// <summary>Players waiting in the queue on every node.</summary>
    public long Waiting(QueueKey key) => redis.Database.ListLength(QueueKeyOf(key));

    /// <summary>Records which match a player is in now.</summary>
    public void InMatch(string playerId, string matchId) => redis.Database.StringSet(PlayerKey(playerId), "in:" + matchId);

    /// <summary>Records that the player's match ended (and whether they won it), for a little while.</summary>
    public void MatchOver(string playerId, string matchId, bool won) =>
        redis.Database.StringSet(PlayerKey(playerId), (won ? "won:" : "lost:") + matchId, EndedMemory);

    /// <summary>The player's match: "in:ID", "won:ID", "lost:ID", or null.</summary>
    public string? MatchOf(string playerId) => redis.Database.StringGet(PlayerKey(playerId));

    public void Send(string node, NodeMessage message) =>
        redis.Connection.GetSubscriber().Publish(redis.Channel("node:" + node), JsonSerializer.Serialize(message, Json));

    /// <summary>A message to every node (this one too).</summary>
    public void SendAll(NodeMessage message) =>
        redis.Connection.GetSubscriber().Publish(redis.Channel("nodes"), JsonSerializer.Serialize(message, Json));

    /// <summary>Hands every message to this node's game service (each one is then queued as its work).</summary>
    public void Listen(Action<NodeMessage> receive)
    {
        var subscriber = redis.Connection.GetSubscriber();
        foreach (var channel in new[] { redis.Channel("node:" + redis.NodeId), redis.Channel("nodes") })
        {
            // A message queue (not a plain handler) keeps the messages in the order they were published: a throw before its move.
            subscriber.Subscribe(channel).OnMessage(m =>
            {
                if (Read<NodeMessage>((string?)m.Message) is { } message)
                {
                    receive(message);
                }
            });
        }
    }

    private static T? Read<T>(string? text) where T : class
    {
        if (text is null)
        {
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static JsonNode?[] ReadArgs(string? text)
    {
        try
        {
            return text is null ? [] : JsonNode.Parse(text) is JsonArray a ? [.. a.Select(x => x?.DeepClone())] : [];
        }
        catch (JsonException)
        {
            return [];
        }
    }
}
