namespace Velmora.Engine.Shaping;

/// <summary>One glyph of a shaped text: which face it comes from, its glyph id in that face,
/// where it sits relative to the pen (y up) and how far it moves the pen, all in units of the
/// font size; <see cref="Cluster"/> is the index in the text of the first character it stands for.</summary>
public readonly record struct ShapedGlyph(int Face, int Glyph, float X, float Y, float Advance, int Cluster);

/// <summary>
/// A line of text after shaping: its glyphs in drawing order, its advance (at font size 1) and
/// the places a caret or a line break may stand. Those are the edges of the shaper's clusters,
/// so a conjunct, a vowel sign and its consonant, or a surrogate pair are never split.
/// </summary>
public sealed class ShapedText
{
    private readonly bool[] _stops;

    public ShapedText(ShapedGlyph[] glyphs, float advance, bool[] stops)
    {
        Glyphs = glyphs;
        Advance = advance;
        _stops = stops;
    }

    public ShapedGlyph[] Glyphs { get; }
    /// <summary>Width at font size 1: the sum of the glyph advances.</summary>
    public float Advance { get; }
    /// <summary>Length of the text that was shaped.</summary>
    public int Length => _stops.Length - 1;

    /// <summary>Whether a caret may stand before the character at <paramref name="index"/> (the
    /// start and the end always qualify).</summary>
    public bool IsStop(int index) => index <= 0 || index >= Length || _stops[index];

    /// <summary>The next caret place after <paramref name="index"/>.</summary>
    public int NextStop(int index)
    {
        int i = Math.Max(0, index) + 1;
        while (i < Length && !_stops[i]) i++;
        return Math.Min(i, Length);
    }

    /// <summary>The caret place before <paramref name="index"/>.</summary>
    public int PreviousStop(int index)
    {
        int i = Math.Min(Length, index) - 1;
        while (i > 0 && !_stops[i]) i--;
        return Math.Max(i, 0);
    }
}

/// <summary>Shapes text into positioned glyphs in the game's faces (a text can mix faces: each
/// character is set in the first face that has it). Results are kept per text and face, and
/// scale with the font size, so a steady frame shapes nothing.</summary>
public interface ITextShaper
{
    /// <summary>The shaped form of one line (no line breaks) in the regular or bold faces.</summary>
    ShapedText Shape(ReadOnlySpan<char> line, bool bold);
}
