namespace Velmora.Engine.Rendering;

/// <summary>
/// A picture in memory: straight (not premultiplied) RGBA pixels, row by row from the top.
/// Sprites are made in code (see the painter) or decoded from files; the renderer uploads each
/// one once and keeps it for as long as it is drawn.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Nine-slice borders in pixels (left, top, right, bottom); zero stretches the whole picture.</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; init; }

    /// <summary>Bumped when the pixels were changed in place, so the renderer uploads them again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>Every pixel is fully opaque (found once per version of the pixels): what such a
    /// picture covers need not be drawn under it.</summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaqueVersion == Version) return _opaque;
            bool opaque = true;
            var pixels = Pixels;
            for (int i = 3; i < pixels.Length; i += 4)
            {
                if (pixels[i] != 255) { opaque = false; break; }
            }
            _opaque = opaque;
            _opaqueVersion = Version;
            return opaque;
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
