namespace Velmora.Engine;

/// <summary>A tappable control: a press and release on it (without dragging away) calls
/// <see cref="onClick"/>, unless it is not <see cref="Selectable.interactable"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public Button() => pressScale = 0.96f;

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>Runs the button as if tapped (for keyboard shortcuts and tests).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke(Node.LogOf(this));
    }

    protected internal override void OnCloned(Component original) => onClick = onClick.Clone();
}
