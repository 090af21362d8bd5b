using System.Collections.Concurrent;

namespace Velmora.Server.Security;

/// <summary>
/// Logins to a number that is being guessed at, from addresses that have not failed: each waits its
/// turn, one after another per number, for a step that doubles with every failure beyond the limit
/// (up to the maximum). A queue longer than two maximum steps is refused rather than held open.
/// Real time (the provider's timestamps and timers) measures the waits.
/// </summary>
internal sealed class LoginSlowLane(ServerOptions options)
{
    private const int SweepThreshold = 10_000;

    private readonly ConcurrentDictionary<string, long> nextFree = new();
    private readonly Lock gate = new();

    public async Task<bool> WaitTurn(string mobile, int excessFailures, CancellationToken ct)
    {
        var step = Step(excessFailures);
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
                return false;
            }
            nextFree[mobile] = now + (long)(wait.TotalSeconds * clock.TimestampFrequency);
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

    private TimeSpan Step(int excessFailures)
    {
        var factor = Math.Pow(2, Math.Clamp(excessFailures, 0, 20));
        var step = options.LoginDelayStep * factor;
        return step < options.LoginDelayMax ? step : options.LoginDelayMax;
    }
}
