using System.Numerics;
using System.Text;

namespace Velmora.Engine.Desktop;

public enum InputEventKind : byte { PointerDown, PointerUp, Key, Text }

/// <summary>One thing the player did, in window pixels for the pointer.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Keys Key = Keys.None, int Codepoint = 0, bool Shift = false)
{
    public static InputEvent Down(Vector2 at) => new(InputEventKind.PointerDown, at);
    public static InputEvent Up(Vector2 at) => new(InputEventKind.PointerUp, at);
    public static InputEvent Press(Keys key, bool shift = false) => new(InputEventKind.Key, Key: key, Shift: shift);
    public static InputEvent Char(int codepoint) => new(InputEventKind.Text, Codepoint: codepoint);
}

/// <summary>
/// The player's presses, releases, keys and typed characters in the order they happened, handed
/// to the game frame by frame so that none is lost or reordered however short it was: a frame
/// gets either one pointer press or release, or one key, or a run of typed characters. A press
/// and its release that arrived together are thus seen in two frames, and text typed before a
/// Tab lands in the field that had the focus before it. A backlog (a slow frame) drains at one
/// step a frame. Wheel movement and dropped files are not ordered and go out with the next frame.
/// </summary>
public sealed class InputEventQueue
{
    /// <summary>Events beyond this many waiting are dropped (and counted), so a stalled game
    /// cannot grow the queue without bound.</summary>
    public const int Capacity = 4096;

    private readonly Queue<InputEvent> _events = new();
    private readonly List<string> _dropped = new();
    private float _scroll;
    private bool _held;
    private Vector2 _lastPointer;
    private int _pendingPointer;

    public int Count => _events.Count;
    public long Overflowed { get; private set; }
    /// <summary>Whether the game has been told the pointer is down.</summary>
    public bool PointerHeld => _held;

    public void Add(InputEvent e)
    {
        if (_events.Count >= Capacity)
        {
            Overflowed++;
            return;
        }
        if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp) _pendingPointer++;
        _events.Enqueue(e);
    }

    public void AddScroll(float amount) => _scroll += amount;

    public void AddDroppedFile(string path) => _dropped.Add(path);

    /// <summary>Forgets everything waiting (input is not read, e.g. while a script drives the game).</summary>
    public void Clear()
    {
        _events.Clear();
        _dropped.Clear();
        _scroll = 0;
        _pendingPointer = 0;
    }

    /// <summary>
    /// Fills one frame of <paramref name="input"/>. <paramref name="pointer"/> is where the
    /// pointer is now (window pixels), used when no press or release is waiting;
    /// <paramref name="toCanvas"/> maps window pixels to canvas units; <paramref name="held"/>
    /// and <paramref name="heldKeys"/> are the keys held now.
    /// </summary>
    public void Deliver(InputState input, Vector2 pointer, Func<Vector2, Vector2> toCanvas, Keys heldKeys)
    {
        bool took = false, tookText = false;
        var keysShift = Keys.None;
        while (_events.Count > 0)
        {
            var e = _events.Peek();
            if (e.Kind == InputEventKind.Text)
            {
                if (took) break;
                tookText = true;
                _events.Dequeue();
                if (Rune.IsValid(e.Codepoint)) input.Text.Append(new Rune(e.Codepoint).ToString());
                continue;
            }
            if (took || tookText) break;
            took = true;
            _events.Dequeue();
            switch (e.Kind)
            {
                case InputEventKind.Key:
                    input.KeysPressed |= e.Key;
                    if (e.Shift) keysShift = Keys.Shift;
                    break;
                case InputEventKind.PointerDown:
                    _pendingPointer--;
                    _held = true;
                    _lastPointer = e.Position;
                    input.PointerPressed = true;
                    break;
                case InputEventKind.PointerUp:
                    _pendingPointer--;
                    _held = false;
                    _lastPointer = e.Position;
                    input.PointerReleased = true;
                    break;
            }
        }
        // While a press or release still waits, the pointer stays where the last one happened,
        // so a quick click is released on the control it pressed.
        if (_pendingPointer == 0 && !input.PointerPressed && !input.PointerReleased) _lastPointer = pointer;
        input.PointerPosition = toCanvas(_lastPointer);
        input.PointerHeld = _held;
        input.KeysHeld = heldKeys | keysShift;
        input.Scroll += _scroll;
        _scroll = 0;
        foreach (var path in _dropped) input.DroppedFiles.Add(path);
        _dropped.Clear();
    }
}
