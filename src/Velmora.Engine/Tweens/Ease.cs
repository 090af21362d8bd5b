namespace Velmora.Engine.Tweens;

/// <summary>
/// Easing curves: map a tween's linear progress (0 to 1) to the share of the way from the start
/// to the end value. Every curve starts at 0 and ends at 1, except <see cref="Punch"/>, which
/// goes out to the end value, shakes about the start and comes back to it (0 at both ends).
/// </summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InSine, OutSine, InOutSine,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    /// <summary>Out to the end value and back, with a damped shake about the start.</summary>
    Punch,
}

/// <summary>How a repeating tween plays its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Cycles alternate direction: start to end, then end to start.</summary>
    PingPong,
}
