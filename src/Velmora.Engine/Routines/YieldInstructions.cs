namespace Velmora.Engine;

/// <summary>
/// Something a routine can wait on: it resumes in the first frame in which
/// <see cref="KeepWaiting"/> is false. Yielding <c>null</c> waits one frame.
/// </summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds : IYieldInstruction
{
    private readonly float _seconds;
    private double _until = double.NaN;
    public WaitForSeconds(float seconds) => _seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var clock = Game.Current.Clock;
            if (double.IsNaN(_until)) _until = clock.Time + _seconds;
            if (clock.Time + 1e-6 >= _until) { _until = double.NaN; return false; }
            return true;
        }
    }
}

/// <summary>Waits the given seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : IYieldInstruction
{
    private readonly float _seconds;
    private double _until = double.NaN;
    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var clock = Game.Current.Clock;
            if (double.IsNaN(_until)) _until = clock.RealTime + _seconds;
            if (clock.RealTime + 1e-6 >= _until) { _until = double.NaN; return false; }
            return true;
        }
    }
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
