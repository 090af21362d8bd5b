using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The commands of one frame, in draw order once <see cref="Sort"/> ran. The buffer is reused
/// from frame to frame, so a steady scene builds its list without allocating.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private int _count;
    private int _sequence;

    public int Count => _count;
    public ReadOnlySpan<DrawCommand> Commands => new(_items, 0, _count);
    public ref DrawCommand this[int index] => ref _items[index];

    /// <summary>Set while the list is being built: the layer of the node being drawn.</summary>
    public int CurrentLayer { get; internal set; }

    public void Clear()
    {
        _count = 0;
        _sequence = 0;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[_count++];
        c = default;
        c.Kind = kind;
        c.Layer = CurrentLayer;
        c.Sequence = _sequence++;
        return ref c;
    }

    /// <summary>Adds a sprite (or a flat colour when <paramref name="sprite"/> is null).</summary>
    public ref DrawCommand AddSprite(in Matrix3x2 transform, Rect rect, Sprite? sprite, Color color)
    {
        ref var c = ref Add(DrawKind.Sprite);
        c.Transform = transform;
        c.Rect = rect;
        c.Sprite = sprite;
        c.Color = color;
        c.FillAmount = 1f;
        return ref c;
    }

    public ref DrawCommand AddText(in Matrix3x2 transform, Rect rect, TextLayout layout, Color tint)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Transform = transform;
        c.Rect = rect;
        c.Text = layout;
        c.Color = tint;
        return ref c;
    }

    public void PushClip(Rect canvasRect)
    {
        ref var c = ref Add(DrawKind.PushClip);
        c.Clip = canvasRect;
    }

    public void PopClip() => Add(DrawKind.PopClip);

    /// <summary>Orders the commands by layer, keeping graph order inside a layer.</summary>
    public void Sort()
    {
        // Commands are added in graph order, so a list whose layers never go down is already sorted.
        var span = new Span<DrawCommand>(_items, 0, _count);
        for (int i = 1; i < span.Length; i++)
        {
            if (span[i].Layer >= span[i - 1].Layer) continue;
            span.Sort(LayerThenSequence);
            return;
        }
    }

    // Cached: sorting with an IComparer makes a new delegate from it on every call.
    private static readonly Comparison<DrawCommand> LayerThenSequence = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Sequence.CompareTo(b.Sequence);
}
