using StackExchange.Redis;
using Velmora.Server.Configuration;

namespace Velmora.Server.Cluster;

/// <summary>
/// The game service's limits per player, held in Redis so that they hold on every node: the chat limit
/// (messages per window, as a log of send times) and the flood limit on incoming events (a token bucket).
/// A player reconnecting through the load balancer to another node keeps what was spent. Times are the
/// machine's wall clock in milliseconds, comparable between nodes (not the game clock, which tests move
/// in big steps). Should Redis fail, the node's own per-connection limits still apply.
/// </summary>
public sealed class SharedLimits(SharedRedis redis, ServerOptions options, ILogger<SharedLimits> logger)
{
    // KEYS[1] the player's sends; ARGV now (ms), window (ms), limit, a unique member. 1 when allowed.
    private const string ChatScript = """
        local now = tonumber(ARGV[1])
        local window = tonumber(ARGV[2])
        redis.call('ZREMRANGEBYSCORE', KEYS[1], '-inf', now - window)
        if redis.call('ZCARD', KEYS[1]) >= tonumber(ARGV[3]) then
            return 0
        end
        redis.call('ZADD', KEYS[1], now, ARGV[4])
        redis.call('PEXPIRE', KEYS[1], window)
        return 1
        """;

    // KEYS[1] the player's bucket; ARGV now (ms), tokens per second, capacity, tokens wanted. The tokens taken
    // (as many of those wanted as the bucket holds).
    private const string BucketScript = """
        local now = tonumber(ARGV[1])
        local rate = tonumber(ARGV[2])
        local capacity = tonumber(ARGV[3])
        local tokens = tonumber(redis.call('HGET', KEYS[1], 't'))
        local last = tonumber(redis.call('HGET', KEYS[1], 'l'))
        if tokens == nil or last == nil then
            tokens = capacity
        else
            tokens = math.min(capacity, tokens + math.max(0, now - last) * rate / 1000)
        end
        local taken = math.max(0, math.min(tonumber(ARGV[4]), math.floor(tokens)))
        tokens = tokens - taken
        redis.call('HSET', KEYS[1], 't', tostring(tokens), 'l', now)
        redis.call('PEXPIRE', KEYS[1], math.ceil(capacity * 1000 / rate) + 1000)
        return taken
        """;

    private readonly RedisFallback fallback = new(logger, "Game limits fall back to this node alone: Redis did not answer ({Reason})");
    private long sequence;

    /// <summary>Counts one chat message of the player; false when the player's limit is used up on all nodes.</summary>
    public bool AllowChat(string playerId) => AllowChatAsync(playerId).GetAwaiter().GetResult();

    /// <summary>Takes a token of the player's event bucket; false when the player floods, on any mix of nodes.</summary>
    public bool TakeEventToken(string playerId) => TakeEventTokenAsync(playerId).GetAwaiter().GetResult();

    /// <inheritdoc cref="AllowChat"/>
    public Task<bool> AllowChatAsync(string playerId)
    {
        var realtime = options.Realtime;
        return Run(() => redis.Database.ScriptEvaluateAsync(ChatScript, ["chat:" + playerId],
            [Now(), Math.Max(1, (long)realtime.ChatWindow.TotalMilliseconds), realtime.ChatLimit,
             $"{redis.NodeId}:{Interlocked.Increment(ref sequence)}"]));
    }

    /// <inheritdoc cref="TakeEventToken"/>
    public async Task<bool> TakeEventTokenAsync(string playerId) => await TakeEventTokensAsync(playerId, 1).ConfigureAwait(false) == 1;

    /// <summary>
    /// Takes up to <paramref name="wanted"/> tokens of the player's event bucket at once, for a node to spend
    /// without asking again: the number taken (0 when the player floods). Should Redis fail, one.
    /// </summary>
    public Task<int> TakeEventTokensAsync(string playerId, int wanted)
    {
        var rate = options.Realtime.EventsPerSecond;
        return Count(() => redis.Database.ScriptEvaluateAsync(BucketScript, ["events:" + playerId], [Now(), rate, 2 * rate, Math.Max(1, wanted)]));
    }

    private static long Now() => TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();

    // Without Redis every check passes here: the node's own per-connection limits still hold.
    private Task<bool> Run(Func<Task<RedisResult>> shared) =>
        fallback.RunAsync(async () => (int)await shared().ConfigureAwait(false) == 1, () => true);

    // Without Redis one token at a time, as if each event were asked: the node's own limits still hold.
    private Task<int> Count(Func<Task<RedisResult>> shared) =>
        fallback.RunAsync(async () => (int)await shared().ConfigureAwait(false), () => 1);
}
