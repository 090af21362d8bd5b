using System.Collections.Concurrent;

namespace Velmora.Server.Security;

/// <summary>Fixed-window counters keyed by text (a mobile number or a client address per purpose).</summary>
public sealed class RateLimiter(TimeProvider clock)
{
    private const int SweepThreshold = 50_000;

    private readonly ConcurrentDictionary<string, Window> windows = new();

    private sealed class Window(DateTimeOffset start)
    {
        public DateTimeOffset Start = start;
        public int Count;
    }

    /// <summary>Counts one attempt; false when the key already used its limit in the current window.</summary>
    public bool TryAcquire(string key, int limit, TimeSpan length)
    {
        var now = clock.GetUtcNow();
        if (windows.Count > SweepThreshold)
        {
            Sweep(now, length);
        }
        var window = windows.GetOrAdd(key, _ => new Window(now));
        lock (window)
        {
            if (now - window.Start >= length)
            {
                window.Start = now;
                window.Count = 0;
            }
            if (window.Count >= limit)
            {
                return false;
            }
            window.Count++;
            return true;
        }
    }

    private void Sweep(DateTimeOffset now, TimeSpan length)
    {
        foreach (var (key, window) in windows)
        {
            if (now - window.Start >= length)
            {
                windows.TryRemove(key, out _);
            }
        }
    }
}
