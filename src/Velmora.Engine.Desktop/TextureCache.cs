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

    // Entries are values: a sprite uploaded again (one shown now and then, as the search's
    // avatars are, outlives its texture) costs the game's thread no allocation.
    private readonly Dictionary<Sprite, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _stale = new();
    private readonly ITextureUploads _gpu;
    private long _frame;

    public TextureCache() : this(RaylibUploads.Instance)
    {
    }

    internal TextureCache(ITextureUploads gpu) => _gpu = gpu;

    public int Count => _textures.Count;

    public Texture2D Get(Sprite sprite)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, sprite);
        if (!Unsafe.IsNullRef(ref e))
        {
            if (e.Version != sprite.Version)
            {
                e.Texture = _gpu.Update(e.Texture, sprite);
                e.Version = sprite.Version;
            }
            e.LastUsed = _frame;
            return e.Texture;
        }
        var texture = _gpu.Load(sprite);
        _textures[sprite] = new Entry { Texture = texture, Version = sprite.Version, LastUsed = _frame };
        return texture;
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
            _gpu.Unload(_textures[sprite].Texture);
            _textures.Remove(sprite);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) _gpu.Unload(e.Texture);
        _textures.Clear();
    }

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    /// <summary>The library's uploads: pixels to a mipmapped, trilinear, clamped texture.</summary>
    private sealed class RaylibUploads : ITextureUploads
    {
        public static readonly RaylibUploads Instance = new();

        public Texture2D Load(Sprite sprite)
        {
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
            return texture;
        }

        public Texture2D Update(Texture2D texture, Sprite sprite)
        {
            fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(texture, p);
            Raylib.GenTextureMipmaps(ref texture);
            return texture;
        }

        public void Unload(Texture2D texture) => Raylib.UnloadTexture(texture);
    }
}
