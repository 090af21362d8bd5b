/*
 * Holds a colour as four bytes and converts it to and from 0-to-1 floats and hex text. Float input
 * goes through ToByte and blends through LerpByte; both round and clamp, so an out-of-range value
 * saturates instead of wrapping. Hex throws on text that TryParseHex rejects.
 */
using System.Globalization;

namespace Velmora.Engine.Core;

/// <summary>An RGBA colour with 8 bits per channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(255, 0, 0);
    public static readonly Color Green = new(0, 255, 0);
    public static readonly Color Blue = new(0, 0, 255);
    public static readonly Color Yellow = new(255, 235, 4);
    public static readonly Color Gray = new(128, 128, 128);

    public float Alpha => A / 255f;

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    public static Color FromFloats(float r, float g, float b, float a = 1f) => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public static Color Lerp(Color a, Color b, float t) => new(
        LerpByte(a.R, b.R, t), LerpByte(a.G, b.G, t), LerpByte(a.B, b.B, t), LerpByte(a.A, b.A, t));

    /// <summary>Multiplies two colours channel by channel (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(
        (byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // A rejected text leaves transparent black: default zeroes A too, bypassing the
        // constructor's 255.
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length != 6 && text.Length != 8) return false;
        // AllowHexSpecifier admits no sign, spaces or 0x prefix, so the length checked above is
        // all digits.
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits get an opaque alpha as the low byte: FF8000 becomes FF8000FF.
        if (text.Length == 6) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"not a colour: {text}");

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
    /// <summary>
    /// t is not limited to 0..1: going from 100 to 200 at t = 2 gives 300, stored as 255.
    /// </summary>
    private static byte LerpByte(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);
}
