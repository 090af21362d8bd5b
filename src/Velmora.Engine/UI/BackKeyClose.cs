using Velmora.Engine.Input;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>
/// Lets the back key (Escape on a desktop) close a panel or popup as its close control would:
/// put it on the node that is shown and hidden, pointing at the close control. While several
/// are shown the back key goes to the topmost (the last drawn) only; with none shown it reaches
/// the rest of the game as before. A panel whose close control is hidden or disabled at the
/// moment keeps the back key and stays open, as it would stay under a tap.
/// </summary>
public sealed class BackKeyClose : Component, IBackKeyTarget
{
    public Button? CloseControl;

    /// <summary>Runs the close control as if tapped.</summary>
    public void Close()
    {
        if (CloseControl is { IsDestroyed: false, IsActiveAndEnabled: true } control) control.Press();
    }
}
