using System.Collections.Concurrent;

namespace Velmora.Server.Security;

/// <summary>Fixed-window counters keyed by text (a mobile number or a client address per purpose), in this process.</summary>
public sealed class RateLimiter(TimeProvider clock) : IRateLimiter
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
        var window = Current(key, length, out var now);
        lock (window)
        {
            Renew(window, now, length);
            if (window.Count >= limit)
            {
                return false;
            }
            window.Count++;
            return true;
        }
    }

    /// <summary>Counts one event without a limit (a failed guess, for instance).</summary>
    public void Add(string key, TimeSpan length)
    {
        var window = Current(key, length, out var now);
        lock (window)
        {
            Renew(window, now, length);
            window.Count++;
        }
    }

    /// <summary>The events counted for the key in its current window.</summary>
    public int Count(string key, TimeSpan length)
    {
        if (!windows.TryGetValue(key, out var window))
        {
            return 0;
        }
        var now = clock.GetUtcNow();
        lock (window)
        {
            return now - window.Start >= length ? 0 : window.Count;
        }
    }

    private Window Current(string key, TimeSpan length, out DateTimeOffset now)
    {
        now = clock.GetUtcNow();
        if (windows.Count > SweepThreshold)
        {
            Sweep(now, length);
        }
        var start = now;
        return windows.GetOrAdd(key, _ => new Window(start));
    }

    private static void Renew(Window window, DateTimeOffset now, TimeSpan length)
    {
        if (now - window.Start >= length)
        {
            window.Start = now;
            window.Count = 0;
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
