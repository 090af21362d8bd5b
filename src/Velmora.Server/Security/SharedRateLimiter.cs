using StackExchange.Redis;
using Velmora.Server.Cluster;
using Velmora.Server.Security;

namespace Velmora.Server.Security;

/// <summary>
/// The rate limits held in Redis, so that a client spreading its attempts over the nodes gets no more than
/// from one. Each key is a hash (window start and count, on the server's clock) changed by one script, so
/// that counting and checking are one step for all nodes; it expires with its window. Should Redis fail,
/// the node counts in its own process meanwhile (still limited, per node) and says so in the log.
/// </summary>
public sealed class SharedRateLimiter(SharedRedis redis, TimeProvider clock, ILogger<SharedRateLimiter> logger) : IRateLimiter
{
    // KEYS[1] the window; ARGV now (ms), window length (ms), limit (-1: count without a limit).
    private const string CountScript = """
        local now = tonumber(ARGV[1])
        local length = tonumber(ARGV[2])
        local limit = tonumber(ARGV[3])
        local start = tonumber(redis.call('HGET', KEYS[1], 's'))
        local count = 0
        if start == nil or now - start >= length then
            redis.call('HSET', KEYS[1], 's', now, 'c', 0)
            redis.call('PEXPIRE', KEYS[1], length)
        else
            count = tonumber(redis.call('HGET', KEYS[1], 'c'))
        end
        if limit >= 0 and count >= limit then
            return 0
        end
        redis.call('HINCRBY', KEYS[1], 'c', 1)
        return 1
        """;

    private readonly RateLimiter fallback = new(clock);
    private readonly RedisFallback redisFailed = new(logger, "Rate limits fall back to this node alone: Redis did not answer ({Reason})");

    public bool TryAcquire(string key, int limit, TimeSpan length) =>
        Run(() => (int)redis.Database.ScriptEvaluate(CountScript, [Key(key)], Arguments(length, limit)) == 1,
            () => fallback.TryAcquire(key, limit, length));

    public void Add(string key, TimeSpan length) =>
        Run(() => redis.Database.ScriptEvaluate(CountScript, [Key(key)], Arguments(length, -1)), () =>
        {
            fallback.Add(key, length);
            return RedisResult.Create(1);
        });

    public int Count(string key, TimeSpan length) => Run(() =>
    {
        var values = redis.Database.HashGet(Key(key), ["s", "c"]);
        if (values[0].IsNull || !values[0].TryParse(out long start) || Now() - start >= (long)length.TotalMilliseconds)
        {
            return 0;
        }
        return values[1].TryParse(out int count) ? count : 0;
    }, () => fallback.Count(key, length));

    private static RedisKey Key(string key) => "limit:" + key;

    private RedisValue[] Arguments(TimeSpan length, int limit) => [Now(), Math.Max(1, (long)length.TotalMilliseconds), limit];

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private T Run<T>(Func<T> shared, Func<T> local) => redisFailed.Run(shared, local);
}
