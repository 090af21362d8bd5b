using System.Numerics;

namespace Velmora.Engine.Desktop;

/// <summary>A run of text as a frame placed it: its words, its colour (alpha included), its size
/// in canvas units, whether it is bold, its line box in window pixels, and whether a panel or
/// a veil drawn after it lies over the whole box.</summary>
public readonly record struct PlacedText(string Text, Color Color, float FontSize, bool Bold, int X0, int Y0, int X1, int Y1, bool Covered = false);

/// <summary>Lists the text runs of a frame's draw list with their boxes in window pixels,
/// leaving out runs that are invisible or clipped away (a scrolled list's hidden rows), and
/// marking those that a later plain or sliced fill (an overlay, a popup's card) covers.</summary>
public static class TextPlacement
{
    public static List<PlacedText> Of(DrawList list, ITextMeasurer measurer, Vector2 canvas, Letterbox box)
    {
        var result = new List<PlacedText>();
        var at = new List<int>();
        var clips = new Dictionary<int, Stack<Rect>>();
        var commands = list.Commands;
        for (int index = 0; index < commands.Length; index++)
        {
            ref readonly var c = ref commands[index];
            if (c.Kind == DrawKind.PushClip)
            {
                if (!clips.TryGetValue(c.Layer, out var stack)) clips[c.Layer] = stack = new Stack<Rect>();
                stack.Push(c.Clip);
                continue;
            }
            if (c.Kind == DrawKind.PopClip)
            {
                if (clips.TryGetValue(c.Layer, out var stack) && stack.Count > 0) stack.Pop();
                continue;
            }
            if (c.Kind != DrawKind.Text || c.Text is not { } layout || c.Color.A == 0) continue;
            Rect? clip = clips.TryGetValue(c.Layer, out var s) && s.Count > 0 ? s.Peek() : null;
            foreach (var run in layout.Runs)
            {
                if (string.IsNullOrWhiteSpace(run.Text) || run.FontSize <= 0) continue;
                var colour = run.Color * c.Color;
                if (colour.A == 0) continue;
                bool bold = run.Bold || layout.Bold;
                float width = measurer.Measure(run.Text, run.FontSize, bold);
                int lines = 1 + run.Text.AsSpan().Count('\n');
                float x = c.Rect.X + run.Position.X, y = c.Rect.Y + run.Position.Y;
                var a = Vector2.Transform(new Vector2(x, y), c.Transform);
                var b = Vector2.Transform(new Vector2(x + width, y + lines * measurer.LineHeight(run.FontSize)), c.Transform);
                var min = Vector2.Min(a, b);
                var max = Vector2.Max(a, b);
                if (clip is { } r)
                {
                    var centre = (min + max) / 2;
                    if (centre.X < r.X || centre.X > r.Right || centre.Y < r.Y || centre.Y > r.Bottom) continue;
                }
                var w0 = box.CanvasToWindow(min);
                var w1 = box.CanvasToWindow(max);
                float scale = MathF.Abs(c.Transform.M22) > 0 ? MathF.Abs(c.Transform.M22) : 1f;
                result.Add(new PlacedText(run.Text, colour, run.FontSize * scale, bold,
                    (int)MathF.Floor(w0.X), (int)MathF.Floor(w0.Y), (int)MathF.Ceiling(w1.X), (int)MathF.Ceiling(w1.Y)));
                at.Add(index);
            }
        }
        for (int i = 0; i < result.Count; i++)
            if (CoveredAfter(commands, at[i], result[i], box)) result[i] = result[i] with { Covered = true };
        return result;
    }

    /// <summary>Whether a fill drawn after command <paramref name="index"/> (a plain colour or a
    /// sliced panel, a quarter opaque or more) spans the whole box of the text.</summary>
    private static bool CoveredAfter(ReadOnlySpan<DrawCommand> commands, int index, in PlacedText t, Letterbox box)
    {
        for (int k = index + 1; k < commands.Length; k++)
        {
            ref readonly var c = ref commands[k];
            if (c.Kind != DrawKind.Sprite || c.Color.A < 64 || (c.Sprite is not null && !c.Sliced)) continue;
            var a = box.CanvasToWindow(Vector2.Transform(new Vector2(c.Rect.X, c.Rect.Y), c.Transform));
            var b = box.CanvasToWindow(Vector2.Transform(new Vector2(c.Rect.Right, c.Rect.Bottom), c.Transform));
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            if (min.X <= t.X0 && min.Y <= t.Y0 && max.X >= t.X1 && max.Y >= t.Y1) return true;
        }
        return false;
    }
}
