using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>Measures text in the game's font. The desktop host measures with the real font;
/// the headless host uses fixed metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> at <paramref name="fontSize"/> canvas units.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize);
    /// <summary>Width of <paramref name="text"/> in the regular or the bold face (hosts with one face measure both alike).</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => Measure(text, fontSize);
    /// <summary>Height of one line at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
    /// <summary>The next place after <paramref name="index"/> where a caret or a line cut may
    /// stand: never inside a character cluster (a conjunct, a letter and its marks, a surrogate pair).</summary>
    int NextStop(ReadOnlySpan<char> text, int index, bool bold) => TextStops.NextElement(text, index);
    /// <summary>The place before <paramref name="index"/> where a caret may stand.</summary>
    int PreviousStop(ReadOnlySpan<char> text, int index, bool bold) => TextStops.PreviousElement(text, index);
}

/// <summary>Caret places by Unicode text element, for measurers that do not shape.</summary>
public static class TextStops
{
    public static int NextElement(ReadOnlySpan<char> text, int index)
    {
        if (index >= text.Length) return text.Length;
        return index + Math.Max(1, System.Globalization.StringInfo.GetNextTextElementLength(text[index..]));
    }

    public static int PreviousElement(ReadOnlySpan<char> text, int index)
    {
        int at = 0, before = 0;
        while (at < index && at < text.Length)
        {
            before = at;
            at = NextElement(text, at);
        }
        return before;
    }
}

/// <summary>Metrics for a host without a font: every glyph half as wide as the font size.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public float Measure(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>A run of text of one colour at a position inside the text's rectangle: the top-left
/// corner of its line box, measured from the rectangle's top-left corner. <see cref="Bold"/>
/// marks a run inside a bold tag (or of a bold text).</summary>
public readonly record struct TextRun(string Text, Vector2 Position, Color Color, float FontSize, bool Bold = false);

/// <summary>Text broken into positioned runs; built by the text control when its text, size or
/// rectangle changes, and drawn run by run. The layout itself and its <see cref="Version"/> tell
/// a frame's draw list apart from the last one without reading the runs.</summary>
public sealed class TextLayout
{
    /// <summary>Bumped whenever the runs are rebuilt.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public List<TextRun> Runs { get; } = new();
    /// <summary>The pictures drawn for icon characters (see <see cref="TextIcons"/>), in text order.</summary>
    public List<TextIconRun> Icons { get; } = new();
    /// <summary>The text without markup, as a reader sees it.</summary>
    public string PlainText { get; set; } = "";
    public bool Bold { get; set; }
}
