using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Velmora.Engine.Desktop;

/// <summary>
/// GPU textures of the game's sprites: each sprite is uploaded once, again only when its
/// <see cref="Sprite.Version"/> changed, and unloaded when it has not been drawn for a while.
/// Textures carry mipmaps and are filtered trilinearly (a sprite painted at canvas size is
/// usually seen smaller in the window) and clamped at the edges.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    /// <summary>A texture not drawn for this many frames is unloaded.</summary>
    public const int IdleFrames = 600;

    private const int InitialCapacity = 256;

    // Entries are values and the tables start large enough for every screen's pictures, so a
    // picture seen for the first time (a search's bubble showing a new face) allocates nothing.
    private readonly Dictionary<Sprite, Entry> _textures = new(InitialCapacity, ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _stale = new(InitialCapacity);
    private long _frame;

    public int Count => _textures.Count;

    public Texture2D Get(Sprite sprite)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, sprite);
        if (!Unsafe.IsNullRef(ref e))
        {
            if (e.Version != sprite.Version)
            {
                fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(e.Texture, p);
                Raylib.GenTextureMipmaps(ref e.Texture);
                e.Version = sprite.Version;
            }
            e.LastUsed = _frame;
            return e.Texture;
        }
        Texture2D texture;
        fixed (byte* p = sprite.Pixels)
        {
            var image = new RlImage
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[sprite] = new Entry { Texture = texture, Version = sprite.Version, LastUsed = _frame };
        return texture;
    }

    /// <summary>
    /// Uploads the pictures of <paramref name="commands"/> not uploaded yet, until <paramref name="budget"/>
    /// (stopwatch ticks) has passed (at least one each call); false while some are left for the next call.
    /// </summary>
    public bool UploadNew(ReadOnlySpan<DrawCommand> commands, long budget)
    {
        long start = Stopwatch.GetTimestamp();
        bool uploaded = false;
        foreach (ref readonly var c in commands)
        {
            if (c.Kind != DrawKind.Sprite || c.Sprite is not { } sprite || _textures.ContainsKey(sprite)) continue;
            if (uploaded && Stopwatch.GetTimestamp() - start > budget) return false;
            Get(sprite);
            uploaded = true;
        }
        return true;
    }

    /// <summary>Called once per frame: unloads textures that have not been drawn lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (sprite, e) in _textures)
            if (_frame - e.LastUsed > IdleFrames) _stale.Add(sprite);
        foreach (var sprite in _stale)
        {
            Raylib.UnloadTexture(_textures[sprite].Texture);
            _textures.Remove(sprite);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
    }

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }
}
