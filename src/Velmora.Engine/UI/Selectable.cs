namespace Velmora.Engine;

/// <summary>Multipliers a control applies to its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        pressedColor = new Color(200, 200, 200),
        disabledColor = new Color(150, 150, 150, 160),
    };
}

/// <summary>
/// Base of the tappable controls: <see cref="interactable"/>, a press state while the pointer is
/// held on the control, and a tint of <see cref="targetGraphic"/> for the state (darker while
/// pressed, greyed when not interactable). The tint goes through <see cref="IStateGraphic"/>, so
/// the colour a screen sets stays as it is.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;

    /// <summary>The graphic tinted for the state; unless set, the node's first graphic that can be tinted.</summary>
    public Graphic? targetGraphic;
    /// <summary>More graphics that take the same tint and press scale (a button's label, an icon).</summary>
    public List<Graphic> alsoTinted = new();
    public ColorBlock colors = ColorBlock.Default;
    /// <summary>Shown by an image target while the control is not interactable, instead of greying it.</summary>
    public Sprite? disabledSprite;
    /// <summary>Drawing scale of the target graphics while pressed (1 keeps them still); taps
    /// still hit the full rectangle.</summary>
    public float pressScale = 1f;

    public bool interactable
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

    protected internal override void Awake()
    {
        if (targetGraphic is null)
        {
            foreach (var c in Node.Components)
                if (c is Graphic g and IStateGraphic) { targetGraphic = g; break; }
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
        var tint = !_interactable ? colors.disabledColor : _pressed ? colors.pressedColor : colors.normalColor;
        bool swap = !_interactable && disabledSprite is not null;
        if (disabledSprite is not null && targetGraphic is Image img) img.overrideSprite = swap ? disabledSprite : null;
        float scale = _pressed ? pressScale : 1f;
        if (targetGraphic is IStateGraphic t)
        {
            t.stateTint = swap ? colors.normalColor : tint;
            t.stateScale = scale;
        }
        foreach (var g in alsoTinted)
        {
            if (g is not IStateGraphic more) continue;
            more.stateTint = tint;
            more.stateScale = scale;
        }
    }
}
