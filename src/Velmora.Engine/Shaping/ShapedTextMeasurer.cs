using Velmora.Engine.Rendering;

namespace Velmora.Engine.Shaping;

/// <summary>Measures text by its shaped advance, exactly as the renderer places the shaped
/// glyphs. Lines are 1.2 times the font size, as in the headless metrics; caret places and
/// line cuts come from the shaper's clusters.</summary>
public sealed class ShapedTextMeasurer(ITextShaper shaper) : ITextMeasurer
{
    public const float LineFactor = 1.2f;

    public ITextShaper Shaper => shaper;

    public float Measure(ReadOnlySpan<char> text, float fontSize) => Measure(text, fontSize, false);

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float widest = 0;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            widest = MathF.Max(widest, shaper.Shape(line, bold).Advance);
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
        return widest * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineFactor;

    public int NextStop(ReadOnlySpan<char> text, int index, bool bold)
    {
        if (index >= text.Length) return text.Length;
        var line = LineAround(text, index, out int start);
        if (index - start >= line.Length) return index + 1; // at the line break itself
        return start + shaper.Shape(line, bold).NextStop(index - start);
    }

    public int PreviousStop(ReadOnlySpan<char> text, int index, bool bold)
    {
        if (index <= 0) return 0;
        var line = LineAround(text, index - 1, out int start);
        if (index - 1 - start >= line.Length) return index - 1;
        return start + shaper.Shape(line, bold).PreviousStop(index - start);
    }

    private static ReadOnlySpan<char> LineAround(ReadOnlySpan<char> text, int index, out int start)
    {
        start = text[..index].LastIndexOf('\n') + 1;
        int end = text[start..].IndexOf('\n');
        return end < 0 ? text[start..] : text.Slice(start, end);
    }
}
