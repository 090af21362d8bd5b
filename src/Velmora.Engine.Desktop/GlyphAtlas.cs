using System.Numerics;
using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Glyph pictures by face and glyph id, drawn from the glyphs' own outlines the first time a
/// shaped text needs them (conjuncts, half forms and stacked signs have no code point a font
/// loader could ask for) and packed row by row into atlas pages on the GPU, with the same
/// padding and mipmapped filtering as the Latin atlas. A page gets its mipmaps again once per
/// line that added glyphs to it; a steady frame finds every glyph and touches nothing.
/// </summary>
public sealed unsafe class GlyphAtlas(HarfBuzzShaper shaper, DeviceLog log) : IDisposable
{
    public const int PageSize = 1024;
    public const int Padding = 4;

    /// <summary>Where a glyph sits in its page and, in atlas pixels, its box relative to the pen
    /// on the baseline (<see cref="Top"/> is above the baseline). An empty glyph has width 0.</summary>
    public readonly record struct Entry(int Page, Rectangle Source, int Left, int Top);

    private readonly Dictionary<(int Face, int Glyph), Entry> _entries = new();
    private readonly List<Texture2D> _pages = new();
    private readonly List<bool> _dirty = new();
    private readonly List<(Vector2 A, Vector2 B)> _lines = new();
    private readonly GlyphRaster _raster = new();
    private byte[] _coverage = [];
    private byte[] _upload = [];
    private bool _twoChannels;
    private int _x, _y, _rowHeight;

    public Texture2D Page(int index) => _pages[index];
    public int PageCount => _pages.Count;

    public Entry Get(int face, int glyph)
    {
        if (_entries.TryGetValue((face, glyph), out var e)) return e;
        e = Render(face, glyph);
        _entries[(face, glyph)] = e;
        return e;
    }

    /// <summary>Gives the pages filled since the last call their mipmaps.</summary>
    public void Flush()
    {
        for (int i = 0; i < _pages.Count; i++)
        {
            if (!_dirty[i]) continue;
            _dirty[i] = false;
            var t = _pages[i];
            int mipmaps = t.Mipmaps;
            Rlgl.GenTextureMipmaps(t.Id, t.Width, t.Height, t.Format, &mipmaps);
            if (t.Mipmaps != mipmaps)
            {
                t.Mipmaps = mipmaps;
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                _pages[i] = t;
            }
        }
    }

    private Entry Render(int face, int glyph)
    {
        var file = shaper.Files[face];
        float scale = shaper.Unit(face) * shaper.AtlasSize; // atlas pixels per font unit
        file.Outline(glyph, 1f / scale, _lines);
        if (_lines.Count == 0) return default;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (a, b) in _lines)
        {
            minX = MathF.Min(minX, MathF.Min(a.X, b.X)); maxX = MathF.Max(maxX, MathF.Max(a.X, b.X));
            minY = MathF.Min(minY, MathF.Min(a.Y, b.Y)); maxY = MathF.Max(maxY, MathF.Max(a.Y, b.Y));
        }
        int left = (int)MathF.Floor(minX * scale) - Padding;
        int top = (int)MathF.Ceiling(maxY * scale) + Padding;
        // Rows of whole words: uploads then never depend on the pixel store's row alignment.
        int width = ((int)MathF.Ceiling(maxX * scale) + Padding - left + 1 + 3) & ~3;
        int height = top - ((int)MathF.Floor(minY * scale) - Padding) + 1;
        if (width > PageSize || height > PageSize) return default;
        for (int i = 0; i < _lines.Count; i++)
        {
            var (a, b) = _lines[i];
            _lines[i] = (new Vector2(a.X * scale - left, top - a.Y * scale), new Vector2(b.X * scale - left, top - b.Y * scale));
        }
        if (_coverage.Length < width * height) _coverage = new byte[width * height];
        _raster.Render(_lines, width, height, _coverage);
        if (!Place(width, height, out int page, out int x, out int y))
        {
            log.Error("Font", $"no room in the glyph atlas for glyph {glyph} of {file.Name}");
            return default;
        }
        Upload(page, x, y, width, height);
        // The entry's box leaves out the padding, as the Latin atlas's boxes do.
        return new Entry(page, new Rectangle(x + Padding, y + Padding, width - 2 * Padding, height - 2 * Padding), left + Padding, top - Padding);
    }

    private bool Place(int width, int height, out int page, out int x, out int y)
    {
        if (_pages.Count == 0 || _x + width > PageSize)
        {
            _x = 0;
            _y += _rowHeight;
            _rowHeight = 0;
        }
        if (_pages.Count == 0 || _y + height > PageSize)
        {
            var t = CoverageTexture.LoadBlank(PageSize, PageSize, out _twoChannels);
            if (t.Id == 0) { page = x = y = 0; return false; }
            _pages.Add(t);
            _dirty.Add(true);
            _x = _y = _rowHeight = 0;
        }
        page = _pages.Count - 1;
        x = _x;
        y = _y;
        _x += width;
        _rowHeight = Math.Max(_rowHeight, height);
        return true;
    }

    private void Upload(int page, int x, int y, int width, int height)
    {
        int n = width * height;
        byte[] data = _coverage;
        if (_twoChannels)
        {
            if (_upload.Length < 2 * n) _upload = new byte[2 * n];
            for (int i = 0; i < n; i++) { _upload[2 * i] = 255; _upload[2 * i + 1] = _coverage[i]; }
            data = _upload;
        }
        var t = _pages[page];
        fixed (byte* p = data) Rlgl.UpdateTexture(t.Id, x, y, width, height, t.Format, p);
        _dirty[page] = true;
    }

    public void Dispose()
    {
        foreach (var t in _pages) Raylib.UnloadTexture(t);
        _pages.Clear();
    }
}
