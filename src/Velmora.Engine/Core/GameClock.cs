namespace Velmora.Engine.Core;

/// <summary>
/// The engine's clock. The host advances it once per frame; game time is scaled by
/// <see cref="TimeScale"/>, real time is not. Nothing in the game reads the wall clock.
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest frame the clock accepts, so a stall does not teleport animations.</summary>
    public const float MaxDelta = 0.1f;

    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Unscaled seconds since start.</summary>
    public double RealTime { get; private set; }
    /// <summary>Unscaled seconds of the current frame.</summary>
    public float RealDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    public void Advance(float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, MaxDelta);
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        DeltaTime = realDelta * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
