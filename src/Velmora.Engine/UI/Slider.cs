/*
 * Turns pointer positions along the node's width into a clamped, optionally rounded number and
 * mirrors it in the fill and handle nodes. Pointer input goes through SetFromPointer to
 * NormalizedValue, then Value, and ends in Set, which stores the number, moves the visuals and
 * raises the event. Reads clamp again, so a changed range shows at once, and LateUpdate
 * repositions the nodes to match.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by tapping or dragging
/// along the node's width. The fill node grows from the left edge to the value; the handle node
/// sits at the value. Both are children of the slider's node.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public Node? FillRect;
    public Node? HandleRect;
    public UiEvent<float> OnValueChanged = new();

    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 to 1 between the ends.</summary>
    public float NormalizedValue
    {
        // Equal ends give 0 instead of dividing by zero; reversed ends still work, since both
        // differences change sign.
        get => MaxValue == MinValue ? 0f : Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => this.Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEvent e) { if (IsInteractable()) SetFromPointer(e.Position); }
    public void OnDrag(PointerEvent e) { if (IsInteractable()) SetFromPointer(e.Position); }
    public void OnEndDrag(PointerEvent e) { }

    protected internal override void Start() => UpdateVisuals();
    protected internal override void LateUpdate() => UpdateVisuals();
    protected internal override void OnCloned(Component original) => OnValueChanged = OnValueChanged.Clone();

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var local = Node.WorldToLocal(canvasPoint);
        var r = Node.LocalRect;
        if (r.Width <= 0) return;
        // With whole numbers from 0 to 10 and a width of 200, a point 74 from the left gives 0.37,
        // then 3.7, stored as 4, so the handle lands at 80.
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Clamp(v);
        // Compares with what Value already reports: if MaxValue dropped from 10 to 5 while 8 was
        // stored, setting 5 raises no event.
        if (v == Clamp(_value)) { _value = v; return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v, Node.LogOf(this));
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    private void UpdateVisuals()
    {
        if (Node is null) return;
        var r = Node.LocalRect;
        float t = NormalizedValue;
        if (FillRect is { } f)
        {
            f.Size = new Vector2(r.Width * t, f.Size.Y);
            // Uses the width set just above, so the left edge stays at r.X whatever the pivot.
            f.Position = new Vector2(r.X + f.Pivot.X * f.Size.X, f.Position.Y);
        }
        if (HandleRect is { } h) h.Position = new Vector2(r.X + t * r.Width, h.Position.Y);
    }
}
