using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>Multipliers a control applies to its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color PressedColor;
    public Color DisabledColor;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        PressedColor = new Color(200, 200, 200),
        DisabledColor = new Color(150, 150, 150, 160),
    };
}

/// <summary>
/// Base of the tappable controls: <see cref="Interactable"/>, a press state while the pointer is
/// held on the control, and a tint of <see cref="TargetGraphic"/> for the state (darker while
/// pressed, greyed when not interactable). The tint goes through <see cref="IStateGraphic"/>, so
/// the colour a screen sets stays as it is.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;

    /// <summary>The graphic tinted for the state; unless set, the node's first graphic that can be tinted.</summary>
    public Graphic? TargetGraphic;
    /// <summary>More graphics that take the same tint and press scale (a button's label, an icon).</summary>
    public List<Graphic> AlsoTinted = new();
    public ColorBlock Colors = ColorBlock.Default;
    /// <summary>Shown by an image target while the control is not interactable, instead of greying it.</summary>
    public Sprite? DisabledSprite;
    /// <summary>Drawing scale of the target graphics while pressed (1 keeps them still); taps
    /// still hit the full rectangle.</summary>
    public float PressScale = 1f;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressed = false;
            ApplyState();
        }
    }

    public bool IsPressed => _pressed;

    /// <summary>Interactable, enabled and in an active subtree.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    protected internal override void OnFirstActive()
    {
        if (TargetGraphic is null)
        {
            foreach (var c in Node.Components)
                if (c is Graphic g and IStateGraphic) { TargetGraphic = g; break; }
        }
        ApplyState();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable() || _pressed) return;
        _pressed = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        ApplyState();
    }

    /// <summary>Tints the target graphic for the current state.</summary>
    protected void ApplyState()
    {
        var tint = !_interactable ? Colors.DisabledColor : _pressed ? Colors.PressedColor : Colors.NormalColor;
        bool swap = !_interactable && DisabledSprite is not null;
        if (DisabledSprite is not null && TargetGraphic is Image img) img.OverrideSprite = swap ? DisabledSprite : null;
        float scale = _pressed ? PressScale : 1f;
        if (TargetGraphic is IStateGraphic t)
        {
            t.StateTint = swap ? Colors.NormalColor : tint;
            t.StateScale = scale;
        }
        foreach (var g in AlsoTinted)
        {
            if (g is not IStateGraphic more) continue;
            more.StateTint = tint;
            more.StateScale = scale;
        }
    }
}
