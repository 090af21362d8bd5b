using System.Buffers.Binary;
using System.Numerics;

namespace Velmora.Engine.Desktop;

/// <summary>
/// The parts of a TrueType file the game reads itself: units per em, the line metrics of the
/// horizontal header, and each glyph's outline by glyph id (simple and composite glyphs), which
/// a shaped glyph needs for its picture when no code point leads to it (a conjunct, a half form).
/// </summary>
public sealed class FontFile
{
    private readonly byte[] _data;
    private readonly int _loca, _glyf, _glyphCount;
    private readonly bool _longOffsets;

    private FontFile(byte[] data, string name)
    {
        _data = data;
        Name = name;
        int head = Table("head"), hhea = Table("hhea"), maxp = Table("maxp");
        _loca = Table("loca");
        _glyf = Table("glyf");
        if (head < 0 || hhea < 0 || maxp < 0 || _loca < 0 || _glyf < 0) throw new InvalidDataException($"{name}: not a TrueType font");
        UnitsPerEm = U16(head + 18);
        _longOffsets = S16(head + 50) == 1;
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        _glyphCount = U16(maxp + 4);
    }

    public string Name { get; }
    public byte[] Data => _data;
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }

    /// <summary>Reads a font file; null when it is missing or not a TrueType font.</summary>
    public static FontFile? Read(string path)
    {
        try
        {
            return new FontFile(File.ReadAllBytes(path), Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Walks the outline of a glyph in font units (y up): each contour as lines, its
    /// quadratic curves flattened finely enough for <paramref name="unitsPerPixel"/> (none for a
    /// glyph without outline, such as a space).</summary>
    public void Outline(int glyph, float unitsPerPixel, List<(Vector2 A, Vector2 B)> lines)
    {
        lines.Clear();
        Walk(glyph, Matrix3x2.Identity, unitsPerPixel, lines, 0);
    }

    private void Walk(int glyph, Matrix3x2 m, float unitsPerPixel, List<(Vector2, Vector2)> lines, int depth)
    {
        if (glyph < 0 || glyph >= _glyphCount || depth > 8) return;
        int start = GlyphOffset(glyph), end = GlyphOffset(glyph + 1);
        if (end <= start) return;
        int at = _glyf + start;
        int contours = S16(at);
        if (contours >= 0) Simple(at, contours, m, unitsPerPixel, lines);
        else Composite(at + 10, m, unitsPerPixel, lines, depth);
    }

    private void Simple(int at, int contours, Matrix3x2 m, float unitsPerPixel, List<(Vector2, Vector2)> lines)
    {
        int ends = at + 10;
        int points = contours == 0 ? 0 : U16(ends + 2 * (contours - 1)) + 1;
        int p = ends + 2 * contours;
        p += 2 + U16(p); // instructions
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte f = _data[p++];
            flags[i++] = f;
            if ((f & 8) != 0)
                for (int r = _data[p++]; r > 0 && i < points; r--) flags[i++] = f;
        }
        var xy = new Vector2[points];
        int v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            if ((f & 2) != 0) v += (f & 16) != 0 ? _data[p++] : -_data[p++];
            else if ((f & 16) == 0) { v += S16(p); p += 2; }
            xy[i].X = v;
        }
        v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) v += (f & 32) != 0 ? _data[p++] : -_data[p++];
            else if ((f & 32) == 0) { v += S16(p); p += 2; }
            xy[i].Y = v;
        }
        for (int i = 0; i < points; i++) xy[i] = Vector2.Transform(xy[i], m);
        int first = 0;
        for (int c = 0; c < contours; c++)
        {
            int last = U16(ends + 2 * c);
            Contour(xy, flags, first, last, unitsPerPixel, lines);
            first = last + 1;
        }
    }

    /// <summary>One closed contour of on-curve and off-curve points (two off-curve points in a row
    /// have an on-curve point halfway between them).</summary>
    private static void Contour(Vector2[] xy, byte[] flags, int first, int last, float unitsPerPixel, List<(Vector2, Vector2)> lines)
    {
        int n = last - first + 1;
        if (n < 2) return;
        bool On(int i) => (flags[first + (i % n + n) % n] & 1) != 0;
        Vector2 P(int i) => xy[first + (i % n + n) % n];
        Vector2 start = On(0) ? P(0) : On(n - 1) ? P(n - 1) : (P(0) + P(n - 1)) / 2;
        Vector2 pen = start;
        Vector2? control = null;
        for (int i = On(0) ? 1 : 0; i <= n; i++)
        {
            bool closing = i == n;
            Vector2 point = closing ? start : P(i);
            bool on = closing || On(i);
            if (!on)
            {
                if (control is { } c0)
                {
                    var mid = (c0 + point) / 2;
                    Curve(pen, c0, mid, unitsPerPixel, lines);
                    pen = mid;
                }
                control = point;
                continue;
            }
            if (control is { } c) Curve(pen, c, point, unitsPerPixel, lines);
            else lines.Add((pen, point));
            control = null;
            pen = point;
        }
        if (control is { } cl) Curve(pen, cl, start, unitsPerPixel, lines);
        else if (pen != start) lines.Add((pen, start));
    }

    private static void Curve(Vector2 a, Vector2 c, Vector2 b, float unitsPerPixel, List<(Vector2, Vector2)> lines)
    {
        // Enough pieces that the chords stay within about a tenth of a pixel of the curve.
        float bend = (a - 2 * c + b).Length() / unitsPerPixel;
        int pieces = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend * 2.5f)), 1, 32);
        var prev = a;
        for (int k = 1; k <= pieces; k++)
        {
            float t = k / (float)pieces, u = 1 - t;
            var q = u * u * a + 2 * u * t * c + t * t * b;
            lines.Add((prev, q));
            prev = q;
        }
    }

    private void Composite(int p, Matrix3x2 m, float unitsPerPixel, List<(Vector2, Vector2)> lines, int depth)
    {
        while (true)
        {
            int flags = U16(p), glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0) { dx = S16(p); dy = S16(p + 2); p += 4; }
            else { dx = (sbyte)_data[p]; dy = (sbyte)_data[p + 1]; p += 2; }
            if ((flags & 2) == 0) dx = dy = 0; // points matched by number: rare, drawn unmoved
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            var part = new Matrix3x2(a, b, c, d, dx, dy) * m;
            Walk(glyph, part, unitsPerPixel, lines, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    private int GlyphOffset(int glyph) => _longOffsets ? (int)U32(_loca + 4 * glyph) : 2 * U16(_loca + 2 * glyph);

    private int Table(string tag)
    {
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            if (_data[rec] == tag[0] && _data[rec + 1] == tag[1] && _data[rec + 2] == tag[2] && _data[rec + 3] == tag[3])
                return (int)U32(rec + 8);
        }
        return -1;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
    private float F2Dot14(int at) => S16(at) / 16384f;
}
