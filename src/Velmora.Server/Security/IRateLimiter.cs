namespace Velmora.Server.Security;

/// <summary>
/// Fixed-window counters keyed by text (a mobile number or a client address per purpose): in this process
/// (<see cref="RateLimiter"/>), or shared by the nodes through Redis (<see cref="SharedRateLimiter"/>).
/// A window starts at the first event after the last one ended.
/// </summary>
public interface IRateLimiter
{
    /// <summary>Counts one attempt; false when the key already used its limit in the current window.</summary>
    bool TryAcquire(string key, int limit, TimeSpan length);

    /// <summary>Counts one event without a limit (a failed guess, for instance).</summary>
    void Add(string key, TimeSpan length);

    /// <summary>The events counted for the key in its current window.</summary>
    int Count(string key, TimeSpan length);
}
