using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Reads the mouse and keyboard into the game's <see cref="InputState"/> before each frame: the
/// left button is the finger, positions go through the letterbox into canvas coordinates,
/// Escape is the device back key, and editing keys repeat while held.
/// </summary>
public sealed unsafe class DesktopInput
{
    private static readonly (KeyboardKey Key, Keys As, bool Repeats)[] KeyMap =
    [
        (KeyboardKey.Backspace, Keys.Backspace, true),
        (KeyboardKey.Delete, Keys.Delete, true),
        (KeyboardKey.Enter, Keys.Enter, false),
        (KeyboardKey.KpEnter, Keys.Enter, false),
        (KeyboardKey.Tab, Keys.Tab, true),
        (KeyboardKey.Escape, Keys.Back, false),
        (KeyboardKey.Left, Keys.Left, true),
        (KeyboardKey.Right, Keys.Right, true),
        (KeyboardKey.Up, Keys.Up, true),
        (KeyboardKey.Down, Keys.Down, true),
        (KeyboardKey.Home, Keys.Home, false),
        (KeyboardKey.End, Keys.End, false),
        (KeyboardKey.W, Keys.W, false),
    ];

    /// <summary>Fills <paramref name="input"/> from the window's events of this frame.</summary>
    public void Poll(InputState input, Letterbox box)
    {
        input.PointerPosition = box.WindowToCanvas(Raylib.GetMousePosition());
        input.PointerPressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased |= Raylib.IsMouseButtonReleased(MouseButton.Left);
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.Scroll += Raylib.GetMouseWheelMove();

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x20 || cp == 0x7F || !Rune.IsValid(cp)) continue;
            input.Text.Append(new Rune(cp).ToString());
        }

        var held = Keys.None;
        var pressed = Keys.None;
        foreach (var (key, mapped, repeats) in KeyMap)
        {
            if (Raylib.IsKeyDown(key)) held |= mapped;
            if (Raylib.IsKeyPressed(key) || (repeats && Raylib.IsKeyPressedRepeat(key))) pressed |= mapped;
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) held |= Keys.Shift;
        bool command = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || (OperatingSystem.IsMacOS() && (Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)));
        if (command)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.V) || Raylib.IsKeyPressedRepeat(KeyboardKey.V)) pressed |= Keys.Paste;
            if (Raylib.IsKeyPressed(KeyboardKey.C)) pressed |= Keys.Copy;
            if (Raylib.IsKeyPressed(KeyboardKey.A)) pressed |= Keys.SelectAll;
        }
        input.KeysHeld = held;
        input.KeysPressed |= pressed;

        if (Raylib.IsFileDropped())
        {
            var files = Raylib.LoadDroppedFiles();
            try
            {
                for (int i = 0; i < files.Count; i++)
                {
                    var path = Utf8(files.Paths[i]);
                    if (!string.IsNullOrEmpty(path)) input.DroppedFiles.Add(path);
                }
            }
            finally
            {
                Raylib.UnloadDroppedFiles(files);
            }
        }
    }

    private static string Utf8(byte* text) => text is null ? "" : new string((sbyte*)text, 0, Strlen(text), Encoding.UTF8);

    private static int Strlen(byte* text)
    {
        int n = 0;
        while (text[n] != 0) n++;
        return n;
    }
}
