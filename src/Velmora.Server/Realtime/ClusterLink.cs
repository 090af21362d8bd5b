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
/// queued again by the owner ("matched", "queued"), or a player's session ended ("session_ended", to every node), or how
/// many wait in a shared queue now ("waiting", to every node: the count in <see cref="Size"/>).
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

    /// <summary>The match the receiver's player was seated in ("dequeued") or is played on at the sender now ("locate").</summary>
    public string? MatchId { get; init; }

    /// <summary>How the player's match at the sender ended ("over"): "won:ID" or "lost:ID".</summary>
    public string? Where { get; init; }

    /// <summary>For a chat event, the refusal by the chat limit of every node, asked by the socket's node.</summary>
    public string? ChatRefusal { get; init; }
}

/// <summary>What a node knows of a player's match owned elsewhere: the owner (null: none running) and "in:ID", "won:ID", "lost:ID" or null.</summary>
public sealed record MatchElsewhere(string? Owner, string? Where);

/// <summary>
/// What the game services of several nodes share through Redis: the matchmaking queues (a list per stake and
/// size, a group taken from its front atomically, so each player is matched once), which match a player is in,
/// the sockets each node holds, the players each node counts at each stake, and a channel per node for the
/// messages above. Keys: queue:STAKE:PLAYERS, player:PLAYERID, sockets:NODEID, online:NODEID, nodes; channel node:NODEID.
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

    public void Enqueue(QueueKey key, QueueEntry entry) => redis.Database.ListRightPush(QueueKeyOf(key), entry.ToJson(), flags: CommandFlags.FireAndForget);

    /// <summary>Puts players back at the front of a queue, in the order given.</summary>
    public void PutBack(QueueKey key, IReadOnlyList<QueueEntry> entries)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            redis.Database.ListLeftPush(QueueKeyOf(key), entries[i].ToJson(), flags: CommandFlags.FireAndForget);
        }
    }

    /// <summary>Takes a player's entry out of a queue; false when it was no longer there (another node took it into a group).</summary>
    public bool Remove(QueueKey key, QueueEntry entry) => redis.Database.ListRemove(QueueKeyOf(key), entry.ToJson()) > 0;

    /// <summary>Takes a player's entry out of a queue without waiting to hear whether it was still there.</summary>
    public void Drop(QueueKey key, QueueEntry entry) => redis.Database.ListRemove(QueueKeyOf(key), entry.ToJson(), flags: CommandFlags.FireAndForget);

    /// <summary>The first <see cref="QueueKey.Players"/> entries of the queue if it has that many, else none; taken out in one step.</summary>
    public async Task<List<QueueEntry>> TakeGroup(QueueKey key)
    {
        var taken = (RedisResult[]?)await redis.Database.ScriptEvaluateAsync(TakeGroupScript, [QueueKeyOf(key)], [key.Players]).ConfigureAwait(false) ?? [];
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
    public void MarkAlive(TimeSpan ttl) => redis.Database.StringSet("alive:" + redis.NodeId, "1", ttl, flags: CommandFlags.FireAndForget);

    /// <summary>Whether a node has said lately that it is running.</summary>
    public bool IsAlive(string nodeId) => redis.Database.KeyExists("alive:" + nodeId);

    public Task<bool> IsAliveAsync(string nodeId) => redis.Database.KeyExistsAsync("alive:" + nodeId);

    private static RedisKey SocketsKey(string nodeId) => "sockets:" + nodeId;

    /// <summary>At start: none of the sockets this node held before it (re)started is open any more.</summary>
    public void ForgetSockets() => redis.Database.KeyDelete(SocketsKey(redis.NodeId));

    /// <summary>A socket of this node opened: its player's queue entries may be seated.</summary>
    /// <remarks>Sent without waiting; commands on the one connection keep their order, so this lands before the player's entry.</remarks>
    public void SocketOpened(string socketId) => redis.Database.SetAdd(SocketsKey(redis.NodeId), socketId, CommandFlags.FireAndForget);

    /// <summary>A socket of this node closed; said before its entry is taken out of the queue, so a node that took
    /// the entry first finds the socket gone.</summary>
    public void SocketClosed(string socketId) => redis.Database.SetRemove(SocketsKey(redis.NodeId), socketId, CommandFlags.FireAndForget);

    /// <summary>
    /// The entries whose player nobody would play for, with why: their node has stopped (it no longer says it is
    /// running) or their socket there has closed. Asked in one round trip; entries of this node are not asked about.
    /// </summary>
    public async Task<List<(QueueEntry Entry, bool NodeStopped)>> Unplayable(IReadOnlyList<QueueEntry> entries)
    {
        var remote = entries.Where(e => e.Node != redis.NodeId).ToList();
        if (remote.Count == 0)
        {
            return [];
        }
        var batch = redis.Database.CreateBatch();
        var alive = remote.Select(e => e.Node).Distinct(StringComparer.Ordinal)
            .ToDictionary(n => n, n => batch.KeyExistsAsync("alive:" + n), StringComparer.Ordinal);
        var open = remote.Select(e => batch.SetContainsAsync(SocketsKey(e.Node), e.SocketId)).ToList();
        batch.Execute();
        await Task.WhenAll([.. alive.Values, .. open]).ConfigureAwait(false);
        var gone = new List<(QueueEntry, bool)>();
        for (var i = 0; i < remote.Count; i++)
        {
            if (!alive[remote[i].Node].Result)
            {
                gone.Add((remote[i], true));
            }
            else if (!open[i].Result)
            {
                gone.Add((remote[i], false));
            }
        }
        return gone;
    }

    private static RedisKey OnlineKey(string nodeId) => "online:" + nodeId;

    /// <summary>
    /// This node's players queued or playing at each stake, good for <paramref name="ttl"/>: a node that stops
    /// renewing them drops out of the count. Sent without waiting.
    /// </summary>
    public void PublishOnline(IReadOnlyDictionary<long, int> byStake, TimeSpan ttl)
    {
        var key = OnlineKey(redis.NodeId);
        var transaction = redis.Database.CreateTransaction();
        _ = transaction.SetAddAsync("nodes", redis.NodeId);
        _ = transaction.KeyDeleteAsync(key);
        if (byStake.Count > 0)
        {
            _ = transaction.HashSetAsync(key, [.. byStake.Select(p => new HashEntry(p.Key, p.Value))]);
            _ = transaction.KeyExpireAsync(key, ttl);
        }
        _ = transaction.ExecuteAsync(CommandFlags.FireAndForget);
    }

    /// <summary>What the other nodes last said they count at a stake (nodes that stopped saying so count nothing).</summary>
    public async Task<int> OnlineElsewhere(long stakePaise)
    {
        var nodes = await redis.Database.SetMembersAsync("nodes").ConfigureAwait(false);
        var others = nodes.Select(n => (string)n!).Where(n => n != redis.NodeId).ToList();
        var counts = await Task.WhenAll(others.Select(n => redis.Database.HashGetAsync(OnlineKey(n), stakePaise))).ConfigureAwait(false);
        return counts.Sum(c => c.TryParse(out int n) ? n : 0);
    }

    /// <summary>Players waiting in the queue on every node.</summary>
    public long Waiting(QueueKey key) => redis.Database.ListLength(QueueKeyOf(key));

    private const string PublishWaitingScript = """
        local message = cjson.decode(ARGV[1])
        message.size = redis.call('LLEN', KEYS[1])
        redis.call('PUBLISH', ARGV[2], cjson.encode(message))
        return message.size
        """;

    /// <summary>
    /// Sends every node <paramref name="message"/> with the queue's length as its <see cref="NodeMessage.Size"/>. Counted
    /// and published in one step, so the nodes hear the counts in the order the queue took them (the last one heard is
    /// the queue's length now), and after this connection's own changes to the queue sent before.
    /// </summary>
    public Task PublishWaiting(QueueKey key, NodeMessage message) =>
        redis.Database.ScriptEvaluateAsync(PublishWaitingScript, [QueueKeyOf(key)],
            [JsonSerializer.Serialize(message, Json), redis.Prefix + "nodes"]);

    /// <summary>Records which match a player is in now.</summary>
    public void InMatch(string playerId, string matchId) => redis.Database.StringSet(PlayerKey(playerId), "in:" + matchId, flags: CommandFlags.FireAndForget);

    /// <summary>Records that the player's match ended (and whether they won it), for a little while.</summary>
    public void MatchOver(string playerId, string matchId, bool won) =>
        redis.Database.StringSet(PlayerKey(playerId), Ended(matchId, won), EndedMemory, flags: CommandFlags.FireAndForget);

    /// <summary>How a match ended for a player, as <see cref="MatchOf"/> tells it.</summary>
    public static string Ended(string matchId, bool won) => (won ? "won:" : "lost:") + matchId;

    /// <summary>The player's match: "in:ID", "won:ID", "lost:ID", or null.</summary>
    public async Task<string?> MatchOf(string playerId) => await redis.Database.StringGetAsync(PlayerKey(playerId)).ConfigureAwait(false);

    // A node's messages to one other node, batched while a publish waits (a match's events are most of them).
    private readonly BatchedPublisher toNode = new(redis.Connection.GetSubscriber());

    /// <summary>
    /// Publishes without waiting (messages to one node keep their order; those made while a publish waits go
    /// together after it); the task says how many nodes heard it, 0 when the receiver has stopped.
    /// </summary>
    public Task<long> Send(string node, NodeMessage message) =>
        toNode.Publish(redis.Channel("node:" + node), JsonSerializer.Serialize(message, Json));

    /// <summary>Messages <see cref="Send"/> published (a batch counts once).</summary>
    public long MessagesSent => toNode.Messages;

    /// <summary>A message to every node (this one too), without waiting.</summary>
    public void SendAll(NodeMessage message) =>
        redis.Connection.GetSubscriber().Publish(redis.Channel("nodes"), JsonSerializer.Serialize(message, Json), CommandFlags.FireAndForget);

    /// <summary>Hands every message to this node's game service (each one is then queued as its work).</summary>
    public void Listen(Action<NodeMessage> receive)
    {
        var subscriber = redis.Connection.GetSubscriber();
        foreach (var channel in new[] { redis.Channel("node:" + redis.NodeId), redis.Channel("nodes") })
        {
            // A message queue (not a plain handler) keeps the messages in the order they were published: a throw before its move.
            subscriber.Subscribe(channel).OnMessage(m =>
            {
                foreach (var message in ReadMessages((string?)m.Message))
                {
                    receive(message);
                }
            });
        }
    }

    /// <summary>One message, or the messages of a batch (a JSON array) in their order; unreadable ones are left out.</summary>
    internal static List<NodeMessage> ReadMessages(string? text)
    {
        if (text is null || !text.StartsWith('['))
        {
            return Read<NodeMessage>(text) is { } one ? [one] : [];
        }
        var messages = new List<NodeMessage>();
        try
        {
            using var batch = JsonDocument.Parse(text);
            if (batch.RootElement.ValueKind != JsonValueKind.Array)
            {
                return messages;
            }
            foreach (var item in batch.RootElement.EnumerateArray())
            {
                try
                {
                    if (item.ValueKind == JsonValueKind.Object && item.Deserialize<NodeMessage>(Json) is { } message)
                    {
                        messages.Add(message);
                    }
                }
                catch (JsonException)
                {
                    // One bad message does not take the others of its batch with it.
                }
            }
        }
        catch (JsonException)
        {
            return [];
        }
        return messages;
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
