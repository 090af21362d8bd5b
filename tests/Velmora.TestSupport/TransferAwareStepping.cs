using Velmora.Engine.Hosting;

namespace Velmora.TestSupport;

/// <summary>
/// Frames of a headless game that wait for HTTP answers without letting game time run: while a
/// transfer is in flight the clock stands still, so a busy machine (tests running side by side)
/// sees each answer at the same game time as an idle one, and no game-time timeout fires early.
/// </summary>
public static class TransferAwareStepping
{
    /// <summary>Frames the clock may stand still for answers before time moves on anyway (about ten seconds).</summary>
    public const int HeldFrames = 10_000;

    /// <summary>One frame of game time, after holding the clock (at most <see cref="HeldFrames"/>
    /// frames) while transfers are in flight and <paramref name="done"/> is false.</summary>
    public static void Step(HeadlessHost host, Func<bool>? done = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        for (int held = 0; host.Game.TransfersInFlight > 0 && held < HeldFrames && !(done?.Invoke() ?? false); held++)
        {
            var delta = host.Delta;
            host.Delta = 0;
            host.Step();
            host.Delta = delta;
            Thread.Sleep(Stepping.TransferPause);
        }
        host.Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames of game time.</summary>
    public static bool Until(HeadlessHost host, Func<bool> condition, int maxFrames) =>
        Stepping.Until(() => Step(host, condition), condition, maxFrames, Stepping.TransferPause);
}
