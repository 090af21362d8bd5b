/*
 * Checks a text field as a user meets it: typing, caret keys, filtering, limits, masking, focus
 * order and selection. Most tests start from Focused, which returns a field that already has the
 * focus, then send keys and text through the headless host and compare the field's text, caret and
 * events or what is drawn. The clipboard belongs to the host's platform, so paste and copy tests
 * set and read it there. Act turns the short step codes of the selection cases into key presses.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Builds a scene with one field and taps it, because keys reach a field only through its
    /// focus. The assert makes a failed focus show up here and not as a puzzling text mismatch
    /// later. A limit of 0 sets no cap: the cases that use it accept text of any length they try.
    /// </summary>
    private static (HeadlessHost Host, InputField Field) Focused(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var (host, root) = UiTestScene.Create();
        var field = Ui.Input(root, "Mobile number", type, characterLimit: limit);
        field.Node.Anchor(0.5f, 0.3f);
        host.Step();
        host.Tap(field.Node);
        Assert.True(field.IsFocused);
        return (host, field);
    }

    [Fact]
    public void Typing_backspace_delete_and_caret_keys_edit_at_the_caret()
    {
        var (host, field) = Focused();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // The caret stands at 4 after "helo"; Left moves it to 3, so the "l" goes in before the
        // "o" and leaves the caret at 4.
        host.Type("helo");
        host.Press(Keys.Left);
        host.Type("l");
        Assert.Equal("hello", field.Text);
        Assert.Equal(4, field.CaretPosition);

        // Home and Delete take the "h", End and Backspace take the "o", which turns "hello" into
        // "ello" and then "ell".
        host.Press(Keys.Home);
        host.Press(Keys.Delete);
        host.Press(Keys.End);
        host.Press(Keys.Backspace);
        host.Press(Keys.Right); // at the end: stays
        Assert.Equal("ell", field.Text);
        Assert.Equal(3, field.CaretPosition);
        // A typed string raises one change as a whole, not one for each character, and moving the
        // caret raises none.
        Assert.Equal(["helo", "hello", "ello", "ell"], changes);
        Assert.True(host.ShowsText("ell"));
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty()
    {
        var (host, field) = Focused();
        Assert.True(host.ShowsText("Mobile number"));
        host.Type("9");
        Assert.False(host.ShowsText("Mobile number"));
        host.Press(Keys.Backspace);
        Assert.True(host.ShowsText("Mobile number"));
    }

    [Fact]
    public void A_password_keeps_its_characters_but_is_drawn_masked()
    {
        var (host, field) = Focused(InputContentType.Password);
        host.Type("s3cret");
        Assert.Equal("s3cret", field.Text);
        Assert.True(host.ShowsText("••••••"));
        Assert.False(host.ShowsText("s3cret"));

        // Copy has to be refused while the text is masked, or the hidden characters would leave
        // through the clipboard.
        host.Press(Keys.Copy);
        Assert.NotEqual("s3cret", host.Platform.GetClipboard());

        // The stored text is unchanged; only the drawing switches, so a step is needed before the
        // shown text is checked.
        field.ShowPassword = true;
        host.Step();
        Assert.True(host.ShowsText("s3cret"));
    }

    /// <summary>
    /// The cases fix rules that are easy to miss: an integer loses its minus sign as well as its
    /// dot, a decimal keeps only the first dot, a phone number keeps a plus only at the front, and
    /// standard text drops tab, bell and newline.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.DigitsOnly, "98a7-6 5", "98765")]
    [InlineData(InputContentType.IntegerNumber, "-12.5x", "125")]
    [InlineData(InputContentType.Decimal, "1.2.3a", "1.23")]
    [InlineData(InputContentType.PhoneNumber, "+91 98-x+7", "+91 98-7")]
    [InlineData(InputContentType.Email, "a b@c.in", "ab@c.in")]
    [InlineData(InputContentType.Alphanumeric, "SBIN-0001 ", "SBIN0001")]
    [InlineData(InputContentType.Standard, "a\tb\u0007c\nd", "abcd")]
    public void Typed_and_pasted_text_is_filtered_by_content_type(InputContentType type, string input, string expected)
    {
        var (host, field) = Focused(type);
        host.Type(input);
        Assert.Equal(expected, field.Text);

        // Emptied so that the paste starts from the same state as the typing did; otherwise the
        // first dot or leading plus already in the field would change what the filter lets
        // through.
        field.Text = "";
        host.Platform.SetClipboard(input);
        host.Press(Keys.Paste);
        Assert.Equal(expected, field.Text);
    }

    [Theory]
    [InlineData("12345678901234", "", "1234567890")]
    [InlineData("123", "99999999999", "1239999999")]
    [InlineData("", "98765432101", "9876543210")]
    public void The_character_limit_caps_pasting_and_typing(string pasted, string typed, string expected)
    {
        // Text over the limit is cut, not refused as a whole: 14 pasted digits leave the first 10,
        // and after 3 pasted digits only 7 of the 11 typed ones fit.
        var (host, field) = Focused(InputContentType.DigitsOnly, limit: 10);
        host.Platform.SetClipboard(pasted);
        host.Press(Keys.Paste);
        host.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Surrogate_pairs_stay_whole_and_broken_ones_are_dropped()
    {
        var (host, field) = Focused();
        // The lone high surrogate before "c" has no partner and is dropped, while the emoji stays
        // as two UTF-16 units. The text is then 5 units long.
        host.Type("a\U0001F600b\uD800c");
        Assert.Equal("a\U0001F600bc", field.Text);
        host.Press(Keys.End);
        // Two steps left go from 5 to 3, just behind the emoji. Backspace must then remove both of
        // its units, since taking one would leave a broken pair.
        host.Press(Keys.Left);
        host.Press(Keys.Left);
        host.Press(Keys.Backspace); // removes the whole emoji
        Assert.Equal("abc", field.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_editing_and_tab_moves_to_the_next_field()
    {
        var (host, root) = UiTestScene.Create();
        var first = Ui.Input(root, "Mobile");
        var second = Ui.Input(root, "Password", InputContentType.Password);
        var third = Ui.Input(root, "Referral");
        third.Interactable = false;
        first.Node.Anchor(0.5f, 0.2f);
        second.Node.Anchor(0.5f, 0.4f);
        third.Node.Anchor(0.5f, 0.6f);
        var log = new List<string>();
        first.OnEndEdit.AddListener(t => log.Add("end:" + t));
        first.OnSubmit.AddListener(t => log.Add("submit:" + t));
        host.Step();

        host.Tap(first.Node);
        host.Type("98");
        host.Press(Keys.Tab);
        Assert.True(second.IsFocused);
        Assert.False(first.IsFocused);
        // After the second field comes the disabled one, so the search goes on past the end of the
        // list and wraps round to the first.
        host.Press(Keys.Tab); // the disabled field is skipped
        Assert.True(first.IsFocused);

        host.Press(Keys.Enter);
        Assert.False(first.IsFocused);
        // Leaving by Tab ends the edit without submitting. Enter ends it again, although the text
        // did not change in the second visit, and the end event comes before the submit event.
        Assert.Equal(["end:98", "end:98", "submit:98"], log);
    }

    [Fact]
    public void A_read_only_field_keeps_its_text_and_a_tap_elsewhere_ends_editing()
    {
        var (host, field) = Focused();
        field.Text = "fixed";
        // Read-only stops the keys only after the text is set from code, so the check has
        // something to protect from both typing and Backspace.
        field.ReadOnly = true;
        host.Type("x");
        host.Press(Keys.Backspace);
        Assert.Equal("fixed", field.Text);

        host.TapAt(new Vector2(20, 1900));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_follows_the_text()
    {
        var (host, field) = Focused();
        host.Type("abcd");
        var caret = field.Node.Find("Caret")!;
        var seen = new HashSet<bool>();
        // Sampling after each step must catch the caret both on and off, so the set ends with two
        // values. A blink slower than this stretch would fail here.
        for (int i = 0; i < 70; i++) { host.Step(); seen.Add(caret.ActiveSelf); }
        Assert.Equal(2, seen.Count);

        float atEnd = caret.Position.X;
        host.Press(Keys.Home);
        Assert.True(caret.Position.X < atEnd);
        Assert.Equal(4 * 40 * 0.5f, atEnd - caret.Position.X, 2); // 4 glyphs of a 40-unit font
    }

    /// <summary>Runs one step of a selection case: "A" select all, "C" copy, "V" paste from the
    /// clipboard, "B" Backspace, "D" Delete, "L"/"R" Left/Right, "H" Home, "E" End, anything else is typed.</summary>
    private static void Act(HeadlessHost host, string step)
    {
        // The match is exact and case-sensitive: "a" is typed while "A" selects all. A case can't
        // type one of these capitals alone.
        switch (step)
        {
            case "A": host.Press(Keys.SelectAll); break;
            case "C": host.Press(Keys.Copy); break;
            case "V": host.Press(Keys.Paste); break;
            case "B": host.Press(Keys.Backspace); break;
            case "D": host.Press(Keys.Delete); break;
            case "L": host.Press(Keys.Left); break;
            case "R": host.Press(Keys.Right); break;
            case "H": host.Press(Keys.Home); break;
            case "E": host.Press(Keys.End); break;
            default: host.Type(step); break;
        }
    }

    /// <summary>
    /// Left and Right drop the selection and put the caret at its start or end: "A L x" gives
    /// "xhello" and "A R x" gives "hellox". After Home the caret is at 0, so Backspace removes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "hello", "A x", "x", 1, "clip")]
    [InlineData(InputContentType.Standard, 0, "hello", "A B", "", 0, "clip")]
    [InlineData(InputContentType.Standard, 0, "hello", "A D", "", 0, "clip")]
    [InlineData(InputContentType.Standard, 0, "hello", "A V", "clip", 4, "clip")]
    [InlineData(InputContentType.Standard, 0, "hello", "A C", "hello", 5, "hello")]
    [InlineData(InputContentType.Standard, 0, "hello", "A C B", "", 0, "hello")]
    [InlineData(InputContentType.Standard, 0, "hello", "A L x", "xhello", 1, "clip")]
    [InlineData(InputContentType.Standard, 0, "hello", "A R x", "hellox", 6, "clip")]
    [InlineData(InputContentType.Standard, 0, "hello", "A H B", "hello", 0, "clip")]
    [InlineData(InputContentType.Standard, 0, "hello", "A E B", "hell", 4, "clip")]
    [InlineData(InputContentType.Standard, 0, "", "A x", "x", 1, "clip")]
    [InlineData(InputContentType.Standard, 0, "ab\U0001F600", "A C", "ab\U0001F600", 4, "ab\U0001F600")]
    [InlineData(InputContentType.DigitsOnly, 0, "98765", "A a", "98765", 5, "clip")] // refused: the selection stays
    [InlineData(InputContentType.DigitsOnly, 0, "98765", "A a 1", "1", 1, "clip")]
    [InlineData(InputContentType.Decimal, 0, "1.5", "A 2.5", "2.5", 3, "clip")] // the old dot goes with the selection
    [InlineData(InputContentType.Standard, 5, "12345", "A 6789", "6789", 4, "clip")] // the limit counts what stays
    [InlineData(InputContentType.Password, 0, "s3cret", "A C", "s3cret", 6, "clip")] // a password is never copied
    [InlineData(InputContentType.Password, 0, "s3cret", "A B", "", 0, "clip")]
    public void Select_all_then_a_key_replaces_copies_or_drops_the_selection(InputContentType type, int limit, string start,
        string steps, string expected, int caret, string clipboard)
    {
        var (host, field) = Focused(type, limit);
        start = System.Text.RegularExpressions.Regex.Unescape(start);
        expected = System.Text.RegularExpressions.Regex.Unescape(expected);
        clipboard = System.Text.RegularExpressions.Regex.Unescape(clipboard);
        host.Type(start);
        // Set after the start text and before the steps, so a case that should not copy can prove
        // it by finding "clip" still there.
        host.Platform.SetClipboard("clip");
        // The space separates steps, so a step cannot hold one itself; "A 6789" is select all
        // followed by one typed string.
        foreach (var step in steps.Split(' ')) Act(host, step);
        Assert.Equal(expected, field.Text);
        Assert.Equal(caret, field.CaretPosition);
        Assert.Equal(clipboard, host.Platform.GetClipboard());
    }

    [Fact]
    public void Select_all_is_drawn_as_a_highlight_under_the_text_until_it_is_dropped()
    {
        var (host, field) = Focused();
        host.Type("abcd");
        var highlight = field.Node.Find("Selection")!;
        Assert.False(highlight.ActiveSelf);

        host.Press(Keys.SelectAll);
        Assert.True(field.HasSelection);
        Assert.Equal("abcd", field.SelectedText);
        Assert.True(highlight.ActiveSelf);
        Assert.Equal(4 * 40 * 0.5f, highlight.Size.X, 2); // 4 glyphs of a 40-unit font
        var text = field.TextComponent!.Node;
        // Siblings are drawn in index order, so the lower index keeps the highlight beneath the
        // glyphs.
        Assert.True(highlight.SiblingIndex < text.SiblingIndex, "the highlight covers the text");
        var caret = field.Node.Find("Caret")!; // at the end of the text: the box ends there
        // The position is the centre of the box, so half the width is added to reach its right
        // edge, where the caret stands.
        Assert.Equal(caret.WorldPosition.X, highlight.WorldPosition.X + highlight.Size.X / 2, 2);

        host.Press(Keys.Right);
        Assert.False(field.HasSelection);
        Assert.False(highlight.ActiveSelf);

        host.Press(Keys.SelectAll);
        Assert.True(highlight.ActiveSelf);
        host.TapAt(new Vector2(20, 1900)); // editing ends: nothing stays selected
        Assert.False(field.IsFocused);
        Assert.False(highlight.ActiveSelf);
        // Focusing the field again must start without the old selection, or the next key would
        // replace the whole text.
        host.Tap(field.Node);
        Assert.False(field.HasSelection);
    }
}
