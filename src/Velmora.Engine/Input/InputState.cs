using System.Numerics;
using System.Text;

namespace Velmora.Engine.Input;

[Flags]
public enum Keys
{
    None = 0,
    Backspace = 1 << 0,
    Delete = 1 << 1,
    Enter = 1 << 2,
    Tab = 1 << 3,
    /// <summary>The device back key (Escape on a desktop).</summary>
    Back = 1 << 4,
    Left = 1 << 5,
    Right = 1 << 6,
    Home = 1 << 7,
    End = 1 << 8,
    Up = 1 << 9,
    Down = 1 << 10,
    /// <summary>Paste from the clipboard (Ctrl+V).</summary>
    Paste = 1 << 11,
    Copy = 1 << 12,
    SelectAll = 1 << 13,
    Shift = 1 << 14,
    /// <summary>The letter key W (it also types a character).</summary>
    W = 1 << 15,
}

/// <summary>
/// What the player did this frame, in canvas coordinates. The host fills it before each frame;
/// the engine clears the one-frame parts after the frame.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed;
    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased;
    /// <summary>The pointer is down.</summary>
    public bool PointerHeld;
    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    public float Scroll;
    /// <summary>Characters typed this frame.</summary>
    public readonly StringBuilder Text = new();
    /// <summary>Keys pressed this frame (repeats included).</summary>
    public Keys KeysPressed;
    /// <summary>Keys held now.</summary>
    public Keys KeysHeld;
    /// <summary>Files dropped onto the window this frame.</summary>
    public readonly List<string> DroppedFiles = new();

    public bool GetKeyDown(Keys key) => (KeysPressed & key) != 0;
    public bool BackPressed => GetKeyDown(Keys.Back);

    public void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Scroll = 0;
        Text.Clear();
        KeysPressed = Keys.None;
        DroppedFiles.Clear();
    }
}
