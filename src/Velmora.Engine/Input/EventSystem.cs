using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Logging;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Input;

/// <summary>
/// Turns the frame's pointer and keyboard input into handler calls. A press hits the topmost
/// graphic that accepts taps (the last drawn); the event goes to the nearest component on that
/// node or above it that handles it. Keyboard input goes to the focused control; Tab moves the
/// focus through the focusable controls in scene order.
/// </summary>
public sealed class EventSystem
{
    private const float DragThreshold = 12f;
    private readonly DeviceLog _log;

    public EventSystem(DeviceLog log) => _log = log;

    private readonly List<HitEntry> _hits = new(256);
    private readonly List<IFocusable> _focusables = new(16);
    private readonly List<(IBackKeyTarget Target, int Layer, int Order)> _backTargets = new(8);
    private readonly PointerEvent _event = new();
    private Node? _pressTarget;
    private Component? _pressHandler;
    private IDragHandler? _dragHandler;
    private bool _dragging;
    private Vector2 _lastPointer;

    public IFocusable? Focused { get; private set; }
    /// <summary>The node the pointer went down on, while it is held.</summary>
    public Node? Pressed => _pressTarget;

    internal struct HitEntry
    {
        public Graphic? Graphic;
        public Matrix3x2 World;
        public bool Clipped;
        public Rect Clip;
        public int Layer;
        public int Sequence;
    }

    internal void BeginCollect()
    {
        _hits.Clear();
        _focusables.Clear();
        _backTargets.Clear();
    }

    internal void AddBackTarget(IBackKeyTarget target, int layer, int order) => _backTargets.Add((target, layer, order));

    /// <summary>The topmost shown panel that the back key closes, from the last drawn frame.</summary>
    public IBackKeyTarget? TopBackTarget()
    {
        IBackKeyTarget? best = null;
        int bestLayer = 0, bestOrder = 0;
        foreach (var (t, layer, order) in _backTargets)
        {
            if (t.IsDestroyed || !t.IsActiveAndEnabled) continue;
            if (best is null || layer > bestLayer || (layer == bestLayer && order > bestOrder))
            {
                best = t;
                bestLayer = layer;
                bestOrder = order;
            }
        }
        return best;
    }

    internal void AddHit(Graphic g, in Matrix3x2 world, int layer, int sequence, bool clipped, Rect clip) =>
        _hits.Add(new HitEntry { Graphic = g, World = world, Layer = layer, Sequence = sequence, Clipped = clipped, Clip = clip });

    internal void AddFocusable(IFocusable f) => _focusables.Add(f);

    /// <summary>The topmost tappable node under a canvas point, from the last drawn frame.</summary>
    public Node? HitTest(Vector2 point)
    {
        HitEntry best = default;
        bool found = false;
        foreach (var h in _hits)
        {
            if (h.Clipped && !h.Clip.Contains(point)) continue;
            if (h.Graphic is null || h.Graphic.IsDestroyed || !h.Graphic.IsActiveAndEnabled) continue;
            if (!Matrix3x2.Invert(h.World, out var inv)) continue;
            if (!h.Graphic.HitTest(Vector2.Transform(point, inv))) continue;
            if (!found || h.Layer > best.Layer || (h.Layer == best.Layer && h.Sequence > best.Sequence))
            {
                best = h;
                found = true;
            }
        }
        return found ? best.Graphic!.Node : null;
    }

    /// <summary>Every enabled handler on the nearest node (from <paramref name="from"/> up) that has one:
    /// a button and a press effect on one control both hear the press.</summary>
    private static void ForEachHandler<T>(Node? from, Action<T> act) where T : class
    {
        for (var n = from; n is not null; n = n.Parent)
        {
            bool found = false;
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T t && components[i].IsActiveAndEnabled)
                {
                    act(t);
                    found = true;
                }
            }
            if (found) return;
        }
    }

    private static T? FindHandler<T>(Node? from) where T : class
    {
        for (var n = from; n is not null; n = n.Parent)
        {
            foreach (var c in n.Components)
                if (c is T t && c.IsActiveAndEnabled) return t;
        }
        return null;
    }

    public void Focus(IFocusable? target)
    {
        if (Focused == target) return;
        var old = Focused;
        Focused = target;
        old?.OnBlur();
        target?.OnFocus();
    }

    /// <summary>Runs the frame's input. A handler that throws is logged and its press is
    /// forgotten; it never takes the frame down with it.</summary>
    internal void Process(InputState input)
    {
        try
        {
            ProcessInput(input);
        }
        catch (Exception e)
        {
            _log.Error("Input", $"an input handler failed: {e}");
            _pressTarget = null;
            _pressHandler = null;
            _dragHandler = null;
            _dragging = false;
        }
    }

    private void ProcessInput(InputState input)
    {
        // The back key closes the topmost panel that has a close control, and goes no further.
        if (input.BackPressed && TopBackTarget() is { } back)
        {
            input.KeysPressed &= ~Keys.Back;
            back.Close();
        }
        if (Focused is Component fc && (fc.IsDestroyed || !fc.IsActiveAndEnabled)) Focused = null;
        var p = input.PointerPosition;
        _event.Position = p;
        _event.Scroll = 0;

        if (input.PointerPressed) Press(p);
        if (input.PointerHeld && _pressTarget is not null && !input.PointerPressed) Hold(p);
        if (input.PointerReleased && _pressTarget is not null) Release(p);
        if (input.Scroll != 0)
        {
            _event.Scroll = input.Scroll;
            FindHandler<IScrollHandler>(HitTest(p))?.OnScroll(_event);
        }
        Keyboard(input);
    }

    private void Press(Vector2 p)
    {
        var target = HitTest(p);
        _pressTarget = target;
        _event.Target = target;
        _event.PressPosition = p;
        _event.Delta = Vector2.Zero;
        _lastPointer = p;
        _dragging = false;
        _dragHandler = FindHandler<IDragHandler>(target);
        var focusable = FindHandler<IFocusable>(target);
        Focus(focusable is { CanFocus: true } ? focusable : null);
        _pressHandler = FindHandler<IPointerClickHandler>(target) as Component;
        ForEachHandler<IPointerDownHandler>(target, h => h.OnPointerDown(_event));
    }

    private void Hold(Vector2 p)
    {
        _event.Delta = p - _lastPointer;
        if (!_dragging && _dragHandler is not null && Vector2.Distance(p, _event.PressPosition) > DragThreshold)
        {
            _dragging = true;
            _dragHandler.OnBeginDrag(_event);
        }
        if (_dragging && _event.Delta != Vector2.Zero) _dragHandler!.OnDrag(_event);
        _lastPointer = p;
    }

    private void Release(Vector2 p)
    {
        _event.Delta = p - _lastPointer;
        var pressed = _pressTarget;
        ForEachHandler<IPointerUpHandler>(pressed, h => h.OnPointerUp(_event));
        if (_dragging) _dragHandler?.OnEndDrag(_event);
        else if (_pressHandler is { IsActiveAndEnabled: true } click)
        {
            var over = HitTest(p);
            if (over is not null && FindHandler<IPointerClickHandler>(over) == (object)click)
                ((IPointerClickHandler)click).OnPointerClick(_event);
        }
        _pressTarget = null;
        _pressHandler = null;
        _dragHandler = null;
        _dragging = false;
    }

    /// <summary>Tab moves the focus (Shift+Tab back); other keys and typed text go to the focused control.</summary>
    private void Keyboard(InputState input)
    {
        if (input.GetKeyDown(Keys.Tab) && _focusables.Count > 0)
        {
            int i = Focused is null ? -1 : _focusables.IndexOf(Focused);
            int step = (input.KeysHeld & Keys.Shift) != 0 ? -1 : 1;
            for (int k = 0; k < _focusables.Count; k++)
            {
                i = (i + step + _focusables.Count) % _focusables.Count;
                if (_focusables[i].CanFocus) { Focus(_focusables[i]); break; }
            }
        }
        else if (Focused is not null && (input.Text.Length > 0 || input.KeysPressed != Keys.None))
        {
            Focused.OnKeyboard(input.Text.Length > 0 ? input.Text.ToString() : string.Empty, input.KeysPressed);
        }
    }
}
