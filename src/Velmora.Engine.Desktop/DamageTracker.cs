using Velmora.Engine;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Finds the part of the window a frame changed: the commands of this frame and the last one
/// are compared place by place (by <see cref="DrawList.HashOf"/>), and the region is the union
/// of where the changed ones drew before and draw now. A frame whose commands cannot be
/// matched that way (a different number of them, a clip that moved) changed everything.
/// </summary>
public sealed class DamageTracker
{
    private ulong[] _hashes = new ulong[256], _lastHashes = new ulong[256];
    private Rect[] _bounds = new Rect[256], _lastBounds = new Rect[256];
    private int _count, _lastCount = -1;

    /// <summary>Forgets the last frame, so the next one counts as changed everywhere.</summary>
    public void Reset() => _lastCount = -1;

    /// <summary>
    /// Records the frame and returns the changed region in window pixels, or null when the
    /// whole window must be drawn. <paramref name="boundsOf"/> gives a command's bounds in window
    /// pixels (it may cover more than the command draws, never less).
    /// </summary>
    public Rect? Track(DrawList list, Func<DrawCommand, Rect> boundsOf)
    {
        var commands = list.Commands;
        _count = commands.Length;
        if (_hashes.Length < _count)
        {
            int size = Math.Max(_count, _hashes.Length * 2);
            Array.Resize(ref _hashes, size);
            Array.Resize(ref _bounds, size);
        }
        bool comparable = _lastCount == _count;
        bool all = !comparable;
        Rect damage = default;
        bool any = false;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var c = ref commands[i];
            ulong h = DrawList.HashOf(c);
            _hashes[i] = h;
            bool clip = c.Kind is DrawKind.PushClip or DrawKind.PopClip;
            _bounds[i] = clip ? default : boundsOf(c);
            if (all || h == _lastHashes[i]) continue;
            if (clip) { all = true; continue; }
            damage = any ? Union(damage, Union(_bounds[i], _lastBounds[i])) : Union(_bounds[i], _lastBounds[i]);
            any = true;
        }
        (_hashes, _lastHashes) = (_lastHashes, _hashes);
        (_bounds, _lastBounds) = (_lastBounds, _bounds);
        _lastCount = _count;
        if (all) return null;
        return any ? damage : new Rect(0, 0, 0, 0);
    }

    public static Rect Union(Rect a, Rect b)
    {
        if (a.Width <= 0 || a.Height <= 0) return b;
        if (b.Width <= 0 || b.Height <= 0) return a;
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.Right, b.Right), y1 = MathF.Max(a.Bottom, b.Bottom);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
