using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>
/// The commands of one frame, in draw order once <see cref="Sort"/> ran. The buffer is reused
/// from frame to frame, so a steady scene builds its list without allocating. While the list is
/// built, every finished command is folded into a running hash; <see cref="Signature"/> is the
/// hash of the whole frame, so a host can tell a frame that would look like the last one
/// without keeping or comparing the commands.
/// </summary>
public sealed class DrawList
{
    private const ulong Seed = 0x243F6A8885A308D3UL;
    private DrawCommand[] _items = new DrawCommand[256];
    private int _count;
    private int _sequence;
    private ulong _hash = Seed;
    // Commands before this index are in the hash; the last one added may still be filled in.
    private int _folded;

    public int Count => _count;
    public ReadOnlySpan<DrawCommand> Commands => new(_items, 0, _count);
    public ref DrawCommand this[int index] => ref _items[index];

    /// <summary>Set while the list is being built: the layer of the node being drawn.</summary>
    public int CurrentLayer { get; internal set; }

    /// <summary>The hash of every command of the frame, taken when the list was finished
    /// (<see cref="Sort"/>). Equal signatures mean the frames draw the same.</summary>
    public ulong Signature { get; private set; }

    public void Clear()
    {
        _count = 0;
        _sequence = 0;
        _hash = Seed;
        _folded = 0;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        // The command before this one is complete now (callers fill in the one they were given).
        if (_folded < _count) FoldPending();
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

    /// <summary>Finishes the list: takes its <see cref="Signature"/>, then orders the commands by
    /// layer, keeping graph order inside a layer.</summary>
    public void Sort()
    {
        FoldPending();
        Signature = Finish(_hash, _count);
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

    private void FoldPending()
    {
        ulong h = _hash;
        for (; _folded < _count; _folded++) h = Fold(h, in _items[_folded]);
        _hash = h;
    }

    /// <summary>The hash of one command alone: equal for two commands that draw the same.</summary>
    public static ulong HashOf(in DrawCommand c) => Finish(Fold(Seed, c), 1);

    /// <summary>Everything the renderer reads from a command. Sprites and text layouts count by
    /// identity and version: their contents only change through a version bump.</summary>
    private static ulong Fold(ulong h, in DrawCommand c)
    {
        h = Mix(h, Pack((uint)c.Kind | (uint)c.Fill << 8 | (uint)c.FillOrigin << 16
            | (c.FillClockwise ? 1u << 24 : 0) | (c.PreserveAspect ? 1u << 25 : 0) | (c.Sliced ? 1u << 26 : 0), (uint)c.Layer));
        switch (c.Kind)
        {
            case DrawKind.PushClip:
                return Mix(Mix(h, Pack(c.Clip.X, c.Clip.Y)), Pack(c.Clip.Width, c.Clip.Height));
            case DrawKind.PopClip:
                return h;
        }
        var m = c.Transform;
        h = Mix(h, Pack(m.M11, m.M12));
        h = Mix(h, Pack(m.M21, m.M22));
        h = Mix(h, Pack(m.M31, m.M32));
        h = Mix(h, Pack(c.Rect.X, c.Rect.Y));
        h = Mix(h, Pack(c.Rect.Width, c.Rect.Height));
        uint color = (uint)c.Color.R | (uint)c.Color.G << 8 | (uint)c.Color.B << 16 | (uint)c.Color.A << 24;
        h = Mix(h, Pack(color, BitConverter.SingleToUInt32Bits(c.FillAmount)));
        // Sprites and layouts count by identity (the object's own hash, never its contents).
        if (c.Sprite is { } s) h = Mix(h, Pack((uint)RuntimeHelpers.GetHashCode(s), (uint)s.Version));
        if (c.Text is { } t) h = Mix(h, Pack((uint)RuntimeHelpers.GetHashCode(t), (uint)t.Version) ^ 0x5555_5555_0000_0000UL);
        return h;
    }

    private static ulong Pack(uint a, uint b) => (ulong)a << 32 | b;
    private static ulong Pack(float a, float b) => Pack(BitConverter.SingleToUInt32Bits(a), BitConverter.SingleToUInt32Bits(b));

    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v * 0x9E3779B97F4A7C15UL;
        return BitOperations.RotateLeft(h, 29) * 0xBF58476D1CE4E5B9UL;
    }

    private static ulong Finish(ulong h, int count)
    {
        h ^= (ulong)count;
        h ^= h >> 31;
        h *= 0x94D049BB133111EBUL;
        return h ^ (h >> 29);
    }
}
