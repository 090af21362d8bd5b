using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// Where a caret may stand in an input field's text: at the edges of character clusters, as the text is shaped, so
/// that the caret, a selection's ends and a deletion never fall inside a conjunct or between a letter and its signs.
/// </summary>
internal static class CaretPlaces
{
    /// <summary>The caret place at <paramref name="i"/>, or the one before it when <paramref name="i"/> falls inside a cluster.</summary>
    public static int Snap(ITextMeasurer measurer, string text, int i, bool bold)
    {
        if (i <= 0 || i >= text.Length) return i;
        int before = measurer.PreviousStop(text, i, bold);
        return measurer.NextStop(text, before, bold) == i ? i : before;
    }

    /// <summary>The caret place nearest to <paramref name="x"/>, a distance from the start of the shown text.</summary>
    public static int Nearest(ITextMeasurer measurer, string text, string shown, bool masked, float x, float size, bool bold)
    {
        int best = 0;
        float bestDist = MathF.Abs(x);
        for (int i = 0; i < text.Length;)
        {
            i = measurer.NextStop(text, i, bold);
            float d = MathF.Abs(measurer.Measure(shown.AsSpan(0, ShownIndex(text, shown, masked, i)), size, bold) - x);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    /// <summary>Index in the shown text (the text, or its mask) for an index in the real text.</summary>
    public static int ShownIndex(string text, string shown, bool masked, int textIndex) =>
        masked ? InputFilter.CountChars(text, textIndex) : Math.Min(textIndex, shown.Length);
}
