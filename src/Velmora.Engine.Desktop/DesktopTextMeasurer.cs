namespace Velmora.Engine.Desktop;

/// <summary>Measures text with the shipped font, glyph advance by glyph advance, exactly as the
/// renderer places glyphs. Lines are 1.2 times the font size, as in the headless metrics, and
/// the glyphs sit centred in that line box.</summary>
public sealed class DesktopTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public const float LineFactor = 1.2f;

    public float Measure(ReadOnlySpan<char> text, float fontSize) => fonts.Regular.Measure(text, fontSize);

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => fonts.For(bold).Measure(text, fontSize);

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
