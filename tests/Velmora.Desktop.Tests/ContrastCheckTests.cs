/*
 * Tests the stages of a contrast report. TextPlacement turns a frame's draw list into text boxes
 * in window pixels, ContrastCheck compares a text's colour with the picture's pixels around its
 * box, and TourContrast writes the findings to a report file. The pictures are painted in memory
 * and written as PNG files, and the measuring test reads its picture back, so the file format
 * takes part in the check. Each test instance has its own temporary folder, made in the
 * constructor and deleted in Dispose.
 */
using System.Numerics;
using Velmora.Desktop;
using Velmora.Engine;
using Velmora.Engine.Desktop;

namespace Velmora.Desktop.Tests;

/// <summary>The tour's contrast check: texts against a real PNG file's pixels around their boxes.</summary>
public sealed class ContrastCheckTests : IDisposable
{
    private const int W = 200, H = 120;
    private static readonly Color Purple = new(0x2A, 0x17, 0x4D);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-contrast-" + Guid.NewGuid().ToString("N"));

    public ContrastCheckTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A purple picture with, inside the box (40,40)-(160,80), glyph pixels of
    /// <paramref name="ink"/> (a stripe), as the text would leave them.</summary>
    private string Picture(Color ink)
    {
        var rgba = new byte[W * H * 4];
        for (int p = 0; p < W * H; p++)
        {
            // Pixels lie row after row. Index 11060 gives x = 60 and y = 55, the first ink pixel,
            // and its four bytes start at 44240.
            int x = p % W, y = p / W;
            // The stripe leaves 20 purple pixels at the left and right of the box and 15 above and
            // below, so the background can still be told from the ink.
            var c = x >= 60 && x < 140 && y >= 55 && y < 65 ? ink : Purple;
            (rgba[p * 4], rgba[p * 4 + 1], rgba[p * 4 + 2], rgba[p * 4 + 3]) = (c.R, c.G, c.B, 255);
        }
        var path = Path.Combine(_folder, "shot.png");
        using (var f = File.Create(path)) PngWriter.Write(f, rgba, W, H, bottomUp: false);
        return path;
    }

    /// <summary>
    /// Size and weight choose the threshold: 8E7CB0 fails at 24 and passes at 60 bold over the same
    /// pixels. In the last row the text is white but the stripe holds 402C60, so the text's own
    /// colour is not found. Such a text is marked covered and still counts as passing, so a reader
    /// of the results must look at both flags.
    /// </summary>
    [Theory]
    // text colour, font size, bold, ink left in the picture, passes, covered
    [InlineData("FFFFFF", 30f, false, "FFFFFF", true, false)]   // white on purple
    [InlineData("6A5A8A", 30f, false, "6A5A8A", false, false)]  // muted lavender on purple: about 2:1
    [InlineData("8E7CB0", 24f, false, "8E7CB0", false, false)]  // a caption colour: under 4.5:1
    [InlineData("8E7CB0", 60f, true, "8E7CB0", true, false)]    // the same colour large: 3:1 is enough
    [InlineData("FFFFFF", 30f, false, "402C60", true, true)]    // white text whose colour shows nowhere: covered
    public void Each_text_is_judged_against_the_pixels_around_its_box(string text, float size, bool bold, string ink, bool passes, bool covered)
    {
        Assert.True(Color.TryParseHex(text, out var colour));
        Assert.True(Color.TryParseHex(ink, out var left));
        var path = Picture(left);
        var (rgba, w, h) = PngReader.Read(path);
        Assert.Equal((W, H), (w, h));
        var placed = new PlacedText("Resend in 30s", colour, size, bold, 40, 40, 160, 80);
        var r = Assert.Single(ContrastCheck.Measure("shot.png", rgba, w, h, [placed]));
        Assert.Equal(Purple, r.Background);
        Assert.Equal(covered, r.Covered);
        Assert.Equal(passes, r.Passes);
        // A covered text's ratio is not compared. For the others it must agree to three decimals
        // with the ratio of the two exact colours, which shows that no ink was mixed into the
        // background.
        if (!covered) Assert.Equal(ContrastCheck.Ratio(colour, Purple), r.Ratio, 3);
    }

    /// <summary>
    /// The scale runs from 1 for equal colours to 21 for black on white, (1 + 0.05) / (0 + 0.05).
    /// Grey 777777 on white gives 4.48, which one decimal would round up to 4.5, so the comparison
    /// uses two.
    /// </summary>
    [Theory]
    [InlineData("FFFFFF", "000000", 21.0)]
    [InlineData("FFFFFF", "FFFFFF", 1.0)]
    [InlineData("777777", "FFFFFF", 4.48)]
    public void The_ratio_is_the_usual_relative_luminance_one(string a, string b, double ratio)
    {
        Color.TryParseHex(a, out var ca);
        Color.TryParseHex(b, out var cb);
        Assert.Equal(ratio, ContrastCheck.Ratio(ca, cb), 2);
    }

    [Fact]
    public void The_report_lists_the_exceptions_in_a_table_beside_the_pictures()
    {
        Assert.True(Color.TryParseHex("6A5A8A", out var dim));
        var path = Picture(dim);
        var texts = new List<PlacedText> { new("Resend in 30s", dim, 30f, false, 40, 40, 160, 80) };
        // Write returns a summary line and also leaves the report in the folder. The row in the
        // report names the picture by its file name, without the folder, and gives the text colour
        // and then the background found.
        var line = TourContrast.Write([(path, texts)], _folder, DeviceLog.Detached());
        var report = File.ReadAllText(Path.Combine(_folder, TourContrast.FileName));
        Assert.Contains("1 below their threshold", line);
        Assert.Contains("| shot.png | Resend in 30s | #6A5A8A | #2A174D |", report);
    }

    [Fact]
    public void Placed_texts_leave_out_clipped_runs_and_map_to_window_pixels()
    {
        var list = new DrawList();
        var layout = new TextLayout();
        layout.Runs.Add(new TextRun("Shown", Vector2.Zero, Color.White, 40f));
        list.AddText(Matrix3x2.CreateTranslation(100, 100), new Rect(0, 0, 400, 60), layout, Color.White);
        list.PushClip(new Rect(0, 0, 1080, 500));
        var hidden = new TextLayout();
        hidden.Runs.Add(new TextRun("Scrolled away", Vector2.Zero, Color.White, 40f));
        // This text sits at y = 900 while the clip in force ends at 500, so no part of it shows
        // and it must be missing from the result.
        list.AddText(Matrix3x2.CreateTranslation(100, 900), new Rect(0, 0, 400, 60), hidden, Color.White);
        list.PopClip();
        // The 1080 by 1920 design area fits a 540 by 960 window at exactly one half with no bars,
        // so positions and sizes are simply halved.
        var box = Letterbox.Fit(new Vector2(1080, 1920), new Vector2(540, 960));
        var placed = TextPlacement.Of(list, new FixedTextMeasurer(), new Vector2(1080, 1920), box);
        var t = Assert.Single(placed);
        Assert.Equal("Shown", t.Text);
        // The offset of 100 becomes 50. The box is that of the measured run, 100 by 48 units and
        // so 50 by 24 pixels, and not that of the 400 by 60 rectangle the text was given.
        Assert.Equal((50, 50, 50 + 50, 50 + 24), (t.X0, t.Y0, t.X1, t.Y1));
    }

    /// <summary>
    /// Place and alpha both count. The full-screen fill covers at alpha 184 but not at 10, and the
    /// 300 by 300 panel is opaque yet ends far from the text at (400, 1500).
    /// </summary>
    [Theory]
    // a fill drawn after the text: rect, alpha, covers
    [InlineData(0f, 0f, 1080f, 1920f, 184, true)]     // a veil over the screen
    [InlineData(0f, 0f, 1080f, 1920f, 10, false)]     // a nearly clear one
    [InlineData(0f, 0f, 300f, 300f, 255, false)]      // a panel beside the text
    public void A_text_under_a_later_veil_or_panel_is_covered(float x, float y, float w, float h, byte alpha, bool covered)
    {
        var list = new DrawList();
        var layout = new TextLayout();
        layout.Runs.Add(new TextRun("Pass & Play", Vector2.Zero, Color.White, 40f));
        list.AddText(Matrix3x2.CreateTranslation(400, 1500), new Rect(0, 0, 400, 60), layout, Color.White);
        // The fill has to be added after the text, since the list is painted in order and
        // something drawn earlier would lie behind the words.
        list.AddSprite(Matrix3x2.Identity, new Rect(x, y, w, h), null, new Color(8, 4, 20, alpha));
        var box = Letterbox.Fit(new Vector2(1080, 1920), new Vector2(540, 960));
        var t = Assert.Single(TextPlacement.Of(list, new FixedTextMeasurer(), new Vector2(1080, 1920), box));
        // A covered text stays in the list with its flag set, unlike a clipped one, which is left
        // out.
        Assert.Equal(covered, t.Covered);
    }
}
