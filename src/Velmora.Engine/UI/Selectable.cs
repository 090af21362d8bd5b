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
/// pressed, greyed when not interactable). The tint goes through <see cref="IStateTinted"/>, so
/// the colour a screen sets stays as it is.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private System.Numerics.Vector2 _restScale;

    /// <summary>The graphic tinted for the state; unless set, the node's first graphic that can be tinted.</summary>
    public Graphic? targetGraphic;
    /// <summary>More graphics that take the same tint (a button's label, an icon).</summary>
    public List<Graphic> alsoTinted = new();
    public ColorBlock colors = ColorBlock.Default;
    /// <summary>Shown by an image target while the control is not interactable, instead of greying it.</summary>
    public Sprite? disabledSprite;
    /// <summary>Scale of the node while pressed (1 keeps it still).</summary>
    public float pressScale = 1f;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) Release();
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
                if (c is Graphic g and IStateTinted) { targetGraphic = g; break; }
        }
        ApplyState();
    }

    protected internal override void OnDisable()
    {
        Release();
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable() || _pressed) return;
        _pressed = true;
        if (pressScale != 1f)
        {
            _restScale = Node.Scale;
            Node.Scale = _restScale * pressScale;
        }
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        Release();
        ApplyState();
    }

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        if (pressScale != 1f) Node.Scale = _restScale;
    }

    /// <summary>Tints the target graphic for the current state.</summary>
    protected void ApplyState()
    {
        var tint = !_interactable ? colors.disabledColor : _pressed ? colors.pressedColor : colors.normalColor;
        bool swap = !_interactable && disabledSprite is not null;
        if (targetGraphic is Image img) img.overrideSprite = swap ? disabledSprite : null;
        if (targetGraphic is IStateTinted t) t.stateTint = swap ? colors.normalColor : tint;
        foreach (var g in alsoTinted)
            if (g is IStateTinted more) more.stateTint = tint;
    }
}
