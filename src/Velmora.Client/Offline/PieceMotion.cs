using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// The tweens of one piece: the walk of the piece from cell to cell (a hop on a small arc: the
/// body rises and lands while its shadow stays on the board), and the offset and scale of its
/// inner part in a stack. Each is a timed, eased change of one value against the game clock,
/// kept in place so that a walking piece allocates nothing per step or per frame.
/// </summary>
public sealed class PieceMotion : Component
{
    public Node? WalkTarget { get; init; }
    public Node? StackTarget { get; init; }
    /// <summary>The part lifted during a hop (the body), in the stack's frame.</summary>
    public Node? LiftTarget { get; init; }

    private struct Channel
    {
        public bool Active;
        public Vector2 From;
        public Vector2 To;
        public double Start;
        public float Duration;
        public Ease Ease;
    }

    private Channel _walk, _offset, _scale;
    private Vector2 _walkAt;
    private float _hop;
    private Vector2 _liftRest;
    private bool _lifted;

    public bool IsMoving => _walk.Active || _offset.Active || _scale.Active;
    /// <summary>How far the running walk has come, 0 to 1 (1 when none runs).</summary>
    public float WalkProgress { get; private set; } = 1f;
    /// <summary>How high the body stands over its rest spot now, in board units.</summary>
    public float Lift { get; private set; }

    /// <summary>Walks to <paramref name="to"/>; a positive <paramref name="hop"/> lifts the body
    /// that high (board units) halfway and lands it at the end.</summary>
    public void WalkTo(Vector2 to, float seconds, Ease ease, float hop = 0f)
    {
        if (WalkTarget is null) return;
        var from = _walk.Active ? _walkAt : WalkTarget.Position;
        _hop = float.IsFinite(hop) ? MathF.Max(0f, hop) : 0f;
        WalkProgress = 0f;
        Begin(ref _walk, from, to, seconds, ease, ref WalkTarget.Position);
        _walkAt = _walk.Active ? from : to;
        if (!_walk.Active) Land();
    }

    public void ArrangeTo(Vector2 offset, Vector2 scale, float seconds, Ease ease)
    {
        if (StackTarget is null) return;
        Begin(ref _offset, StackTarget.Position, offset, seconds, ease, ref StackTarget.Position);
        Begin(ref _scale, StackTarget.Scale, scale, seconds, ease, ref StackTarget.Scale);
    }

    /// <summary>Ends every change where it is.</summary>
    public void Stop()
    {
        _walk.Active = _offset.Active = _scale.Active = false;
        Land();
    }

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
        if (WalkTarget is not null && _walk.Active)
        {
            Step(ref _walk, now, ref _walkAt);
            WalkTarget.Position = _walkAt;
            if (_walk.Active) Raise(Progress(_walk, now));
            else Land();
        }
        if (StackTarget is not null)
        {
            Step(ref _offset, now, ref StackTarget.Position);
            Step(ref _scale, now, ref StackTarget.Scale);
        }
    }

    private static float Progress(in Channel c, double now) =>
        Math.Clamp((float)((now - c.Start) / c.Duration), 0f, 1f);

    /// <summary>The body on its arc: a parabola through the rest spot at both ends.</summary>
    private void Raise(float t)
    {
        WalkProgress = t;
        if (LiftTarget is null || _hop <= 0f) return;
        if (!_lifted)
        {
            _liftRest = LiftTarget.Position;
            _lifted = true;
        }
        Lift = _hop * 4f * t * (1f - t);
        LiftTarget.Position = new Vector2(_liftRest.X, _liftRest.Y - Lift);
    }

    private void Land()
    {
        WalkProgress = 1f;
        Lift = 0f;
        if (!_lifted || LiftTarget is null) return;
        LiftTarget.Position = _liftRest;
        _lifted = false;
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
