/*
 * Checks how a text component turns its content into positioned, coloured runs, and how it wraps,
 * aligns, shrinks and caches them. MakeText puts a white text of size 20 in a box of a given size,
 * and most tests then read Layout or the preferred sizes without stepping a frame. Expected
 * numbers come from the fixed measurer, 10 per glyph and 24 per line at that size. The bold test
 * builds its own host, because it needs a measurer whose bold glyphs are wider, and the caching
 * test steps frames to look at allocation and drawn text.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.UI;

public class TextTests
{
    // FixedTextMeasurer: every glyph is half the font size wide, a line is 1.2 x the size high.
    private static Text MakeText(string content, float width = 400, float height = 300, bool wrap = true, TextAnchor align = TextAnchor.UpperLeft)
    {
        var (_, root) = UiTestScene.Create();
        var n = Ui.Box(root, "T", new Vector2(width, height));
        return n.AddComponent(new Text { Content = content, FontSize = 20, Wrap = wrap, Alignment = align, Color = Color.White });
    }

    /// <summary>
    /// Six hex digits get full alpha and eight carry their own. The name green is #008000, not
    /// #00FF00. A tag with a bad value, an unknown name, no closing bracket or no opening partner
    /// stays in the plain text as typed, in the base colour.
    /// </summary>
    public static TheoryData<string, string, string[]> ColourCases => new()
    {
        // markup, plain text, "text=colour" per run
        { "Win <color=#00FF00>50</color> now", "Win 50 now", ["Win =#FFFFFFFF", "50=#00FF00FF", " now=#FFFFFFFF"] },
        { "<color=#FF000080>half</color>", "half", ["half=#FF000080"] },
        { "<color=green>ok</color>", "ok", ["ok=#008000FF"] },
        { "<color=grey>a</color><color=orange>b</color>", "ab", ["a=#808080FF", "b=#FFA500FF"] },
        { "<color=#12>x</color>", "<color=#12>x</color>", ["<color=#12>x</color>=#FFFFFFFF"] },
        { "<colour=red>x", "<colour=red>x", ["<colour=red>x=#FFFFFFFF"] },
        { "a <color=red b", "a <color=red b", ["a <color=red b=#FFFFFFFF"] },
        { "x</color>y", "x</color>y", ["x</color>y=#FFFFFFFF"] },
        { "<b>bold</b> plain", "bold plain", ["bold=#FFFFFFFF", " plain=#FFFFFFFF"] },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void Rich_text_colour_tags_make_coloured_runs_and_broken_tags_show_as_typed(string markup, string plain, string[] runs)
    {
        // The wide box without wrapping keeps the text on one line, so runs are split by markup
        // alone.
        var t = MakeText(markup, width: 2000, wrap: false);
        var layout = t.Layout;
        Assert.Equal(plain, layout.PlainText);
        Assert.Equal(runs, layout.Runs.Select(r => $"{r.Text}={r.Color}").ToArray());
    }

    [Fact]
    public void Runs_follow_each_other_on_the_line_and_bold_tags_mark_their_run()
    {
        var t = MakeText("ab<color=red>cd</color><b>e</b>", width: 2000, wrap: false);
        var runs = t.Layout.Runs;
        // Tags take no width: "ab" fills 0 to 20 and "cd" 20 to 40, so "e" starts at 40.
        Assert.Equal([0f, 20f, 40f], runs.Select(r => r.Position.X).ToArray());
        Assert.Equal([false, false, true], runs.Select(r => r.Bold).ToArray());
    }

    [Theory]
    // width 100 fits 10 glyphs of size 20
    [InlineData("one two three four", new[] { "one two", "three four" })]
    [InlineData("abcdefghijklmnop", new[] { "abcdefghij", "klmnop" })]   // a long word is cut
    [InlineData("a\nb c", new[] { "a", "b c" })]                          // explicit break
    [InlineData("a\n\nb", new[] { "a", "b" })]                            // empty line keeps its height
    public void Wrapping_breaks_at_spaces_to_the_width(string content, string[] lines)
    {
        var t = MakeText(content, width: 100);
        // Without markup a line gives one run, so runs can be compared with lines. "one two" is 70
        // wide and adding " three" would make 130, over the 100 allowed. The empty line in
        // "a\n\nb" gives no run at all.
        Assert.Equal(lines, t.Layout.Runs.Select(r => r.Text).ToArray());
        // Counting distinct heights proves that the runs really stand on separate lines and are
        // not just split on the same one.
        var ys = t.Layout.Runs.Select(r => r.Position.Y).Distinct().Count();
        Assert.Equal(lines.Length, ys);
    }

    [Fact]
    public void Empty_lines_count_in_the_preferred_height()
    {
        Assert.Equal(3 * 24f, MakeText("a\n\nb", width: 100).PreferredHeight, 3);
        Assert.Equal(2 * 24f, MakeText("one two three four", width: 100).PreferredHeight, 3);
        // The preferred width ignores wrapping: 18 glyphs x 10 = 180, even though the box is 100
        // wide and the height above counts two wrapped lines.
        Assert.Equal(180f, MakeText("one two three four", width: 100).PreferredWidth, 3);
    }

    /// <summary>
    /// The free space is 200 - 40 = 160 across and 300 - 24 = 276 down. Upper left uses none of it,
    /// the middle half (80 and 138), and lower right all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 80f, 138f)]
    [InlineData(TextAnchor.LowerRight, 160f, 276f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor align, float x, float y)
    {
        var t = MakeText("abcd", width: 200, height: 300, align: align); // 40 wide, 24 high
        var run = Assert.Single(t.Layout.Runs);
        Assert.Equal(new Vector2(x, y), run.Position);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_label_to_fit_and_not_below_the_minimum()
    {
        var t = MakeText("Withdraw Now", width: 120, height: 60, wrap: false);
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 8;
        // At size 20 the label is exactly 120 wide, so a text that just fits is not shrunk.
        Assert.Equal(20f, t.UsedFontSize);
        // At 40 the label would be 240 wide, twice the box, so the size has to halve.
        t.FontSize = 40;
        Assert.Equal(20f, t.UsedFontSize); // 12 glyphs x 10 = 120

        // The minimum wins over fitting: at 30 the label is 12 x 15 = 180 wide and overflows the
        // 120 box.
        t.ResizeTextMinSize = 30;
        Assert.Equal(30f, t.UsedFontSize);
    }

    [Fact]
    public void The_layout_is_kept_between_frames_and_rebuilt_when_the_text_changes()
    {
        var (host, root) = UiTestScene.Create();
        var t = Ui.Label(root, "Hello");
        host.Step();
        var first = t.Layout.Runs[0];
        // These frames also serve as a warm-up, so one-time work is done before allocation is
        // counted.
        host.Step(3);
        Assert.Equal(first, t.Layout.Runs[0]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(10);
        // The limit covers all ten frames together and leaves a little room; a layout rebuilt on
        // each frame would be likely to exceed it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 2000, "steady frames allocate");

        t.Content = "Bye";
        // What the host reports as drawn comes from a frame, so the new content needs a step
        // before it can be looked up.
        host.Step();
        Assert.True(host.ShowsText("Bye"));
        Assert.False(host.ShowsText("Hello"));
    }

    /// <summary>Bold glyphs are wider than regular ones, as in a real font.</summary>
    private sealed class BoldWiderMeasurer : ITextMeasurer
    {
        /// <summary>
        /// A call that names no face measures as regular, so a caller that forgets to pass the bold
        /// flag gets the narrower width and fails the test below.
        /// </summary>
        public float Measure(ReadOnlySpan<char> text, float fontSize) => Measure(text, fontSize, false);
        public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.5f);
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    [Theory]
    [InlineData("<b>ab</b>cd", false, new[] { 0f, 24f }, 44f)]  // bold "ab" is 24 wide, "cd" 20
    [InlineData("abcd", true, new[] { 0f }, 48f)]               // a bold text measures in the bold face
    public void Bold_runs_are_measured_in_the_bold_face(string markup, bool bold, float[] xs, float width)
    {
        // The measurer is handed over when the host is created, which the shared scene helper has
        // no parameter for, so the scene is set up by hand here.
        var host = new HeadlessHost(text: new BoldWiderMeasurer());
        host.Game.Scenes.Register("B", _ => { });
        host.Load("B");
        var n = Ui.Box(host.Game.Scenes.Root!, "T", new Vector2(1000, 100));
        var t = n.AddComponent(new Text { Content = markup, FontSize = 20, Bold = bold, Alignment = TextAnchor.UpperLeft, Wrap = false });
        // With the whole text bold, "abcd" is 4 x 20 x 0.6 = 48 wide; measured as regular it would
        // be 40.
        Assert.Equal(xs, t.Layout.Runs.Select(r => r.Position.X).ToArray());
        Assert.Equal(width, t.PreferredWidth, 3);
    }

    [Fact]
    public void Text_is_not_a_tap_target_by_default()
    {
        Assert.False(new Text().RaycastTarget);
        Assert.True(new Text { RaycastTarget = true }.RaycastTarget);
    }
}
