using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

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
/// when wrapping to the width; a word wider than the line is cut between character clusters,
/// never inside a conjunct) and
/// places one run per span per line. Widths are measured span by span in the regular or the
/// bold face, as each span is drawn. Icon characters take their icon's width and become
/// pictures of the layout instead of parts of a run.
/// </summary>
internal sealed class TextLayoutBuilder
{
    private readonly List<(int Start, int End)> _lines = new();
    private string _plain = "";
    private List<RichSpan> _spans = new();
    private TextStyle _style;
    private ITextMeasurer _m = null!;
    private TextIcons? _icons;

    /// <summary>Lays out without making runs; returns the widest line and the total height.</summary>
    public Vector2 Measure(string plain, List<RichSpan> spans, in TextStyle style, ITextMeasurer m, TextIcons? icons = null)
    {
        Begin(plain, spans, style, m, icons);
        BreakLines();
        return Extent();
    }

    public Vector2 Build(TextLayout layout, string plain, List<RichSpan> spans, in TextStyle style, ITextMeasurer m, TextIcons? icons = null)
    {
        Begin(plain, spans, style, m, icons);
        layout.Runs.Clear();
        layout.Icons.Clear();
        layout.MarkChanged();
        layout.PlainText = plain;
        layout.Bold = style.Bold;
        BreakLines();
        var extent = Extent();
        float lineHeight = LineHeight;
        float top = (style.Size.Y - extent.Y) * style.Alignment.Vertical();
        float h = style.Alignment.Horizontal();
        int spanIndex = 0;
        for (int li = 0; li < _lines.Count; li++)
        {
            var (start, end) = _lines[li];
            if (end <= start) continue;
            float x = (style.Size.X - Width(start, end)) * h;
            float y = top + li * lineHeight;
            while (spanIndex < spans.Count && spans[spanIndex].Start + spans[spanIndex].Length <= start) spanIndex++;
            for (int si = spanIndex; si < spans.Count && spans[si].Start < end; si++)
            {
                var sp = spans[si];
                int a = Math.Max(start, sp.Start), b = Math.Min(end, sp.Start + sp.Length);
                if (b <= a) continue;
                x = AddRuns(layout, a, b, x, y, sp.Color ?? style.Color, style.Bold || sp.Bold, lineHeight);
            }
        }
        return extent;
    }

    /// <summary>Places the text from <paramref name="a"/> to <paramref name="b"/> at x: runs of
    /// glyphs, and a picture for each icon character. Returns the x after it.</summary>
    private float AddRuns(TextLayout layout, int a, int b, float x, float y, Color color, bool bold, float lineHeight)
    {
        int from = a;
        for (int i = a; i <= b; i++)
        {
            bool icon = i < b && _icons is not null && _icons.TryGet(_plain[i], out _);
            if (i < b && !icon) continue;
            if (i > from)
            {
                layout.Runs.Add(new TextRun(_plain.Substring(from, i - from), new Vector2(x, y), color, _style.FontSize, bold));
                x += _m.Measure(_plain.AsSpan(from, i - from), _style.FontSize, bold);
            }
            if (icon && _icons!.TryGet(_plain[i], out var picture))
            {
                layout.Icons.Add(new TextIconRun(picture.Sprite, TextIcons.Square(picture, new Vector2(x, y), _style.FontSize, lineHeight)));
                x += picture.Advance * _style.FontSize;
            }
            from = i + 1;
        }
        return x;
    }

    private float LineHeight => _m.LineHeight(_style.FontSize) * _style.LineSpacing;

    private void Begin(string plain, List<RichSpan> spans, in TextStyle style, ITextMeasurer m, TextIcons? icons)
    {
        _plain = plain;
        _spans = spans;
        _style = style;
        _m = m;
        _icons = icons is { Count: > 0 } ? icons : null;
    }

    private float Piece(int a, int b, bool bold)
    {
        var text = _plain.AsSpan(a, b - a);
        if (_icons is null || !_icons.AnyIn(text)) return _m.Measure(text, _style.FontSize, bold);
        float width = 0;
        int from = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (!_icons.TryGet(text[i], out var icon)) continue;
            if (i > from) width += _m.Measure(text[from..i], _style.FontSize, bold);
            width += icon.Advance * _style.FontSize;
            from = i + 1;
        }
        if (from < text.Length) width += _m.Measure(text[from..], _style.FontSize, bold);
        return width;
    }

    /// <summary>Width of the text from <paramref name="start"/> to <paramref name="end"/>, span by span.</summary>
    private float Width(int start, int end)
    {
        if (end <= start) return 0;
        float w = 0;
        int covered = start;
        foreach (var sp in _spans)
        {
            int a = Math.Max(start, sp.Start), b = Math.Min(end, sp.Start + sp.Length);
            if (b <= a) continue;
            if (a > covered) w += Piece(covered, a, _style.Bold);
            w += Piece(a, b, _style.Bold || sp.Bold);
            covered = b;
            if (covered >= end) break;
        }
        if (covered < end) w += Piece(covered, end, _style.Bold);
        return w;
    }

    private Vector2 Extent()
    {
        float widest = 0;
        foreach (var (s, e) in _lines) widest = MathF.Max(widest, Width(s, e));
        return new Vector2(widest, _lines.Count * LineHeight);
    }

    private void BreakLines()
    {
        _lines.Clear();
        var text = _plain;
        // A text without a width (a node not sized yet) does not wrap.
        float max = _style.Wrap && _style.Size.X > 0 ? _style.Size.X : float.PositiveInfinity;
        int p = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', p);
            int pe = nl < 0 ? text.Length : nl;
            int pEnd = pe > p && text[pe - 1] == '\r' ? pe - 1 : pe;
            BreakParagraph(p, pEnd, max);
            if (nl < 0) break;
            p = nl + 1;
        }
    }

    private void BreakParagraph(int ps, int pe, float max)
    {
        var t = _plain;
        if (float.IsPositiveInfinity(max)) { _lines.Add((ps, pe)); return; }
        int lineStart = ps, lineEnd = ps, i = ps;
        while (i < pe)
        {
            int j = i;
            while (j < pe && t[j] == ' ') j++;
            int k = j;
            while (k < pe && t[k] != ' ') k++;
            if (j == k) break; // only spaces left: they hang at the line end
            if (Width(lineStart, k) <= max)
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
            // A single word wider than the line: cut it between character clusters.
            int cut = _m.NextStop(t, j, _style.Bold);
            while (cut < k)
            {
                int next = _m.NextStop(t, cut, _style.Bold);
                if (Width(j, next) > max) break;
                cut = next;
            }
            _lines.Add((j, cut));
            lineStart = lineEnd = i = cut;
        }
        _lines.Add((lineStart, lineEnd));
    }
}
