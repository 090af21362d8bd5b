using Velmora.Engine;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Finds the part of the window a frame changed: the commands of this frame and the last one
/// are compared by <see cref="DrawList.HashOf"/>, the runs that are alike at the start and at
/// the end are set aside, and the region is the union of where the rest drew before and draws
/// now. So a moved piece, a blinking caret or a ring that appears changes only its own part of
/// the window. A clip that changed, or a first frame, changes everything.
/// </summary>
public sealed class DamageTracker
{
    private ulong[] _hashes = new ulong[256], _lastHashes = new ulong[256];
    private Rect[] _bounds = new Rect[256], _lastBounds = new Rect[256];
    private bool[] _clips = new bool[256], _lastClips = new bool[256];
    private int _lastCount = -1;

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
        int count = commands.Length;
        if (_hashes.Length < count)
        {
            int size = Math.Max(count, _hashes.Length * 2);
            Array.Resize(ref _hashes, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _clips, size);
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly var c = ref commands[i];
            _hashes[i] = DrawList.HashOf(c);
            _clips[i] = c.Kind is DrawKind.PushClip or DrawKind.PopClip;
            _bounds[i] = _clips[i] ? default : boundsOf(c);
        }
        Rect? result = _lastCount < 0 ? null : Compare(count);
        (_hashes, _lastHashes) = (_lastHashes, _hashes);
        (_bounds, _lastBounds) = (_lastBounds, _bounds);
        (_clips, _lastClips) = (_lastClips, _clips);
        _lastCount = count;
        return result;
    }

    private Rect? Compare(int count)
    {
        int last = _lastCount;
        int shorter = Math.Min(count, last);
        int head = 0;
        while (head < shorter && _hashes[head] == _lastHashes[head]) head++;
        int tail = 0;
        while (tail < shorter - head && _hashes[count - 1 - tail] == _lastHashes[last - 1 - tail]) tail++;
        var damage = new Rect(0, 0, 0, 0);
        for (int i = head; i < count - tail; i++)
        {
            if (_clips[i]) return null;
            damage = Union(damage, _bounds[i]);
        }
        for (int i = head; i < last - tail; i++)
        {
            if (_lastClips[i]) return null;
            damage = Union(damage, _lastBounds[i]);
        }
        return damage;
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
