using Velmora.Engine.Core;

namespace Velmora.Engine.Routines;

/// <summary>
/// Something a routine can wait on: it resumes in the first frame in which
/// <see cref="KeepWaiting"/> is false. Yielding <c>null</c> waits one frame.
/// </summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds on one of the engine's clocks, counted from the first
/// time it is asked (the yield); it can be yielded again for another wait of the same length.</summary>
public abstract class TimedWait : IYieldInstruction
{
    private readonly float _seconds;
    private double _until = double.NaN;
    protected TimedWait(float seconds) => _seconds = seconds;

    /// <summary>The clock reading the wait counts on.</summary>
    /// <summary>The time this wait counts in, read from the clock of the routine that waits.</summary>
    protected abstract double Now(GameClock clock);

    /// <summary>A timed wait only knows the time through the routine that runs it; asked
    /// directly, it has nothing to count and is over.</summary>
    bool IYieldInstruction.KeepWaiting => false;

    internal bool KeepWaitingAt(GameClock clock)
    {
        double now = Now(clock);
        if (double.IsNaN(_until)) _until = now + _seconds;
        if (now + 1e-6 >= _until) { _until = double.NaN; return false; }
        return true;
    }
}

/// <summary>Waits the given seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds(float seconds) : TimedWait(seconds)
{
    protected override double Now(GameClock clock) => clock.Time;
}

/// <summary>Waits the given seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : TimedWait(seconds)
{
    protected override double Now(GameClock clock) => clock.RealTime;
}

/// <summary>Resumes after the current frame's draw list has been built.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}
