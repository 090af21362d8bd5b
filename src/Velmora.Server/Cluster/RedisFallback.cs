using StackExchange.Redis;

namespace Velmora.Server.Cluster;

/// <summary>
/// The core the limits held in Redis share: a check asked of Redis, and, when Redis fails or does not answer in
/// time, the node's own answer meanwhile. The first failure of a run of them is logged, then every hundredth, so
/// that a Redis outage does not flood the log; a check Redis answers ends the run.
/// </summary>
/// <param name="failureLine">The log template of a failure, with one placeholder for the kind of failure.</param>
public sealed class RedisFallback(ILogger logger, string failureLine)
{
    private int failures;

    public T Run<T>(Func<T> shared, Func<T> local)
    {
        try
        {
            var result = shared();
            Interlocked.Exchange(ref failures, 0);
            return result;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Failed(e);
            return local();
        }
    }

    public async Task<T> RunAsync<T>(Func<Task<T>> shared, Func<T> local)
    {
        try
        {
            var result = await shared().ConfigureAwait(false);
            Interlocked.Exchange(ref failures, 0);
            return result;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Failed(e);
            return local();
        }
    }

    private void Failed(Exception e)
    {
        if (Interlocked.Increment(ref failures) % 100 == 1)
        {
            logger.LogError(failureLine, e.GetType().Name);
        }
    }
}
