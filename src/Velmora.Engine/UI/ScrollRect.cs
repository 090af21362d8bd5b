using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>
/// A scroll list: the node is the viewport (its children are clipped to it) and
/// <see cref="Content"/> moves inside it, by dragging (with a little inertia after release)
/// and by the wheel, never past its ends. Content smaller than the viewport stays at the top.
/// </summary>
public sealed class ScrollRect : Component, IClipper, IDragHandler, IScrollHandler
{
    private Vector2 _offset; // how far the content is scrolled: right and down from its start
    private Vector2 _velocity;
    private bool _dragging;
    private float? _pendingVertical;

    public Node? Content;
    public bool Vertical = true;
    public bool Horizontal;
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity = 80f;
    public bool Inertia = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;
    public UiEvent<Vector2> OnValueChanged = new();
    /// <summary>A thin bar along the right edge showing where the view is; hidden while
    /// everything fits. Its height follows the share of the content in view.</summary>
    public Node? VerticalIndicator;

    public bool ClipChildren => true;

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get { float max = MaxOffset.Y; return max <= 0 ? 1f : 1f - _offset.Y / max; }
        set => SetOffset(new Vector2(_offset.X, (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset.Y));
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get { float max = MaxOffset.X; return max <= 0 ? 0f : _offset.X / max; }
        set => SetOffset(new Vector2(Math.Clamp(value, 0f, 1f) * MaxOffset.X, _offset.Y));
    }

    /// <summary>How far the content is scrolled, in its own units.</summary>
    public Vector2 Offset => _offset;

    public Vector2 MaxOffset
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var view = Node.Size;
            return new Vector2(Horizontal ? MathF.Max(0, Content.Size.X - view.X) : 0, Vertical ? MathF.Max(0, Content.Size.Y - view.Y) : 0);
        }
    }

    public void ScrollToTop()
    {
        LayoutContent();
        _velocity = Vector2.Zero;
        VerticalNormalizedPosition = 1f;
        _pendingVertical = 1f;
    }

    /// <summary>Scrolls to the end; also right after rows were added in this frame.</summary>
    public void ScrollToBottom()
    {
        LayoutContent();
        _velocity = Vector2.Zero;
        VerticalNormalizedPosition = 0f;
        _pendingVertical = 0f;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        // The movement before the drag was recognised (OnDrag brings this frame's part).
        SetOffset(_offset - Mask(ToLocal(e.Position - e.PressPosition - e.Delta)));
    }

    public void OnDrag(PointerEvent e)
    {
        var delta = ToLocal(e.Delta);
        SetOffset(_offset - Mask(delta));
        float dt = Game.Clock.RealDeltaTime;
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, -Mask(delta) / dt, 0.6f);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        _velocity = Vector2.Zero;
        // Away from the user (positive) goes back towards the start of the list.
        var step = new Vector2(0, e.Scroll * ScrollSensitivity);
        if (!Vertical && Horizontal) step = new Vector2(step.Y, 0);
        SetOffset(_offset - step);
    }

    protected internal override void LateUpdate()
    {
        LayoutContent();
        if (_pendingVertical is { } v)
        {
            _pendingVertical = null;
            VerticalNormalizedPosition = v;
        }
        float dt = Clock.RealDeltaTime;
        if (!_dragging && Inertia && _velocity != Vector2.Zero && dt > 0)
        {
            SetOffset(_offset + _velocity * dt);
            _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (_velocity.Length() < 5f) _velocity = Vector2.Zero;
        }
        else if (!_dragging && !Inertia) _velocity = Vector2.Zero;
        SetOffset(_offset); // clamps when the content shrank
    }

    protected internal override void OnCloned(Component original) => OnValueChanged = OnValueChanged.Clone();

    private void LayoutContent() => Content?.Get<LayoutGroup>()?.LayoutIfNeeded();

    private void SetOffset(Vector2 wanted)
    {
        var max = MaxOffset;
        var clamped = Vector2.Clamp(wanted, Vector2.Zero, max);
        if (clamped.X != wanted.X) _velocity.X = 0;
        if (clamped.Y != wanted.Y) _velocity.Y = 0;
        bool moved = clamped != _offset;
        _offset = clamped;
        Place();
        if (moved) OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition), Node.LogOf(this));
    }

    private void PlaceIndicator()
    {
        if (VerticalIndicator is not { } bar || Content is null) return;
        float max = MaxOffset.Y;
        bool show = max > 0.5f;
        if (bar.ActiveSelf != show) bar.SetVisible(show);
        if (!show) return;
        var view = Node.LocalRect;
        float h = MathF.Max(view.Height * 0.1f, view.Height * view.Height / MathF.Max(1, Content.Size.Y));
        float top = view.Y + (view.Height - h) * (_offset.Y / max);
        bar.Size = new Vector2(bar.Size.X, h);
        bar.Position = new Vector2(bar.Position.X, top + bar.Pivot.Y * h);
    }

    private void Place()
    {
        if (Content is null || Node is null) return;
        PlaceIndicator();
        var view = Node.LocalRect;
        var p = Content.Position;
        if (Vertical) p.Y = view.Y - _offset.Y + Content.Pivot.Y * Content.Size.Y;
        if (Horizontal) p.X = view.X - _offset.X + Content.Pivot.X * Content.Size.X;
        Content.Position = p;
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    /// <summary>A canvas movement in the viewport's units (it may be scaled by a popup animation).</summary>
    private Vector2 ToLocal(Vector2 canvasDelta)
    {
        var m = Node.WorldMatrix;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return new Vector2(sx > 0 ? canvasDelta.X / sx : 0, sy > 0 ? canvasDelta.Y / sy : 0);
    }
}
