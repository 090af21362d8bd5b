using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The motions of the offline scene, in one place: every tween it starts goes through here.</summary>
public static class OfflineTweens
{
    public enum Curve { Linear, OutCirc, OutQuart, OutCubic }

    public static Ease EaseOf(Curve c) => c switch
    {
        Curve.OutCirc => Ease.OutCirc,
        Curve.OutQuart => Ease.OutQuart,
        Curve.OutCubic => Ease.OutCubic,
        _ => Ease.Linear,
    };

    public static void Move(Node node, Vector2 to, float seconds, Curve curve) => node.MoveTo(to, seconds).SetEase(EaseOf(curve));

    public static void Scale(Node node, Vector2 to, float seconds, Curve curve) => node.ScaleTo(to, seconds).SetEase(EaseOf(curve));

    public static void Rotate(Node node, float degrees, float seconds, Curve curve, Action? done = null)
    {
        var t = node.RotateTo(degrees, seconds).SetEase(EaseOf(curve));
        if (done is not null) t.OnComplete(done);
    }

    public static void ScaleThen(Node node, Vector2 to, float seconds, Curve curve, Action done) =>
        node.ScaleTo(to, seconds).SetEase(EaseOf(curve)).OnComplete(done);

    // The endless motions are decorations: they step at a rate that looks the same and lets
    // the window skip the frames in between.

    /// <summary>Turns by <paramref name="degrees"/> per cycle, restarting without end.</summary>
    public static void SpinForever(Node node, float degrees, float seconds, Curve curve) =>
        node.RotateBy(degrees, seconds).SetEase(EaseOf(curve)).SetLoops(-1).SetStepRate(StepTimer.Motion);

    /// <summary>Pulses the scale out to <paramref name="to"/> and back, without end.</summary>
    public static void PulseForever(Node node, Vector2 to, float seconds) =>
        node.PunchScale(to - node.Scale, seconds, vibrato: 1, elasticity: 0f).SetLoops(-1).SetStepRate(StepTimer.Slow);

    /// <summary>Turns to <paramref name="degrees"/> again and again from the start angle.</summary>
    public static void RotateForever(Node node, float degrees, float seconds, Curve curve) =>
        node.RotateTo(degrees, seconds).SetEase(EaseOf(curve)).SetLoops(-1).SetStepRate(StepTimer.Motion);

    public static void MoveAnchored(Node node, Vector2 to, float seconds, Curve curve, Action? done = null)
    {
        var t = node.MoveAnchoredTo(to, seconds).SetEase(EaseOf(curve));
        if (done is not null) t.OnComplete(done);
    }

    /// <summary>A short pop: the node grows from nothing with a slight overshoot.</summary>
    public static void Pop(Node node)
    {
        node.Scale = Vector2.Zero;
        node.ScaleTo(Vector2.One, 0.35f).SetEase(Ease.OutBack);
    }

    public static bool IsTweening(Node node) => node.Game?.Tweens.IsTweening(node) ?? false;

    public static void Cancel(Node node) => node.Game?.Tweens.Cancel(node);

    /// <summary>Stops every running tween where it is, running the completion actions of those that have one.</summary>
    public static void StopAllWithCompletion(IGame game) => game.Tweens.CancelAll(runComplete: true);

    /// <summary>Stops every running tween without running completion actions.</summary>
    public static void KillAll(IGame game) => game.Tweens.CancelAll();
}
