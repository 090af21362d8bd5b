/*
 * Checks that a character registered as an icon takes up its own width in a text line and is
 * replaced by a picture there. Make builds a scene, registers the icon on the game if asked, and
 * adds a text of size 20 that the tests read through its Layout. The expected numbers rest on the
 * fixed measurer: 10 per glyph, 24 per line, 20 for the icon's advance and 16 for its square. One
 * test steps a frame to compare the drawn sprite with the layout, and others cover late
 * registration and refused sizes.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.UI;

public class TextIconTests
{
    /// <summary>
    /// This code point lies in Unicode's private use area, so it has no standard meaning that could
    /// clash with ordinary text.
    /// </summary>
    private const char Mark = '\uE000';
    private static readonly Sprite Picture = new Painter().Circle(32, Color.White);

    // FixedTextMeasurer: every glyph is half the font size wide (10 at size 20), a line 1.2 x the size high (24).
    private static (HeadlessHost Host, Text Text) Make(string content, float width = 400, bool wrap = false, TextAnchor align = TextAnchor.UpperLeft, bool withIcon = true)
    {
        var (host, root) = UiTestScene.Create();
        // Advance and Size are multiples of the font size: at 20 they give an advance of 20 and a
        // square of 16.
        if (withIcon) host.Game.TextIcons.Set(Mark, new TextIcon(Picture, Advance: 1f, Size: 0.8f));
        var n = Ui.Box(root, "T", new Vector2(width, 100));
        var t = n.AddComponent(new Text { Content = content, FontSize = 20, Wrap = wrap, Alignment = align, Color = Color.White });
        return (host, t);
    }

    /// <summary>
    /// In the second case "Win " is 4 glyphs, or 40 wide; the square starts at 40 + 2 = 42 and the
    /// next run at 40 + 20 = 60. Icons side by side produce no empty runs.
    /// </summary>
    public static TheoryData<string, string[], float[], float[]> Cases => new()
    {
        // text, runs, x of each run, x of each icon's square (advance 20, side 16: 2 in from the advance)
        { Mark + "50", ["50"], [20f], [2f] },
        { "Win " + Mark + "1,000 now", ["Win ", "1,000 now"], [0f, 60f], [42f] },
        { $"{Mark}{Mark}", [], [], [2f, 22f] },
        { "no icon here", ["no icon here"], [0f], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_icon_character_takes_its_advance_in_the_line_and_becomes_a_picture(string content, string[] runs, float[] runXs, float[] iconXs)
    {
        var (_, t) = Make(content);
        var layout = t.Layout;
        Assert.Equal(content, layout.PlainText);
        Assert.Equal(runs, layout.Runs.Select(r => r.Text).ToArray());
        Assert.Equal(runXs, layout.Runs.Select(r => r.Position.X).ToArray());
        Assert.Equal(iconXs, layout.Icons.Select(i => i.Rect.X).ToArray());
        Assert.All(layout.Icons, i =>
        {
            Assert.Same(Picture, i.Sprite);
            Assert.Equal(16f, i.Rect.Width);
            Assert.Equal(16f, i.Rect.Height);
            Assert.Equal(4f, i.Rect.Y); // centred in the 24-high line
        });
        Assert.DoesNotContain(layout.Runs, r => r.Text.Contains(Mark));
    }

    [Fact]
    public void Centred_and_wrapped_texts_count_the_icon_width()
    {
        // "ab" + icon = 10 + 10 + 20 = 40 wide: centred in 100 it starts at 30.
        var (_, centred) = Make("ab" + Mark, width: 100, align: TextAnchor.UpperCenter);
        Assert.Equal(30f, centred.Layout.Runs[0].Position.X);
        Assert.Equal(50f + 2f, centred.Layout.Icons[0].Rect.X);
        Assert.Equal(40f, centred.PreferredWidth);

        // A width of 60 holds "aaaa" (40) but not "aaaa" + icon (60 + the space): the icon word wraps.
        var (_, wrapped) = Make("aaaa " + Mark + "5", width: 60, wrap: true);
        // The space at the break belongs to neither run, and "5" moves down together with its
        // icon.
        Assert.Equal(["aaaa", "5"], wrapped.Layout.Runs.Select(r => r.Text).ToArray());
        Assert.Equal(24f + 4f, wrapped.Layout.Icons[0].Rect.Y);
    }

    [Fact]
    public void The_frame_draws_the_picture_where_the_character_stands_and_the_glyphs_without_it()
    {
        var (host, t) = Make("x" + Mark + "7");
        host.Step();
        var sprites = host.Game.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Sprite && c.Sprite == Picture).ToList();
        var icon = Assert.Single(sprites);
        var rect = t.Node.LocalRect;
        // Layout positions count from the corner of the text's rectangle, so the rectangle's own
        // offset is added: 10 for "x" plus the 2 inset, and 4 down.
        Assert.Equal(new Rect(rect.X + 10 + 2, rect.Y + 4, 16, 16), icon.Rect);
        // The text reported as drawn still holds the icon character, although the layout's runs
        // leave it out.
        Assert.Contains("x" + Mark + "7", host.DrawnTexts());
    }

    [Fact]
    public void A_text_laid_out_before_the_icon_was_set_lays_out_again()
    {
        var (host, t) = Make(Mark + "9", withIcon: false);
        // Reading Layout here makes the text lay itself out without the icon, so the next read
        // must notice the registration by itself; no frame is stepped between.
        Assert.Empty(t.Layout.Icons);
        host.Game.TextIcons.Set(Mark, new TextIcon(Picture));
        Assert.Single(t.Layout.Icons);
        Assert.Equal(["9"], t.Layout.Runs.Select(r => r.Text).ToArray());
    }

    /// <summary>
    /// NaN is listed because every ordered comparison with it is false: a check written as "value
    /// &lt;= 0" would let it pass.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void An_icon_without_a_positive_size_is_refused(float advance, float size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new TextIcons().Set(Mark, new TextIcon(Picture, advance, size)));
}
