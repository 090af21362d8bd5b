namespace Velmora.Engine;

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

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
