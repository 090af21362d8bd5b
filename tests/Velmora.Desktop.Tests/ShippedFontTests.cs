/*
 * Opens the font and licence files copied beside the test binaries and checks their contents
 * directly, without going through the engine's font loading. BmpCharacters walks from the font's
 * table directory to its cmap table, then to the Windows Unicode subtable, and returns the
 * characters that have a glyph. The two coverage tests list the required characters missing from
 * that set, so a failure names them as U+ codes.
 */
using System.Buffers.Binary;
using Velmora.Engine.Desktop;

namespace Velmora.Desktop.Tests;

/// <summary>The fonts shipped with the program: present in the output, licensed, and covering the
/// characters the game loads (read from the fonts' own character maps).</summary>
public class ShippedFontTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    [Theory]
    [InlineData(FontSet.RegularFile)]
    [InlineData(FontSet.BoldFile)]
    public void Each_face_maps_every_loaded_character_including_the_rupee_sign(string file)
    {
        var mapped = BmpCharacters(File.ReadAllBytes(Path.Combine(Folder, file)));
        Assert.Contains(0x20B9, mapped);
        Assert.DoesNotContain(0x4E00, mapped); // no CJK in this face: the map is read, not assumed
        var missing = FontSet.Codepoints().Where(c => !mapped.Contains(c)).Select(c => $"U+{c:X4}").ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_licence_ships_with_the_fonts()
    {
        var licence = File.ReadAllText(Path.Combine(Folder, "LICENSE-DejaVu.txt"));
        Assert.Contains("Bitstream", licence);
        Assert.Contains("Permission is hereby granted", licence);
    }

    [Theory]
    [InlineData(FontSet.DevanagariRegularFile)]
    [InlineData(FontSet.DevanagariBoldFile)]
    public void Each_devanagari_face_maps_the_letters_signs_and_danda(string file)
    {
        var mapped = BmpCharacters(File.ReadAllBytes(Path.Combine(Folder, file)));
        // In patterns "and" binds tighter than "or", so this reads as two ranges plus three single
        // characters: the consonants, the vowel signs up to the virama, the danda, the double
        // danda and the anusvara. Other positions in the block are not required.
        var missing = Enumerable.Range(0x0900, 0x80).Where(c => c is >= 0x0915 and <= 0x0939 or >= 0x093E and <= 0x094D or 0x0964 or 0x0965 or 0x0902)
            .Where(c => !mapped.Contains(c)).Select(c => $"U+{c:X4}").ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_open_font_licence_ships_with_the_devanagari_faces()
    {
        var licence = File.ReadAllText(Path.Combine(Folder, "LICENSE-NotoSansDevanagari.txt"));
        Assert.Contains("SIL Open Font License, Version 1.1", licence);
        Assert.Contains("PERMISSION & CONDITIONS", licence);
    }

    [Fact]
    public void Loaded_characters_are_listed_once()
    {
        var codepoints = FontSet.Codepoints();
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }

    /// <summary>The characters of the font's Unicode BMP character map (cmap format 4).</summary>
    private static HashSet<int> BmpCharacters(byte[] font)
    {
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
        // The table count is at byte 4, and 16-byte records follow from byte 12, each with its tag
        // first and its table's offset at byte 8.
        int tables = U16(4), cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) == "cmap") cmap = (int)U32(rec + 8);
        }
        Assert.True(cmap >= 0, "no cmap table");
        int sub = -1;
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            // Platform 3 with encoding 1 is the Windows Unicode BMP map. The offset in the record
            // counts from the start of cmap, not of the file.
            if (U16(rec) == 3 && U16(rec + 2) == 1) sub = cmap + (int)U32(rec + 4);
        }
        Assert.True(sub >= 0 && U16(sub) == 4, "no Unicode BMP map");
        int segs = U16(sub + 6) / 2;
        // Four parallel arrays hold one 16-bit value per segment, and the extra 2 skips a padding
        // word after the ends. With 2 segments they begin at sub + 14, 20, 24 and 28.
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        var result = new HashSet<int>();
        for (int s = 0; s < segs; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
            short delta = (short)U16(deltas + 2 * s);
            int rangeOffset = U16(offsets + 2 * s);
            // 0xFFFF is skipped because format 4 closes its list with a segment for it that stands
            // for no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // With no range offset the glyph is the character plus delta, modulo 65536: 0x41
                // with delta -29 gives 36. Otherwise the offset counts bytes from its own entry in
                // the offsets array, and a 0 read there means no glyph, so delta is not added.
                int glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(offsets + 2 * s + rangeOffset + 2 * (c - start)) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0) result.Add(c);
            }
        }
        return result;
    }
}
