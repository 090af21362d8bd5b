using Velmora.Engine.Input;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>A tappable control: a press and release on it (without dragging away) calls
/// <see cref="OnClick"/>, unless it is not <see cref="Selectable.Interactable"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick = new();

    public Button() => PressScale = 0.96f;

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>Runs the button as if tapped (for keyboard shortcuts and tests).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke(Node.LogOf(this));
    }

    protected internal override void OnCloned(Component original) => OnClick = OnClick.Clone();
}
