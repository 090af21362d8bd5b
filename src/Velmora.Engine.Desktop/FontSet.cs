namespace Velmora.Engine.Desktop;

/// <summary>
/// The game's faces loaded from the shipped font files: the Latin faces (regular and bold) with
/// the code points the game shows (ASCII, Latin-1, the rupee sign and the punctuation, arrows and
/// marks the screens use) in their atlases, the Devanagari faces beside them, the shaper over all
/// four, and the atlas of glyphs drawn from their outlines.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string DevanagariRegularFile = "NotoSansDevanagari-Regular.ttf";
    public const string DevanagariBoldFile = "NotoSansDevanagari-Bold.ttf";
    /// <summary>Glyphs are rendered at this pixel size and scaled down (with mipmaps) to the text size.</summary>
    public const int BaseSize = 96;

    private FontSet(FontFace regular, FontFace bold, HarfBuzzShaper shaper, DeviceLog log)
    {
        Regular = regular;
        Bold = bold;
        Shaper = shaper;
        Outlines = new GlyphAtlas(shaper, log);
    }

    public HarfBuzzShaper Shaper { get; }
    public GlyphAtlas Outlines { get; }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public FontFace For(bool bold) => bold ? Bold : Regular;

    /// <summary>Loads both faces from <paramref name="folder"/>; the bold face falls back to the
    /// regular one. Null (logged) when the regular face cannot be loaded.</summary>
    public static FontSet? Load(string folder, DeviceLog log)
    {
        var codepoints = Codepoints();
        var shaper = HarfBuzzShaper.Load(folder, log, BaseSize, codepoints);
        if (shaper is null) return null;
        var regular = FontFace.Load(Path.Combine(folder, RegularFile), BaseSize, codepoints, log);
        if (regular is null) return null;
        var bold = FontFace.Load(Path.Combine(folder, BoldFile), BaseSize, codepoints, log) ?? regular;
        log.Info("Font", $"loaded {regular.Name} and {bold.Name}: {regular.GlyphCount} glyphs at {BaseSize} px");
        return new FontSet(regular, bold, shaper, log);
    }

    /// <summary>The code points loaded into the atlases.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([
            0x20B9, // ₹ rupee
            0x20AC, // € euro
            0x2013, 0x2014, // en and em dash
            0x2018, 0x2019, 0x201C, 0x201D, // curly quotes
            0x2022, // • bullet
            0x2026, // … ellipsis
            0x2190, 0x2191, 0x2192, 0x2193, // arrows
            0x2212, // − minus
            0x2713, 0x2714, 0x2717, 0x2718, // check and cross marks
            0x2605, 0x2606, // stars
            0x25B2, 0x25B6, 0x25BC, 0x25C0, // triangles
            0x25CF, 0x25CB, // circles
            0x2665, // heart
            0xFFFD, // replacement character
        ]);
        return list.ToArray();
    }

    public void Dispose()
    {
        Outlines.Dispose();
        Shaper.Dispose();
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}
