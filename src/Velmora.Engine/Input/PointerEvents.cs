using System.Numerics;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Input;

/// <summary>A pointer event delivered to a handler component.</summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in canvas coordinates.</summary>
    public Vector2 Position;
    /// <summary>Movement since the last drag event.</summary>
    public Vector2 Delta;
    /// <summary>Where the press started.</summary>
    public Vector2 PressPosition;
    /// <summary>The node whose graphic was hit.</summary>
    public Node? Target;
    public float Scroll;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>Down and up on the same handler without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>A control that takes keyboard input while focused (a text field).</summary>
public interface IFocusable
{
    bool CanFocus { get; }
    void OnFocus();
    void OnBlur();
    /// <summary>Typed characters and pressed keys of this frame.</summary>
    void OnKeyboard(string typed, Keys pressed);
}
