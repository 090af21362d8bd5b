using System.Globalization;
using System.Text;

namespace Velmora.Engine.Desktop;

/// <summary>One text measured against the picture around it.</summary>
public readonly record struct ContrastResult(string Picture, PlacedText Text, Color Background, double Ratio, double Needed, bool Covered)
{
    public bool Passes => Covered || Ratio >= Needed;
}

/// <summary>
/// Measures every placed text of a picture against the picture's own pixels just around its
/// box (backgrounds are painted sprites, gradients and photos, so only the picture knows what
/// the text sits on). The background is the median colour of a ring a few pixels outside the
/// box; a text that a later panel or veil covers, or whose colour shows nowhere inside its box,
/// is counted as covered (a popup or an overlay lies over it) and not judged. Large text (28 canvas units and more, 22 bold: about
/// 18 and 14 points on a phone of 1080 pixels) and faded text (drawn at under three quarters
/// opacity, as disabled controls are) need 3:1, every other text 4.5:1.
/// </summary>
public static class ContrastCheck
{
    public const double Normal = 4.5, Large = 3.0;
    public const float LargeSize = 28f, LargeBoldSize = 22f;
    private const int Gap = 2, Ring = 4;

    public static double Needed(in PlacedText t) =>
        t.FontSize >= LargeSize || (t.Bold && t.FontSize >= LargeBoldSize) || t.Color.A < 191 ? Large : Normal;

    public static List<ContrastResult> Measure(string picture, byte[] rgba, int width, int height, IEnumerable<PlacedText> texts)
    {
        var results = new List<ContrastResult>();
        var ring = new List<Color>();
        foreach (var t in texts)
        {
            int x0 = Math.Max(0, t.X0), y0 = Math.Max(0, t.Y0), x1 = Math.Min(width, t.X1), y1 = Math.Min(height, t.Y1);
            if (x1 - x0 < 2 || y1 - y0 < 2) continue;
            ring.Clear();
            for (int y = t.Y0 - Gap - Ring; y < t.Y1 + Gap + Ring; y++)
            for (int x = t.X0 - Gap - Ring; x < t.X1 + Gap + Ring; x++)
            {
                if (x < 0 || y < 0 || x >= width || y >= height) continue;
                bool inner = x >= t.X0 - Gap && x < t.X1 + Gap && y >= t.Y0 - Gap && y < t.Y1 + Gap;
                if (!inner) ring.Add(At(rgba, width, x, y));
            }
            if (ring.Count == 0) continue;
            var background = Median(ring);
            var drawn = Blend(t.Color, background);
            bool covered = t.Covered || !ShowsInside(rgba, width, x0, y0, x1, y1, drawn);
            results.Add(new ContrastResult(picture, t, background, Ratio(drawn, background), Needed(t), covered));
        }
        return results;
    }

    /// <summary>The WCAG contrast ratio of two opaque colours, 1 to 21.</summary>
    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static double Luminance(Color c)
    {
        static double Lin(byte v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    /// <summary>The table of a tour's exceptions (and its totals) as Markdown.</summary>
    public static string Report(IReadOnlyList<ContrastResult> results)
    {
        var judged = results.Where(r => !r.Covered).ToList();
        var failing = judged.Where(r => !r.Passes).OrderBy(r => r.Picture, StringComparer.Ordinal).ThenBy(r => r.Ratio).ToList();
        var sb = new StringBuilder();
        sb.AppendLine("# Text contrast over the tour's pictures");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"{judged.Count} texts judged in {results.Select(r => r.Picture).Distinct().Count()} pictures ({results.Count - judged.Count} covered by a popup or overlay); {failing.Count} below their threshold (4.5:1, or 3:1 for large or faded text).");
        sb.AppendLine();
        if (failing.Count == 0) sb.AppendLine("No exceptions.");
        else
        {
            sb.AppendLine("| picture | text | colour | background | ratio | needed |");
            sb.AppendLine("|---|---|---|---|---|---|");
            foreach (var r in failing)
                sb.AppendLine(CultureInfo.InvariantCulture,
                    $"| {r.Picture} | {Cell(r.Text.Text)} | {Hex(r.Text.Color)} | {Hex(r.Background)} | {r.Ratio:0.00} | {r.Needed:0.0} |");
        }
        sb.AppendLine();
        sb.AppendLine("| picture | judged | covered | lowest ratio (text) |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var g in results.GroupBy(r => r.Picture).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var seen = g.Where(r => !r.Covered).OrderBy(r => r.Ratio).FirstOrDefault();
            string lowest = seen.Picture is null ? "" : string.Create(CultureInfo.InvariantCulture, $"{seen.Ratio:0.00} ({Cell(seen.Text.Text)})");
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {g.Key} | {g.Count(r => !r.Covered)} | {g.Count(r => r.Covered)} | {lowest} |");
        }
        return sb.ToString();
    }

    private static string Cell(string text)
    {
        var s = text.Replace('\n', ' ').Replace("|", "\\|", StringComparison.Ordinal);
        return s.Length > 40 ? s[..39] + "…" : s;
    }

    private static string Hex(Color c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}" + (c.A < 255 ? $"/{c.A * 100 / 255}%" : "");

    private static Color At(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color(rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private static Color Median(List<Color> colours)
    {
        colours.Sort((a, b) => Luminance(a).CompareTo(Luminance(b)));
        return colours[colours.Count / 2];
    }

    private static Color Blend(Color text, Color under) =>
        text.A == 255 ? text : Color.Lerp(under, text with { A = 255 }, text.Alpha) with { A = 255 };

    /// <summary>Whether some pixel inside the box is close to the text's drawn colour (glyph
    /// edges are blended, so the nearest of them is taken).</summary>
    private static bool ShowsInside(byte[] rgba, int width, int x0, int y0, int x1, int y1, Color drawn)
    {
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var p = At(rgba, width, x, y);
            if (Math.Abs(p.R - drawn.R) + Math.Abs(p.G - drawn.G) + Math.Abs(p.B - drawn.B) <= 60) return true;
        }
        return false;
    }
}
