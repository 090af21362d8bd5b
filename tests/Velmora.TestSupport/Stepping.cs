namespace Velmora.TestSupport;

/// <summary>Stepping a game (or anything that advances by frames) until a condition holds,
/// never past a cap, so a test that fails ends instead of hanging.</summary>
public static class Stepping
{
    /// <summary>Runs <paramref name="step"/> until <paramref name="condition"/> holds, at most
    /// <paramref name="maxFrames"/> times; with <paramref name="pause"/>, waits that long between
    /// frames so work on other threads (HTTP transfers) can land; with <paramref name="timeLimit"/>,
    /// also stops once that much real time has passed. Returns the condition's last value.</summary>
    public static bool Until(Action step, Func<bool> condition, int maxFrames, TimeSpan pause = default, TimeSpan? timeLimit = null)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentNullException.ThrowIfNull(condition);
        var started = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (timeLimit is { } limit && started.Elapsed >= limit) break;
            step();
            if (pause > TimeSpan.Zero) Thread.Sleep(pause);
        }
        return condition();
    }

    /// <summary>The pause that lets a loopback HTTP answer land between two frames.</summary>
    public static readonly TimeSpan TransferPause = TimeSpan.FromMilliseconds(1);
}
