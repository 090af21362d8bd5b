using System.Collections.Concurrent;
using Velmora.Server.Configuration;

namespace Velmora.Server.Security;

/// <summary>
/// Logins to a number that is being guessed at, from addresses that have not failed: each waits its
/// turn, one after another per number, for a step that doubles with every failure beyond the limit
/// (up to the maximum). A queue longer than two maximum steps is refused rather than held open.
/// Real time (the provider's timestamps and timers) measures the waits. With several nodes the queue
/// of each number is kept in Redis (its end as a time on the provider's clock), so it is one queue.
/// </summary>
internal sealed class LoginSlowLane(ServerOptions options, Cluster.SharedRedis? redis = null)
{
    // KEYS[1] the number's queue end (ms); ARGV now (ms), step (ms), longest wait (ms). The wait, or -1.
    private const string ReserveScript = """
        local now = tonumber(ARGV[1])
        local free = tonumber(redis.call('GET', KEYS[1])) or 0
        local wait = math.max(now, free) - now + tonumber(ARGV[2])
        if wait > tonumber(ARGV[3]) then
            return -1
        end
        redis.call('SET', KEYS[1], now + wait, 'PX', wait + 1000)
        return wait
        """;

    private const int SweepThreshold = 10_000;

    private readonly ConcurrentDictionary<string, long> nextFree = new();
    private readonly Lock gate = new();

    public async Task<bool> WaitTurn(string mobile, int excessFailures, CancellationToken ct)
    {
        var step = Step(excessFailures);
        var clock = options.Clock;
        TimeSpan wait;
        if (redis is not null && ReserveShared(mobile, step) is { } shared)
        {
            if (shared < TimeSpan.Zero)
            {
                return false;
            }
            wait = shared;
        }
        else
        {
            wait = ReserveLocal(mobile, step);
            if (wait < TimeSpan.Zero)
            {
                return false;
            }
        }
        try
        {
            await Task.Delay(wait, clock, ct);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>The number's turn in Redis: the wait, negative when refused, null when Redis did not answer.</summary>
    private TimeSpan? ReserveShared(string mobile, TimeSpan step)
    {
        try
        {
            var now = options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
            var wait = (long)redis!.Database.ScriptEvaluate(ReserveScript, ["slow-lane:" + mobile],
                [now, (long)step.TotalMilliseconds, (long)(options.LoginDelayMax * 2).TotalMilliseconds]);
            return TimeSpan.FromMilliseconds(wait);
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            // This node's own queue meanwhile: the failure shows in the rate limiter's log line.
            return null;
        }
    }

    /// <summary>The number's turn in this process: the wait, negative when refused.</summary>
    private TimeSpan ReserveLocal(string mobile, TimeSpan step)
    {
        var clock = options.Clock;
        TimeSpan wait;
        lock (gate)
        {
            var now = clock.GetTimestamp();
            if (nextFree.Count > SweepThreshold)
            {
                foreach (var (key, free) in nextFree)
                {
                    if (free < now)
                    {
                        nextFree.TryRemove(key, out _);
                    }
                }
            }
            var start = Math.Max(now, nextFree.GetValueOrDefault(mobile));
            wait = clock.GetElapsedTime(now, start) + step;
            if (wait > options.LoginDelayMax * 2)
            {
                return TimeSpan.FromTicks(-1);
            }
            nextFree[mobile] = now + (long)(wait.TotalSeconds * clock.TimestampFrequency);
        }
        return wait;
    }

    private TimeSpan Step(int excessFailures)
    {
        var factor = Math.Pow(2, Math.Clamp(excessFailures, 0, 20));
        var step = options.LoginDelayStep * factor;
        return step < options.LoginDelayMax ? step : options.LoginDelayMax;
    }
}
