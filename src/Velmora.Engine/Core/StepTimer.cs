namespace Velmora.Engine.Core;

/// <summary>
/// Lets an endless decoration (a spinner, a pulse) show its motion only so many times a second,
/// so that it does not make the host draw every frame on its own. Steps are counted on the
/// clock's own time, not per caller, so decorations with the same rate change on the same
/// frames; at 30 a second they change on every other frame of a 60-frame display, evenly.
/// </summary>
public struct StepTimer
{
    /// <summary>Steps a second for moving decorations (turning, growing).</summary>
    public const float Motion = 30f;
    /// <summary>Steps a second for slow decorations (a gentle pulse).</summary>
    public const float Slow = 20f;
    /// <summary>Steps a second for what moves on a screen that only waits (a search, a turn
    /// timer): each step redraws a part of the window, which costs a software renderer far more
    /// than the game's step, and a waiting player watches these for tens of seconds.</summary>
    public const float Waiting = 10f;
    /// <summary>Steps a second for a search's rings and bubbles and its loading ring: they cover
    /// most of the screen, so each step redraws a large part of the window.</summary>
    public const float Searching = 4f;

    private long _step;
    private bool _started;

    /// <summary>True on the first frame of each step of 1/<paramref name="perSecond"/> seconds of <paramref name="time"/>.</summary>
    public bool Due(double time, float perSecond)
    {
        long step = Step(time, perSecond);
        if (_started && step == _step) return false;
        _started = true;
        _step = step;
        return true;
    }

    /// <summary>Which step <paramref name="time"/> falls in (every frame a new one when the rate is 0).</summary>
    public static long Step(double time, float perSecond) =>
        perSecond > 0 && float.IsFinite(perSecond) ? (long)Math.Floor(time * perSecond + 1e-6) : long.MinValue;

    /// <summary><paramref name="time"/> rounded down to the start of its step.</summary>
    public static double Quantize(double time, float perSecond) =>
        perSecond > 0 && float.IsFinite(perSecond) ? Math.Floor(time * perSecond + 1e-6) / perSecond : time;
}
