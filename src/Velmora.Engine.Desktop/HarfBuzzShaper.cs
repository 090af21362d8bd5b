using System.Runtime.InteropServices;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Shapes text with HarfBuzz in the game's faces: the Latin face (regular and bold) and the
/// Devanagari face beside it. Each character is set in the Latin face when it has it, Devanagari
/// letters, signs and the joiners in the Devanagari face, so a line mixing both ("₹500 जीतें")
/// is cut into runs, each shaped in its own face. No window or GPU is needed: tests measure with
/// this same shaper.
/// <para>Sizes follow the Latin face as it has always been drawn: a font size is the height from
/// its descender to its ascender, and a Latin glyph the atlas holds advances by the whole pixels
/// it has at the atlas size (the kerning the shaper adds comes on top). The Devanagari face is
/// set a tenth larger than the Latin em: its letters hang from a head line near the Latin x-height,
/// and at the same em a Hindi word reads smaller than its English neighbours.</para>
/// </summary>
public sealed class HarfBuzzShaper : ITextShaper, IDisposable
{
    public const int LatinRegular = 0, LatinBold = 1, DevanagariRegular = 2, DevanagariBold = 3;
    /// <summary>Beyond this many kept results per face the cache starts again (texts typed into a
    /// field one letter at a time would otherwise pile up).</summary>
    private const int CacheLimit = 8192;
    private const float DevanagariScale = 1.1f;

    private readonly Face[] _faces;
    private readonly HbFont[] _fonts;
    private readonly Blob[] _blobs;
    private readonly float[] _unit;
    private readonly Dictionary<int, int>[] _atlasGlyphs;
    private readonly int[] _question;
    private readonly Dictionary<string, ShapedText>[] _cache = [new(), new()];
    private readonly Dictionary<string, ShapedText>.AlternateLookup<ReadOnlySpan<char>>[] _lookup;
    private readonly HbBuffer _buffer = new();
    private readonly List<ShapedGlyph> _glyphs = new();
    private readonly Feature[] _features = [];
    private readonly Language _hindi = new("hi");

    /// <param name="files">the faces in the order of <see cref="LatinRegular"/> to <see cref="DevanagariBold"/>.</param>
    /// <param name="atlasSize">the size the Latin atlas is rendered at.</param>
    /// <param name="atlasCodepoints">the characters the Latin atlas holds.</param>
    public HarfBuzzShaper(FontFile[] files, int atlasSize, int[] atlasCodepoints)
    {
        if (files.Length != 4) throw new ArgumentException("four faces expected", nameof(files));
        Files = files;
        _blobs = new Blob[4];
        _faces = new Face[4];
        _fonts = new HbFont[4];
        _unit = new float[4];
        _atlasGlyphs = new Dictionary<int, int>[4];
        _question = new int[4];
        var latin = files[LatinRegular];
        float em = latin.UnitsPerEm / (float)(latin.Ascender - latin.Descender);
        for (int i = 0; i < 4; i++)
        {
            var f = files[i];
            var handle = GCHandle.Alloc(f.Data, GCHandleType.Pinned);
            _blobs[i] = new Blob(handle.AddrOfPinnedObject(), f.Data.Length, MemoryMode.ReadOnly, () => handle.Free());
            _faces[i] = new Face(_blobs[i], 0);
            _fonts[i] = new HbFont(_faces[i]);
            _fonts[i].SetFunctionsOpenType();
            _unit[i] = i < DevanagariRegular ? 1f / (f.Ascender - f.Descender) : DevanagariScale * em / f.UnitsPerEm;
            _atlasGlyphs[i] = new();
            _question[i] = _fonts[i].TryGetNominalGlyph('?', out uint q) ? (int)q : 0;
        }
        AtlasSize = atlasSize;
        for (int i = LatinRegular; i <= LatinBold; i++)
            foreach (int cp in atlasCodepoints)
                if (_fonts[i].TryGetNominalGlyph(cp, out uint g)) _atlasGlyphs[i].TryAdd((int)g, cp);
        _lookup = [_cache[0].GetAlternateLookup<ReadOnlySpan<char>>(), _cache[1].GetAlternateLookup<ReadOnlySpan<char>>()];
    }

    public FontFile[] Files { get; }
    public int AtlasSize { get; }

    /// <summary>Loads the four faces from a folder; null (logged) when one cannot be read. A bold
    /// face that is missing falls back to its regular face.</summary>
    public static HarfBuzzShaper? Load(string folder, DeviceLog log, int atlasSize, int[] atlasCodepoints)
    {
        var regular = FontFile.Read(Path.Combine(folder, FontSet.RegularFile));
        var deva = FontFile.Read(Path.Combine(folder, FontSet.DevanagariRegularFile));
        if (regular is null || deva is null)
        {
            log.Error("Font", $"cannot read the faces in {folder}");
            return null;
        }
        var bold = FontFile.Read(Path.Combine(folder, FontSet.BoldFile)) ?? regular;
        var devaBold = FontFile.Read(Path.Combine(folder, FontSet.DevanagariBoldFile)) ?? deva;
        return new HarfBuzzShaper([regular, bold, deva, devaBold], atlasSize, atlasCodepoints);
    }

    /// <summary>Font units to font-size units for a face.</summary>
    public float Unit(int face) => _unit[face];

    /// <summary>Where the baseline sits below the top of the glyph box, at font size 1: the Latin
    /// ascender at the atlas size, in the whole pixels the atlas uses.</summary>
    public float Baseline => MathF.Floor(Files[LatinRegular].Ascender * _unit[LatinRegular] * AtlasSize) / AtlasSize;

    /// <summary>The character a Latin atlas glyph was loaded for; false for glyphs the atlas does
    /// not hold (those are drawn from their outlines).</summary>
    public bool AtlasCodepoint(int face, int glyph, out int codepoint) => _atlasGlyphs[face].TryGetValue(glyph, out codepoint);

    public ShapedText Shape(ReadOnlySpan<char> line, bool bold)
    {
        int style = bold ? 1 : 0;
        if (_lookup[style].TryGetValue(line, out var known)) return known;
        var shaped = ShapeNew(line, bold);
        if (_cache[style].Count >= CacheLimit) _cache[style].Clear();
        _lookup[style][line] = shaped;
        return shaped;
    }

    private ShapedText ShapeNew(ReadOnlySpan<char> line, bool bold)
    {
        _glyphs.Clear();
        var stops = new bool[line.Length + 1];
        stops[0] = stops[line.Length] = true;
        float pen = 0;
        int start = 0;
        while (start < line.Length)
        {
            bool deva = IsDevanagari(line, start, false);
            int end = start;
            while (end < line.Length && IsDevanagari(line, end, deva) == deva) end += CharLength(line, end);
            int face = (deva ? DevanagariRegular : LatinRegular) + (bold ? 1 : 0);
            pen = ShapeRun(line, start, end, face, deva, pen, stops);
            stops[end] = true;
            start = end;
        }
        JoinConjuncts(line, stops);
        return new ShapedText(_glyphs.ToArray(), pen, stops);
    }

    /// <summary>A consonant after a virama belongs to the same conjunct, also where the face draws
    /// the first consonant as a half form of its own glyph (and the shaper keeps two clusters):
    /// no caret or cut between them.</summary>
    private static void JoinConjuncts(ReadOnlySpan<char> line, bool[] stops)
    {
        for (int i = 1; i < line.Length; i++)
        {
            if (!IsConsonant(line[i])) continue;
            int j = i - 1;
            if (line[j] == '\u200D' && j > 0) j--; // a joiner asking for the half form
            if (line[j] == '\u094D') stops[i] = false;
        }
    }

    private static bool IsConsonant(char c) => c is >= '\u0915' and <= '\u0939' or >= '\u0958' and <= '\u095F' or >= '\u0978' and <= '\u097F';

    private float ShapeRun(ReadOnlySpan<char> line, int start, int end, int face, bool deva, float pen, bool[] stops)
    {
        var font = _fonts[face];
        float unit = _unit[face];
        _buffer.ClearContents();
        _buffer.AddUtf16(line, start, end - start);
        _buffer.ContentType = ContentType.Unicode;
        _buffer.Direction = Direction.LeftToRight;
        if (deva)
        {
            _buffer.Script = Script.Devanagari;
            _buffer.Language = _hindi;
        }
        else
        {
            _buffer.GuessSegmentProperties();
            _buffer.Direction = Direction.LeftToRight;
        }
        font.Shape(_buffer, _features);
        var infos = _buffer.GlyphInfos;
        var positions = _buffer.GlyphPositions;
        for (int i = 0; i < infos.Length; i++)
        {
            int glyph = (int)infos[i].Codepoint;
            int cluster = (int)infos[i].Cluster;
            var pos = positions[i];
            float advance = pos.XAdvance * unit;
            if (glyph == 0 && _question[face] != 0)
            {
                // A character no face has: the question mark, as the game always drew it.
                glyph = _question[face];
                advance = font.GetHorizontalGlyphAdvance((uint)glyph) * unit;
            }
            if (_atlasGlyphs[face].ContainsKey(glyph))
            {
                int nominal = font.GetHorizontalGlyphAdvance((uint)glyph);
                float whole = MathF.Floor(nominal * unit * AtlasSize) / AtlasSize;
                advance = whole + (pos.XAdvance - nominal) * unit;
            }
            _glyphs.Add(new ShapedGlyph(face, glyph, pen + pos.XOffset * unit, pos.YOffset * unit, advance, cluster));
            if (cluster >= 0 && cluster < stops.Length) stops[cluster] = true;
            pen += advance;
        }
        return pen;
    }

    /// <summary>Whether the character at <paramref name="i"/> belongs in the Devanagari face: its
    /// letters and signs, and the joiners, marks and variation selectors after them (which go with
    /// the letter before, <paramref name="previous"/>).</summary>
    private bool IsDevanagari(ReadOnlySpan<char> line, int i, bool previous)
    {
        int cp = i + 1 < line.Length && char.IsSurrogatePair(line[i], line[i + 1]) ? char.ConvertToUtf32(line[i], line[i + 1]) : line[i];
        if (cp is >= 0x0900 and <= 0x097F or >= 0xA8E0 and <= 0xA8FF or >= 0x1CD0 and <= 0x1CFF) return true;
        if (cp is 0x200C or 0x200D or (>= 0xFE00 and <= 0xFE0F) or 0x25CC) return previous;
        var category = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp);
        if (category is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark) return previous;
        if (_fonts[LatinRegular].TryGetNominalGlyph(cp, out _)) return false;
        return _fonts[DevanagariRegular].TryGetNominalGlyph(cp, out _);
    }

    private static int CharLength(ReadOnlySpan<char> s, int i) =>
        i + 1 < s.Length && char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;

    public void Dispose()
    {
        _buffer.Dispose();
        for (int i = 0; i < 4; i++)
        {
            _fonts[i].Dispose();
            _faces[i].Dispose();
            _blobs[i].Dispose();
        }
        _hindi.Dispose();
    }
}
