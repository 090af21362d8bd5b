/*
 * Compares text measuring, line wrapping and input-field caret movement with the clusters HarfBuzz
 * finds in Devanagari, Latin and mixed strings. Each test takes its own shaper from Shaper,
 * disposes it at the end, and usually wraps it in a ShapedTextMeasurer, the object that layout and
 * input fields ask for widths and stops. Scene puts that measurer into a headless game for the
 * tests that need a node tree. Positions are UTF-16 indices into the string, while advances are
 * for a font size of 1 and are multiplied by 40 before comparison.
 */
using Velmora.Engine;
using Velmora.Engine.Desktop;

namespace Velmora.Desktop.Tests;

/// <summary>Layout over shaped text, with the shaper the game draws with: a run is as wide as its
/// shaped advance, and a caret place or a line cut never falls inside a cluster.</summary>
public class ShapedLayoutTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>
    /// Loads a new shaper on each call, and the caller must dispose it. A null from Load becomes an
    /// exception here, so absent fonts stop a test at once instead of showing up later as a wrong
    /// width.
    /// </summary>
    internal static HarfBuzzShaper Shaper() =>
        HarfBuzzShaper.Load(Folder, DeviceLog.Detached(), FontSet.BaseSize, FontSet.Codepoints()) ?? throw new InvalidOperationException("no fonts");

    public static TheoryData<string, int[]> Clusters() => new()
    {
        { "क्षि", [0, 4] },          // क + virama + ष + vowel sign i: one conjunct with its sign
        { "र्म", [0, 3] },           // the reph sits on म: one cluster
        { "हिन्दी", [0, 2, 6] },     // हि, then the conjunct न्द with its long ī
        { "₹500 जीतें", [0, 1, 2, 3, 4, 5, 7, 10] },
        { "Ram जीता", [0, 1, 2, 3, 4, 6, 8] },
    };

    [Theory]
    [MemberData(nameof(Clusters))]
    public void Caret_places_are_the_cluster_edges_and_a_run_is_its_shaped_advance(string text, int[] stops)
    {
        using var shaper = Shaper();
        var m = new ShapedTextMeasurer(shaper);
        var shaped = shaper.Shape(text, bold: false);
        // The range has one more entry than the text has characters because the position after the
        // last character is a stop too.
        Assert.Equal(stops, Enumerable.Range(0, text.Length + 1).Where(shaped.IsStop));
        var walked = new List<int> { 0 };
        // The loop has no step of its own: NextStop moves i, so it must return a larger index each
        // time or the loop would not end. For "हिन्दी" it goes 0, 2, 6.
        for (int i = 0; i < text.Length;) walked.Add(i = m.NextStop(text, i, false));
        Assert.Equal(stops, walked);
        var back = new List<int> { text.Length };
        for (int i = text.Length; i > 0;) back.Add(i = m.PreviousStop(text, i, false));
        // The backward walk starts at the end of the text and collects stops in falling order,
        // hence the reversed expectation.
        Assert.Equal(stops.Reverse(), back);

        Assert.Equal(shaped.Glyphs.Sum(g => g.Advance), shaped.Advance, 4);
        Assert.Equal(shaped.Advance * 40, m.Measure(text, 40), 3);
        Assert.True(shaped.Advance > 0);
    }

    [Fact]
    public void Conjuncts_are_shaped_into_fewer_glyphs_in_the_devanagari_face_and_latin_stays_in_its_own()
    {
        using var shaper = Shaper();
        var ksi = shaper.Shape("क्षि", false);
        Assert.All(ksi.Glyphs, g => Assert.Equal(HarfBuzzShaper.DevanagariRegular, g.Face));
        Assert.True(ksi.Glyphs.Length < 4, "क्ष is one glyph, not a consonant, a virama and a consonant");
        var mixed = shaper.Shape("₹500 जीतें", true);
        // ₹, 5, 0, 0 and the space give one Latin glyph each, so the first five glyphs are the
        // Latin part and the rest must come from the Devanagari face.
        Assert.Equal([HarfBuzzShaper.LatinBold], mixed.Glyphs.Take(5).Select(g => g.Face).Distinct());
        Assert.Equal([HarfBuzzShaper.DevanagariBold], mixed.Glyphs.Skip(5).Select(g => g.Face).Distinct());
    }

    [Theory]
    [InlineData("0123456789")]
    [InlineData("₹1,00,000.50")]
    public void Latin_text_without_kerning_measures_as_the_atlas_always_advanced_it(string text)
    {
        using var shaper = Shaper();
        var m = new ShapedTextMeasurer(shaper);
        // The Latin atlas advances each glyph by its whole pixels at the atlas size, the size
        // being the height from descender to ascender.
        var file = FontFile.Read(Path.Combine(Folder, FontSet.RegularFile))!;
        using var blob = HarfBuzzSharp.Blob.FromFile(Path.Combine(Folder, FontSet.RegularFile));
        using var face = new HarfBuzzSharp.Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        float atlasPixels = 0;
        foreach (char c in text)
        {
            Assert.True(font.TryGetNominalGlyph(c, out uint glyph));
            // Rounding down happens per glyph, before summing; flooring the total would give a
            // wider text. The cast keeps the division in floating point, so the fraction is still
            // there for Floor to drop.
            atlasPixels += MathF.Floor(font.GetHorizontalGlyphAdvance(glyph) * (float)FontSet.BaseSize / (file.Ascender - file.Descender));
        }
        Assert.Equal(atlasPixels / FontSet.BaseSize * 40, m.Measure(text, 40), 3);
    }

    [Theory]
    [InlineData("हिन्दीहिन्दीहिन्दी क्षितिज")]
    [InlineData("धर्मक्षेत्रे कुरुक्षेत्रे")]
    public void A_line_cut_inside_a_long_word_falls_between_clusters(string text)
    {
        using var shaper = Shaper();
        var m = new ShapedTextMeasurer(shaper);
        var (_, node) = Scene(m);
        var box = node.CreateChild("Box");
        // The box is narrower than a single "हिन्दी", so breaking at spaces alone cannot make the
        // text fit and the layout has to cut inside words.
        box.Size = new System.Numerics.Vector2(m.Measure("हिन्दी", 40) * 0.8f, 2000);
        var label = box.AddComponent(new Text { Content = text, FontSize = 40, Wrap = true });
        var runs = label.Layout.Runs;
        Assert.True(runs.Count > 2, "the text is cut into several lines");
        // Spaces are removed from both sides, so a space dropped at a line break does not count as
        // lost text.
        Assert.Equal(text.Replace(" ", ""), string.Concat(runs.Select(x => x.Text)).Replace(" ", ""));
        var whole = shaper.Shape(text, false);
        int at = 0;
        foreach (var run in runs)
        {
            // Searching from the end of the previous run matches repeated pieces to their own
            // occurrence and skips dropped spaces. The ordinal search compares code units, without
            // culture rules for combining signs.
            at = text.IndexOf(run.Text, at, StringComparison.Ordinal);
            Assert.True(whole.IsStop(at) && whole.IsStop(at + run.Text.Length), $"\"{run.Text}\" is cut inside a cluster");
            Assert.Equal(m.Measure(run.Text, 40), shaper.Shape(run.Text, false).Advance * 40, 3);
            at += run.Text.Length;
        }
    }

    [Fact]
    public void The_caret_selection_and_deletion_of_an_input_field_step_over_whole_clusters()
    {
        using var shaper = Shaper();
        var (host, root) = Scene(new ShapedTextMeasurer(shaper));
        var field = Ui.Input(root, "", name: "Field");
        field.Node.Anchor(0.5f, 0.3f);
        host.Step();
        host.Tap(field.Node);
        host.Type("क्षिर्म");
        // The typed text is two clusters of 4 and 3 code units, so the stops are 0, 4 and 7.
        Assert.Equal(7, field.CaretPosition);
        host.Press(Keys.Left);
        Assert.Equal(4, field.CaretPosition); // before र्म, not between its reph and म
        host.Press(Keys.Left);
        Assert.Equal(0, field.CaretPosition);
        host.Press(Keys.Right);
        Assert.Equal(4, field.CaretPosition);
        field.CaretPosition = 2; // inside क्षि: put back on an edge
        Assert.Contains(field.CaretPosition, new[] { 0, 4 });
        host.Press(Keys.End);
        // One Backspace at 7 removes the whole second cluster, all three code units.
        host.Press(Keys.Backspace);
        Assert.Equal("क्षि", field.Text);
        host.Press(Keys.SelectAll);
        Assert.Equal("क्षि", field.SelectedText);
    }

    private static (HeadlessHost Host, Node Root) Scene(ITextMeasurer measurer)
    {
        var host = new HeadlessHost(text: measurer);
        host.Game.Scenes.Register("Test", _ => { });
        host.Load("Test");
        return (host, host.Game.Scenes.Root!);
    }
}
