using System.Text;
using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>
/// One loaded font: the glyph atlas on the GPU and, per code point, where its glyph sits in the
/// atlas and how far it advances. Text is measured and drawn from the same table, so a line
/// measured for layout is exactly as wide as the line drawn.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, int> _index = new();
    private readonly int _fallback;

    private FontFace(Font font, string name)
    {
        Font = font;
        Name = name;
        for (int i = 0; i < font.GlyphCount; i++) _index[font.Glyphs[i].Value] = i;
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    public Font Font { get; }
    public string Name { get; }
    public float BaseSize => Font.BaseSize;
    public int GlyphCount => Font.GlyphCount;

    /// <summary>Loads a TTF at <paramref name="baseSize"/> pixels with the given code points, with
    /// mipmaps so small text stays smooth. Needs an open window. Null (logged) when the file is
    /// missing or unreadable.</summary>
    public static FontFace? Load(string path, int baseSize, int[] codepoints, DeviceLog log)
    {
        if (!File.Exists(path))
        {
            log.Error("Font", $"font file not found: {path}");
            return null;
        }
        var font = LoadGlyphs(path, baseSize, codepoints);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            if (font.Glyphs != null) Raylib.UnloadFont(font);
            log.Error("Font", $"cannot load font {path}");
            return null;
        }
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return new FontFace(font, Path.GetFileName(path));
    }

    /// <summary>
    /// What the library's own font loading does, without what text drawn on the GPU never reads:
    /// the atlas goes up as one coverage channel instead of a white channel beside it (half the
    /// memory, the same pixels: <see cref="CoverageTexture"/>), and no copy of each glyph's
    /// picture stays in memory. Texture id 0 when the file could not be read.
    /// </summary>
    private static Font LoadGlyphs(string path, int baseSize, int[] codepoints)
    {
        var font = new Font { BaseSize = baseSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            font.Glyphs = Raylib.LoadFontData(data, file.Length, baseSize, points, codepoints.Length, FontType.Default);
        }
        if (font.Glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, baseSize, GlyphPadding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        font.Texture = CoverageTexture.Load(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>The space the library's font loading leaves around each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>The glyph drawn for a code point (the '?' glyph when the font lacks it).</summary>
    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;

    public GlyphInfo Glyph(int index) => Font.Glyphs[index];
    public Rectangle Source(int index) => Font.Recs[index];

    /// <summary>How far the pen moves after a glyph, at the base size.</summary>
    public float Advance(int index)
    {
        var g = Font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width;
    }

    /// <summary>Width of one line of text at <paramref name="fontSize"/> (line breaks are not expected here).</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0, widest = 0;
        int i = 0;
        while (i < text.Length)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0;
                continue;
            }
            width += Advance(GlyphIndex(cp));
        }
        return MathF.Max(widest, width) * fontSize / BaseSize;
    }

    /// <summary>Reads one code point (a surrogate pair counts as one; a lone surrogate as U+FFFD).</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) == System.Buffers.OperationStatus.Done)
        {
            i += used;
            return rune.Value;
        }
        i += Math.Max(1, used);
        return 0xFFFD;
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
