using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Reads the mouse and keyboard into an <see cref="InputEventQueue"/> in the order things
/// happened: the left button is the finger, Escape is the device back key, and editing keys
/// repeat while held. Where the window system's events can be received one by one
/// (<see cref="GlfwEventHooks"/>) they are queued as they come; elsewhere the host reads the
/// library's states and queues after every poll (it polls every few milliseconds while it
/// waits), and within one poll the order comes from the key-press and character queues,
/// matched key by key (every key that types a character owns the next character).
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

    private readonly List<int> _keys = new(32);
    private readonly List<int> _chars = new(32);
    private readonly List<InputEvent> _ordered = new(64);
    private Gesture _lastGesture;

    public InputEventQueue Queue { get; } = new();

    /// <summary>Whether events are received one by one (else read from states after each poll).</summary>
    public bool ReadsEvents { get; private set; }

    /// <summary>Starts reading; call once the window is open. Returns how input is read, for the log.</summary>
    public string Start()
    {
        ReadsEvents = GlfwEventHooks.TryInstall(Queue.Add, out var why);
        return ReadsEvents ? "input events are received one by one" : $"input is read from the library's states after each poll ({why})";
    }

    /// <summary>Reads what the last poll of the window's events brought.</summary>
    public void Collect()
    {
        if (!ReadsEvents)
        {
            CollectPointer();
            CollectKeys();
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Queue.AddScroll(wheel);
        if (Raylib.IsFileDropped()) CollectDroppedFiles();
    }

    /// <summary>Hands one frame's worth of the waiting input to the game.</summary>
    public void Deliver(InputState input, Letterbox box) =>
        Queue.Deliver(input, Raylib.GetMousePosition(), box.WindowToCanvas, HeldKeys());

    private void CollectPointer()
    {
        var at = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var gesture = Raylib.GetGestureDetected();
        var before = _lastGesture;
        _lastGesture = gesture;
        foreach (var e in PointerEvents(down, pressed, released, before, gesture, at)) Queue.Add(e);
    }

    /// <summary>
    /// The pointer events of one poll. The button state alone shows a press or a release; when
    /// both fell into the poll the state did not change, and the gesture tells: a tap recorded
    /// while the button is up again is a press and its release, and a held gesture that ended
    /// while the button is down again is a release and a new press.
    /// </summary>
    public static IEnumerable<InputEvent> PointerEvents(bool down, bool pressed, bool released, Gesture before, Gesture now, Vector2 at)
    {
        if (pressed) return [InputEvent.Down(at)];
        if (released) return [InputEvent.Up(at)];
        bool tapped = now is Gesture.Tap or Gesture.DoubleTap;
        if (!down && tapped) return [InputEvent.Down(at), InputEvent.Up(at)];
        bool wasHeld = before is Gesture.Tap or Gesture.DoubleTap or Gesture.Hold or Gesture.Drag;
        bool ended = now is Gesture.None or Gesture.SwipeLeft or Gesture.SwipeRight or Gesture.SwipeUp or Gesture.SwipeDown;
        if (down && wasHeld && ended) return [InputEvent.Up(at), InputEvent.Down(at)];
        return [];
    }

    private void CollectKeys()
    {
        _keys.Clear();
        _chars.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _keys.Add(k);
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) _chars.Add(cp);
        bool command = CommandHeld();
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        _ordered.Clear();
        Order(_keys, _chars, command, shift, _ordered);
        foreach (var e in _ordered) Queue.Add(e);
        // Repeats of a held key come once a frame at most from the library; they need no order.
        foreach (var (key, mapped, repeats) in KeyMap)
            if (repeats && Raylib.IsKeyPressedRepeat(key)) Queue.Add(InputEvent.Press(mapped, shift));
        if (command && Raylib.IsKeyPressedRepeat(KeyboardKey.V)) Queue.Add(InputEvent.Press(Keys.Paste));
    }

    /// <summary>
    /// Puts one poll's key presses and typed characters into one ordered list: a key that types
    /// (letters, digits, punctuation, space, the keypad's digits and signs) takes the next
    /// character, so "12", Tab, "ab" come out in that order; characters left over (typed
    /// through an input method) follow at the end. Keys with a meaning become
    /// <see cref="InputEvent.Press"/> events; Ctrl (Command on macOS) with V, C or A becomes
    /// paste, copy or select-all and types nothing.
    /// </summary>
    public static void Order(IReadOnlyList<int> keys, IReadOnlyList<int> chars, bool command, bool shift, List<InputEvent> result)
    {
        int next = 0;
        foreach (int k in keys)
        {
            var key = (KeyboardKey)k;
            if (command)
            {
                if (key == KeyboardKey.V) { result.Add(InputEvent.Press(Keys.Paste)); continue; }
                if (key == KeyboardKey.C) { result.Add(InputEvent.Press(Keys.Copy)); continue; }
                if (key == KeyboardKey.A) { result.Add(InputEvent.Press(Keys.SelectAll)); continue; }
            }
            if (!command && Types(key))
            {
                if (next < chars.Count) AddChar(result, chars[next++]);
                continue;
            }
            var mapped = Map(key);
            if (mapped != Keys.None) result.Add(InputEvent.Press(mapped, shift));
        }
        for (; next < chars.Count; next++) AddChar(result, chars[next]);
    }

    private static void AddChar(List<InputEvent> to, int cp)
    {
        if (cp < 0x20 || cp == 0x7F || !Rune.IsValid(cp)) return;
        to.Add(InputEvent.Char(cp));
    }

    /// <summary>Keys that type a character when pressed without Ctrl.</summary>
    private static bool Types(KeyboardKey key) =>
        key == KeyboardKey.Space
        || (key >= KeyboardKey.Apostrophe && key <= KeyboardKey.Grave)
        || (key >= KeyboardKey.Kp0 && key <= KeyboardKey.KpAdd)
        || key == KeyboardKey.KpEqual
        || (int)key is 161 or 162; // the two extra keys of non-US keyboards

    /// <summary>The event of a key press or repeat that has a meaning of its own (typing keys
    /// come as characters); null for the others.</summary>
    public static InputEvent? KeyEvent(KeyboardKey key, bool repeat, bool command, bool shift)
    {
        if (command)
        {
            if (key == KeyboardKey.V) return InputEvent.Press(Keys.Paste);
            if (key == KeyboardKey.C && !repeat) return InputEvent.Press(Keys.Copy);
            if (key == KeyboardKey.A && !repeat) return InputEvent.Press(Keys.SelectAll);
        }
        foreach (var (k, mapped, repeats) in KeyMap)
            if (k == key) return repeat && !repeats ? null : InputEvent.Press(mapped, shift);
        return null;
    }

    private static Keys Map(KeyboardKey key)
    {
        foreach (var (k, mapped, _) in KeyMap)
            if (k == key) return mapped;
        return Keys.None;
    }

    private static bool CommandHeld() =>
        Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
        || (OperatingSystem.IsMacOS() && (Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)));

    private static Keys HeldKeys()
    {
        var held = Keys.None;
        foreach (var (key, mapped, _) in KeyMap)
            if (Raylib.IsKeyDown(key)) held |= mapped;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) held |= Keys.Shift;
        return held;
    }

    private void CollectDroppedFiles()
    {
        var files = Raylib.LoadDroppedFiles();
        try
        {
            for (int i = 0; i < files.Count; i++)
            {
                var path = Utf8(files.Paths[i]);
                if (!string.IsNullOrEmpty(path)) Queue.AddDroppedFile(path);
            }
        }
        finally
        {
            Raylib.UnloadDroppedFiles(files);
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
