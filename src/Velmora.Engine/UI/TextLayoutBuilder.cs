using System.Numerics;

namespace Velmora.Engine;

/// <summary>What a text looks like: everything that decides its layout.</summary>
internal struct TextStyle
{
    public float FontSize;
    public float LineSpacing;
    public Vector2 Size;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool Bold;
    public Color Color;
}

/// <summary>
/// Breaks plain text with coloured spans into lines (at explicit line breaks, and at spaces
/// when wrapping to the width; a word wider than the line is cut between characters) and
/// places one run per colour per line.
/// </summary>
internal sealed class TextLayoutBuilder
{
    private readonly List<(int Start, int End)> _lines = new();

    /// <summary>Lays out without making runs; returns the widest line and the total height.</summary>
    public Vector2 Measure(string plain, in TextStyle style, ITextMeasurer m)
    {
        BreakLines(plain, style, m);
        return Extent(plain, style, m);
    }

    public Vector2 Build(TextLayout layout, string plain, List<RichSpan> spans, in TextStyle style, ITextMeasurer m)
    {
        layout.Runs.Clear();
        layout.PlainText = plain;
        layout.Bold = style.Bold;
        BreakLines(plain, style, m);
        var extent = Extent(plain, style, m);
        float lineHeight = m.LineHeight(style.FontSize) * style.LineSpacing;
        float top = (style.Size.Y - extent.Y) * style.Alignment.Vertical();
        float h = style.Alignment.Horizontal();
        int spanIndex = 0;
        for (int li = 0; li < _lines.Count; li++)
        {
            var (start, end) = _lines[li];
            if (end <= start) continue;
            float width = m.Measure(plain.AsSpan(start, end - start), style.FontSize);
            float x = (style.Size.X - width) * h;
            float y = top + li * lineHeight;
            while (spanIndex < spans.Count && spans[spanIndex].Start + spans[spanIndex].Length <= start) spanIndex++;
            for (int si = spanIndex; si < spans.Count && spans[si].Start < end; si++)
            {
                var sp = spans[si];
                int a = Math.Max(start, sp.Start), b = Math.Min(end, sp.Start + sp.Length);
                if (b <= a) continue;
                float dx = a > start ? m.Measure(plain.AsSpan(start, a - start), style.FontSize) : 0f;
                layout.Runs.Add(new TextRun(plain.Substring(a, b - a), new Vector2(x + dx, y), sp.Color ?? style.Color, style.FontSize, style.Bold || sp.Bold));
            }
        }
        return extent;
    }

    private Vector2 Extent(string plain, in TextStyle style, ITextMeasurer m)
    {
        float widest = 0;
        foreach (var (s, e) in _lines)
            if (e > s) widest = MathF.Max(widest, m.Measure(plain.AsSpan(s, e - s), style.FontSize));
        float lineHeight = m.LineHeight(style.FontSize) * style.LineSpacing;
        return new Vector2(widest, _lines.Count * lineHeight);
    }

    private void BreakLines(string text, in TextStyle style, ITextMeasurer m)
    {
        _lines.Clear();
        float max = style.Wrap ? MathF.Max(1f, style.Size.X) : float.PositiveInfinity;
        int p = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', p);
            int pe = nl < 0 ? text.Length : nl;
            int pEnd = pe > p && text[pe - 1] == '\r' ? pe - 1 : pe;
            BreakParagraph(text, p, pEnd, max, style.FontSize, m);
            if (nl < 0) break;
            p = nl + 1;
        }
    }

    private void BreakParagraph(string t, int ps, int pe, float max, float size, ITextMeasurer m)
    {
        int lineStart = ps, lineEnd = ps, i = ps;
        bool infinite = float.IsPositiveInfinity(max);
        if (infinite) { _lines.Add((ps, pe)); return; }
        while (i < pe)
        {
            int j = i;
            while (j < pe && t[j] == ' ') j++;
            int k = j;
            while (k < pe && t[k] != ' ') k++;
            if (j == k) break; // only spaces left: they hang at the line end
            if (m.Measure(t.AsSpan(lineStart, k - lineStart), size) <= max)
            {
                lineEnd = k;
                i = k;
                continue;
            }
            if (lineEnd > lineStart)
            {
                _lines.Add((lineStart, lineEnd));
                lineStart = lineEnd = i = j;
                continue;
            }
            // A single word wider than the line: cut it between characters.
            int cut = j + CharLength(t, j);
            while (cut < k)
            {
                int next = cut + CharLength(t, cut);
                if (m.Measure(t.AsSpan(j, next - j), size) > max) break;
                cut = next;
            }
            _lines.Add((j, cut));
            lineStart = lineEnd = i = cut;
        }
        _lines.Add((lineStart, lineEnd));
    }

    private static int CharLength(string t, int i) =>
        i + 1 < t.Length && char.IsHighSurrogate(t[i]) && char.IsLowSurrogate(t[i + 1]) ? 2 : 1;
}
