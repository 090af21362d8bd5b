using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// The tweens of one piece: the walk of the piece from cell to cell, and the offset and scale of
/// its inner part in a stack. Each is a timed, eased change of one value against the game clock,
/// kept in place so that a walking piece allocates nothing per step or per frame.
/// </summary>
public sealed class PieceMotion : Component
{
    public Node? WalkTarget;
    public Node? StackTarget;

    private struct Channel
    {
        public bool Active;
        public Vector2 From, To;
        public double Start;
        public float Duration;
        public Ease Ease;
    }

    private Channel _walk, _offset, _scale;

    public bool IsMoving => _walk.Active || _offset.Active || _scale.Active;

    public void WalkTo(Vector2 to, float seconds, Ease ease)
    {
        if (WalkTarget is not null) Begin(ref _walk, WalkTarget.Position, to, seconds, ease, ref WalkTarget.Position);
    }

    public void ArrangeTo(Vector2 offset, Vector2 scale, float seconds, Ease ease)
    {
        if (StackTarget is null) return;
        Begin(ref _offset, StackTarget.Position, offset, seconds, ease, ref StackTarget.Position);
        Begin(ref _scale, StackTarget.Scale, scale, seconds, ease, ref StackTarget.Scale);
    }

    /// <summary>Ends every change where it is.</summary>
    public void Stop() => _walk.Active = _offset.Active = _scale.Active = false;

    private void Begin(ref Channel c, Vector2 from, Vector2 to, float seconds, Ease ease, ref Vector2 value)
    {
        if (seconds <= 0f || !float.IsFinite(seconds))
        {
            c.Active = false;
            value = to;
            return;
        }
        c.Active = true;
        c.From = from;
        c.To = to;
        c.Start = Game.Clock.Time;
        c.Duration = seconds;
        c.Ease = ease;
    }

    protected override void Update()
    {
        double now = Game.Clock.Time;
        if (WalkTarget is not null) Step(ref _walk, now, ref WalkTarget.Position);
        if (StackTarget is not null)
        {
            Step(ref _offset, now, ref StackTarget.Position);
            Step(ref _scale, now, ref StackTarget.Scale);
        }
    }

    private static void Step(ref Channel c, double now, ref Vector2 value)
    {
        if (!c.Active) return;
        float t = (float)((now - c.Start) / c.Duration);
        if (t >= 1f)
        {
            value = c.To;
            c.Active = false;
            return;
        }
        value = Vector2.Lerp(c.From, c.To, Easing.Evaluate(c.Ease, MathF.Max(0f, t)));
    }
}
