using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Tweens;

/// <summary>
/// One running animation of a value. It stores its start time, duration, start and end values
/// and easing, and each frame computes the value from the engine clock (not from a sum of
/// frame times), so a fixed-step clock gives the same frames every run. Game time is used
/// unless <see cref="SetRealTime"/> is called. The start value is read when the tween starts,
/// after its delay. A tween whose node is destroyed ends silently; one whose callback throws is
/// logged and ends; an inactive node keeps tweening. Configure it in the frame it is created
/// (the fluent calls return the tween). Handles are never reused, so a kept handle of an ended
/// tween stays harmless: cancelling it does nothing.
/// </summary>
public sealed class Tween
{
    private const double Epsilon = 1e-6;

    private readonly TweenProperty _property;
    private readonly Graphic? _graphic;
    private readonly float _duration;
    private readonly double _createdGameTime;
    private readonly double _createdRealTime;
    private Vector4 _from;
    private Vector4 _to; // an offset from the start while _relative and not yet started
    private bool _relative;
    private bool _hasFrom;
    private float _delay;
    private bool _realTime;
    private float _stepRate;
    private Ease _ease = Ease.Linear;
    private Func<float, float>? _curve;
    private bool _shake;
    private int _vibrato;
    private float _elasticity;
    private float _shakeNorm;
    private int _loops = 1;
    private LoopType _loopType;
    private Action? _onComplete;
    private Action<float>? _onUpdate;
    private Action<float>? _setFloat;
    private Action<Vector2>? _setVector;
    private Action<Color>? _setColor;
    private bool _started;
    private bool _ended;
    private readonly IGame _game;

    private Tween(Node target, Graphic? graphic, TweenProperty property, float seconds)
    {
        Target = target;
        _graphic = graphic;
        _property = property;
        _duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        _game = target.Game ?? throw new InvalidOperationException($"{target.Name} is not in a running game: nothing would step its tween");
        var clock = _game.Clock;
        _createdGameTime = clock.Time;
        _createdRealTime = clock.RealTime;
    }

    /// <summary>The node the tween animates (for value tweens, the node that owns it).</summary>
    public Node Target { get; }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration => _duration;

    /// <summary>True until the tween finishes, is cancelled or completed, or its node is destroyed.
    /// A tween waiting out its delay is active.</summary>
    public bool IsActive => !_ended && !TargetGone;

    internal bool IsEnded => _ended || TargetGone;

    private bool TargetGone => Target.IsDestroyed || (_graphic is not null && _graphic.IsDestroyed);

    // ---- creation ----------------------------------------------------------------------------

    internal static Tween To(Node target, TweenProperty property, Vector4 to, float seconds) =>
        Register(new Tween(target, null, property, seconds) { _to = to });

    internal static Tween By(Node target, TweenProperty property, Vector4 offset, float seconds) =>
        Register(new Tween(target, null, property, seconds) { _to = offset, _relative = true });

    internal static Tween Punch(Node target, TweenProperty property, Vector4 amount, float seconds, int vibrato, float elasticity)
    {
        var t = new Tween(target, null, property, seconds)
        {
            _to = amount,
            _relative = true,
            _shake = true,
            _vibrato = Math.Max(1, vibrato),
            _elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f,
        };
        t._shakeNorm = Easing.ShakeNorm(t._vibrato);
        return Register(t);
    }

    internal static Tween ToGraphic(Graphic graphic, TweenProperty property, Vector4 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        if (graphic.Node is null) throw new ArgumentException("the graphic is not on a node", nameof(graphic));
        return Register(new Tween(graphic.Node, graphic, property, seconds) { _to = to });
    }

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/> and hands
    /// every frame's value to <paramref name="onUpdate"/>. The tween ends with <paramref name="owner"/>.</summary>
    public static Tween Value(Node owner, float from, float to, float seconds, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Register(new Tween(owner, null, TweenProperty.Float, seconds)
        {
            _from = new Vector4(from, 0, 0, 0), _to = new Vector4(to, 0, 0, 0), _hasFrom = true, _setFloat = onUpdate,
        });
    }

    /// <summary>Tweens a vector and hands every frame's value to <paramref name="onUpdate"/>.</summary>
    public static Tween Value(Node owner, Vector2 from, Vector2 to, float seconds, Action<Vector2> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Register(new Tween(owner, null, TweenProperty.Vector2, seconds)
        {
            _from = new Vector4(from, 0, 0), _to = new Vector4(to, 0, 0), _hasFrom = true, _setVector = onUpdate,
        });
    }

    /// <summary>Tweens a colour channel by channel and hands every frame's value to <paramref name="onUpdate"/>.</summary>
    public static Tween Value(Node owner, Color from, Color to, float seconds, Action<Color> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Register(new Tween(owner, null, TweenProperty.Color, seconds)
        {
            _from = ToVector(from), _to = ToVector(to), _hasFrom = true, _setColor = onUpdate,
        });
    }

    private static Tween Register(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween.Target);
        tween._game.Tweens.Add(tween);
        return tween;
    }

    // ---- configuration -------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        _curve = null;
        _shake = false;
        return this;
    }

    /// <summary>Uses a custom curve: progress 0..1 in, share of the way out.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curve = curve;
        _shake = false;
        return this;
    }

    /// <summary>Waits this many seconds (of the tween's clock) before starting; the start value is read then.</summary>
    public Tween SetDelay(float seconds)
    {
        _delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles in all; -1 (any negative) repeats without end.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        _loops = count < 0 ? -1 : Math.Max(1, count);
        _loopType = type;
        return this;
    }

    /// <summary>Shows the motion in <paramref name="perSecond"/> steps a second (0 = every frame),
    /// for endless decorations that look the same at a lower rate; see <see cref="StepTimer"/>.</summary>
    public Tween SetStepRate(float perSecond)
    {
        _stepRate = float.IsFinite(perSecond) && perSecond > 0f ? perSecond : 0f;
        return this;
    }

    /// <summary>Runs on real (unscaled) time, so a time scale of 0 does not stop it.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        _realTime = realTime;
        return this;
    }

    /// <summary>Adds an action run once when the tween finishes or is completed (or cancelled with completion).
    /// Several actions run in the order they were added.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Adds an action run every frame after the value was written, with the cycle's
    /// progress 0..1 before easing (running backwards on the return half of a ping-pong).</summary>
    public Tween OnUpdate(Action<float> action)
    {
        _onUpdate += action;
        return this;
    }

    // ---- control ---------------------------------------------------------------------------------

    /// <summary>Stops the tween where it is; with <paramref name="runComplete"/> its completion actions run.</summary>
    public void Cancel(bool runComplete = false)
    {
        if (!IsActive) return;
        _ended = true;
        if (runComplete) RunComplete();
    }

    /// <summary>Jumps to the end value (of the last cycle) and runs the completion actions.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!_started) Begin();
        Finish();
    }

    // ---- stepping --------------------------------------------------------------------------------

    /// <summary>Writes this frame's value. False once the tween has ended.</summary>
    internal bool Step(GameClock clock)
    {
        if (IsEnded) return false;
        double now = _realTime ? clock.RealTime : clock.Time;
        if (_stepRate > 0f) now = StepTimer.Quantize(now, _stepRate);
        double elapsed = now - (_realTime ? _createdRealTime : _createdGameTime) - _delay;
        if (elapsed + Epsilon < 0) return true; // still in its delay
        try
        {
            if (!_started) Begin();
            if (_duration <= 0f || (_loops > 0 && elapsed + Epsilon >= (double)_duration * _loops))
            {
                Finish();
                return false;
            }
            double cycles = Math.Max(0, elapsed) / _duration;
            double whole = Math.Floor(cycles);
            float t = (float)(cycles - whole);
            bool backward = _loopType == LoopType.PingPong && ((long)whole & 1) == 1;
            Apply(backward ? 1f - t : t);
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
        return !IsEnded;
    }

    private void Begin()
    {
        _started = true;
        if (!_hasFrom) _from = Read();
        if (_relative) _to = _from + _to;
    }

    private void Finish()
    {
        if (IsEnded) { _ended = true; return; }
        bool backward = _loopType == LoopType.PingPong && _loops > 0 && ((_loops - 1) & 1) == 1;
        try
        {
            Apply(backward ? 0f : 1f);
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        _ended = true;
        RunComplete();
    }

    private void RunComplete()
    {
        var action = _onComplete;
        _onComplete = null;
        if (action is null) return;
        try { action(); }
        catch (Exception e) { _game.Log.Error("Tween", $"completion action of a tween on {Target.Name} failed: {e}"); }
    }

    private void Fail(Exception e)
    {
        _ended = true;
        _game.Log.Error("Tween", $"tween on {Target.Name} stopped: {e}");
    }

    private float Eased(float t)
    {
        if (_curve is not null) return _curve(t);
        if (_shake) return Easing.Shake(t, _vibrato, _elasticity, _shakeNorm);
        return Easing.Evaluate(_ease, t);
    }

    /// <summary>Writes the value at cycle progress <paramref name="t"/>, then runs the update actions.</summary>
    private void Apply(float t)
    {
        if (TargetGone) { _ended = true; return; }
        float e = Eased(t);
        // Exact at both ends: from * 1 + to * 0 is from, from * 0 + to * 1 is to.
        var v = _from * (1f - e) + _to * e;
        var node = Target;
        switch (_property)
        {
            case TweenProperty.Position: node.Position = new Vector2(v.X, v.Y); break;
            case TweenProperty.WorldPosition: node.WorldPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.Scale: node.Scale = new Vector2(v.X, v.Y); break;
            case TweenProperty.Rotation: node.Rotation = v.X; break;
            case TweenProperty.Alpha: node.Alpha = v.X; break;
            case TweenProperty.GraphicColor: _graphic!.Color = ToColor(v); break;
            case TweenProperty.GraphicAlpha: _graphic!.Color = _graphic.Color.WithAlpha(v.X); break;
            case TweenProperty.Float: _setFloat!(v.X); break;
            case TweenProperty.Vector2: _setVector!(new Vector2(v.X, v.Y)); break;
            case TweenProperty.Color: _setColor!(ToColor(v)); break;
        }
        _onUpdate?.Invoke(t);
    }

    private Vector4 Read()
    {
        var node = Target;
        return _property switch
        {
            TweenProperty.Position => new Vector4(node.Position, 0, 0),
            TweenProperty.WorldPosition => new Vector4(node.WorldPosition, 0, 0),
            TweenProperty.Scale => new Vector4(node.Scale, 0, 0),
            TweenProperty.Rotation => new Vector4(node.Rotation, 0, 0, 0),
            TweenProperty.Alpha => new Vector4(node.Alpha, 0, 0, 0),
            TweenProperty.GraphicColor => ToVector(_graphic!.Color),
            TweenProperty.GraphicAlpha => new Vector4(_graphic!.Color.Alpha, 0, 0, 0),
            _ => _from,
        };
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color ToColor(Vector4 v) => new(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
