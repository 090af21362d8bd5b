/*
 * Pins down the order in which queued input reaches the game. A test adds events to an
 * InputEventQueue; Deliver then moves as many as fit one frame into an InputState, the state is
 * read, and EndFrame closes the frame before the next delivery. Frames runs that loop and turns
 * each frame into a short line of text to compare. A separate theory covers DesktopInput.Order,
 * which merges the keys and characters of one poll into a single list.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Desktop;

namespace Velmora.Desktop.Tests;

/// <summary>Presses, releases, keys and typed text reach the game in order, however close together they came.</summary>
public sealed class InputOrderTests
{
    /// <summary>What each frame gave the game, as a short line ("down", "up", "Tab", "text:12").</summary>
    private static List<string> Frames(InputEventQueue queue, int frames)
    {
        var result = new List<string>();
        var input = new InputState();
        for (int i = 0; i < frames; i++)
        {
            // The live mouse stays at (5, 5) and the conversion doubles positions. A press queued
            // at 100 must therefore show as 200; showing 10 would mean the live position had
            // replaced the event's own.
            queue.Deliver(input, new Vector2(5, 5), p => p * 2, Keys.None);
            var parts = new List<string>();
            if (input.PointerPressed) parts.Add($"down@{input.PointerPosition.X}");
            if (input.PointerReleased) parts.Add($"up@{input.PointerPosition.X}");
            if (input.KeysPressed != Keys.None) parts.Add(input.KeysPressed.ToString());
            if (input.Text.Length > 0) parts.Add("text:" + input.Text);
            // A frame with a release leaves "held" out, so the expected lines do not depend on
            // what PointerHeld says in that frame.
            if (!input.PointerReleased && input.PointerHeld) parts.Add("held");
            result.Add(string.Join(" ", parts));
            // One InputState serves all the frames, so each must be closed before the next
            // delivery. The empty last line in the expected lists shows that no press, release,
            // key or text carries over.
            input.EndFrame();
        }
        return result;
    }

    [Fact]
    public void A_press_and_release_that_came_together_are_seen_in_two_frames_at_the_press_position()
    {
        var queue = new InputEventQueue();
        queue.Add(InputEvent.Down(new Vector2(100, 0)));
        queue.Add(InputEvent.Up(new Vector2(100, 0)));

        Assert.Equal(["down@200 held", "up@200", ""], Frames(queue, 3));
    }

    [Fact]
    public void Text_a_Tab_and_more_text_typed_within_one_frame_keep_their_order()
    {
        var queue = new InputEventQueue();
        foreach (var c in "9876543210") queue.Add(InputEvent.Char(c));
        queue.Add(InputEvent.Press(Keys.Tab));
        foreach (var c in "hello123") queue.Add(InputEvent.Char(c));
        queue.Add(InputEvent.Press(Keys.Enter));
        queue.Add(InputEvent.Press(Keys.Back));

        // Characters in a row share a frame, while each key takes a frame of its own. Joining
        // "hello123" to the text before the Tab would put it in the wrong field.
        Assert.Equal(["text:9876543210", "Tab", "text:hello123", "Enter", "Back", ""], Frames(queue, 6));
    }

    [Fact]
    public void A_click_then_typing_focuses_before_the_text_arrives()
    {
        var queue = new InputEventQueue();
        queue.Add(InputEvent.Down(new Vector2(10, 0)));
        queue.Add(InputEvent.Up(new Vector2(10, 0)));
        queue.Add(InputEvent.Char('4'));
        queue.Add(InputEvent.Down(new Vector2(30, 0)));
        queue.Add(InputEvent.Up(new Vector2(30, 0)));

        // The 4 waits until the first click is over, and the second press waits until the 4 is
        // delivered, so the text goes to whatever the first click focused.
        Assert.Equal(["down@20 held", "up@20", "text:4", "down@60 held", "up@60", ""], Frames(queue, 6));
    }

    [Fact]
    public void Without_waiting_presses_the_pointer_follows_the_mouse()
    {
        var queue = new InputEventQueue();
        var input = new InputState();
        // With an empty queue the live mouse is converted instead, (7, 9) to (14, 18), and the
        // held modifiers are passed on.
        queue.Deliver(input, new Vector2(7, 9), p => p * 2, Keys.Shift);
        Assert.Equal(new Vector2(14, 18), input.PointerPosition);
        Assert.False(input.PointerHeld);
        Assert.Equal(Keys.Shift, input.KeysHeld);
    }

    /// <summary>
    /// Keys and characters come as two separate lists, so the order between them has to be worked
    /// out by pairing each character with the key that typed it. In the first row One and Two take
    /// '1' and '2', Tab takes nothing, and A and B take the rest. In the third row Escape becomes
    /// Back, and the typed space plus the separator make two spaces.
    /// </summary>
    public static TheoryData<int[], int[], bool, string> Polls => new()
    {
        // keys of one poll, characters of the same poll, Ctrl held, what the game gets in order
        { [(int)KeyboardKey.One, (int)KeyboardKey.Two, (int)KeyboardKey.Tab, (int)KeyboardKey.A, (int)KeyboardKey.B], ['1', '2', 'a', 'b'], false, "1 2 Tab a b" },
        { [(int)KeyboardKey.Backspace, (int)KeyboardKey.Kp5, (int)KeyboardKey.Enter], ['5'], false, "Backspace 5 Enter" },
        { [(int)KeyboardKey.Space, (int)KeyboardKey.Escape], [' '], false, "  Back" },
        // a dead key types nothing itself; the accented letter comes with the next key
        { [(int)KeyboardKey.Apostrophe, (int)KeyboardKey.E, (int)KeyboardKey.Tab], ['é'], false, "é Tab" },
        { [(int)KeyboardKey.V, (int)KeyboardKey.C, (int)KeyboardKey.A], [], true, "Paste Copy SelectAll" },
        // characters from an input method, with no key of their own, come last
        { [(int)KeyboardKey.Tab], ['अ'], false, "Tab अ" },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void Keys_and_characters_of_one_poll_are_put_in_typing_order(int[] keys, int[] chars, bool ctrl, string expected)
    {
        var events = new List<InputEvent>();
        DesktopInput.Order(keys, chars, ctrl, shift: false, events);

        var shown = events.Select(e => e.Kind == InputEventKind.Text ? char.ConvertFromUtf32(e.Codepoint) : e.Key.ToString());
        Assert.Equal(expected, string.Join(" ", shown));
    }

    [Fact]
    public void A_full_queue_drops_new_events_and_counts_them()
    {
        var queue = new InputEventQueue();
        // Going five past Capacity must leave Count at Capacity and Overflowed at 5, whatever
        // Capacity is set to.
        for (int i = 0; i < InputEventQueue.Capacity + 5; i++) queue.Add(InputEvent.Char('x'));
        Assert.Equal(InputEventQueue.Capacity, queue.Count);
        Assert.Equal(5, queue.Overflowed);
    }
}
