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

    /// <summary>The graphic tinted for the state; the node's first graphic unless set.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;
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
        targetGraphic ??= Node.GetComponent<Graphic>();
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
        if (targetGraphic is not IStateTinted t) return;
        t.stateTint = !_interactable ? colors.disabledColor : _pressed ? colors.pressedColor : colors.normalColor;
    }
}
