using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>How the painter colours a shape: one colour, a linear gradient between two points
/// or a radial gradient from a centre.</summary>
public readonly struct PainterFill
{
    private enum Kind : byte { Solid, Linear, Radial }

    private readonly Kind _kind;
    private readonly Color _a, _b;
    private readonly Vector2 _from, _dir; // linear: start and direction scaled by 1/length²; radial: centre and (1/r, 0)

    private PainterFill(Kind kind, Color a, Color b, Vector2 from, Vector2 dir)
    {
        _kind = kind; _a = a; _b = b; _from = from; _dir = dir;
    }

    public static PainterFill Solid(Color c) => new(Kind.Solid, c, c, default, default);

    /// <summary>Colour <paramref name="a"/> at <paramref name="from"/> turning into <paramref name="b"/> at <paramref name="to"/>.</summary>
    public static PainterFill Linear(Vector2 from, Vector2 to, Color a, Color b)
    {
        var d = to - from;
        float len2 = d.LengthSquared();
        return len2 <= 0 ? Solid(a) : new(Kind.Linear, a, b, from, d / len2);
    }

    /// <summary>Top-to-bottom gradient over the rows <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static PainterFill Vertical(float top, float bottom, Color a, Color b) => Linear(new(0, top), new(0, bottom), a, b);
    public static PainterFill Horizontal(float left, float right, Color a, Color b) => Linear(new(left, 0), new(right, 0), a, b);

    public static PainterFill Radial(Vector2 center, float radius, Color inner, Color outer) =>
        radius <= 0 ? Solid(inner) : new(Kind.Radial, inner, outer, center, new Vector2(1f / radius, 0));

    public static implicit operator PainterFill(Color c) => Solid(c);

    /// <summary>The colour at a pixel centre, as floats 0..1 (straight alpha).</summary>
    internal Vector4 At(Vector2 p)
    {
        float t = _kind switch
        {
            Kind.Linear => Vector2.Dot(p - _from, _dir),
            Kind.Radial => Vector2.Distance(p, _from) * _dir.X,
            _ => 0f,
        };
        t = Math.Clamp(t, 0f, 1f);
        return Vector4.Lerp(ToVector(_a), ToVector(_b), t);
    }

    public override string ToString() => _kind == Kind.Solid ? $"{_a}" : $"{_kind}:{_a}:{_b}:{_from.X},{_from.Y}:{_dir.X},{_dir.Y}";

    internal bool IsSolid => _kind == Kind.Solid;
    internal Vector4 First => ToVector(_a);

    private static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
