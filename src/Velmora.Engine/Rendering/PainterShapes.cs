using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A shape the painter can rasterize: a signed distance in pixels (negative inside) and the
/// box outside which it is surely empty. Shapes are small structs so the painter's loops are
/// specialised per shape and allocate nothing per pixel.
/// </summary>
public interface IPainterShape
{
    float Distance(Vector2 p);
    /// <summary>Left, top, right and bottom of the area the shape can cover, in pixels.</summary>
    (float MinX, float MinY, float MaxX, float MaxY) Bounds { get; }
}

/// <summary>A rectangle with rounded corners; <see cref="Radius"/> 0 gives sharp corners.</summary>
public readonly struct RoundedBoxShape(float x, float y, float width, float height, float radius) : IPainterShape
{
    private readonly Vector2 _center = new(x + width / 2, y + height / 2);
    private readonly Vector2 _half = new(width / 2, height / 2);
    public float Radius { get; } = MathF.Max(0, MathF.Min(radius, MathF.Min(width, height) / 2));

    public float Distance(Vector2 p)
    {
        var q = Vector2.Abs(p - _center) - _half + new Vector2(Radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - Radius;
    }

    public (float MinX, float MinY, float MaxX, float MaxY) Bounds =>
        (_center.X - _half.X, _center.Y - _half.Y, _center.X + _half.X, _center.Y + _half.Y);
}

public readonly struct CircleShape(Vector2 center, float radius) : IPainterShape
{
    public float Distance(Vector2 p) => Vector2.Distance(p, center) - radius;
    public (float MinX, float MinY, float MaxX, float MaxY) Bounds =>
        (center.X - radius, center.Y - radius, center.X + radius, center.Y + radius);
}

/// <summary>A ring between two radii.</summary>
public readonly struct RingShape(Vector2 center, float outerRadius, float innerRadius) : IPainterShape
{
    public float Distance(Vector2 p)
    {
        float mid = (outerRadius + innerRadius) / 2, half = (outerRadius - innerRadius) / 2;
        return MathF.Abs(Vector2.Distance(p, center) - mid) - half;
    }

    public (float MinX, float MinY, float MaxX, float MaxY) Bounds =>
        (center.X - outerRadius, center.Y - outerRadius, center.X + outerRadius, center.Y + outerRadius);
}

/// <summary>
/// A piece of a ring (an inner radius of 0 gives a pie slice). Angles are in degrees measured
/// clockwise on screen from straight up (12 o'clock).
/// </summary>
public readonly struct RingSectorShape : IPainterShape
{
    private readonly Vector2 _center;
    private readonly float _outer, _inner;
    private readonly Vector2 _axis;     // unit vector through the middle of the sector
    private readonly Vector2 _aperture; // (sin, cos) of half the sweep
    private readonly bool _full;

    public RingSectorShape(Vector2 center, float outerRadius, float innerRadius, float startDegrees, float sweepDegrees)
    {
        _center = center;
        _outer = outerRadius;
        _inner = MathF.Max(0, innerRadius);
        if (!float.IsFinite(startDegrees)) startDegrees = 0;
        if (!float.IsFinite(sweepDegrees)) sweepDegrees = 0;
        _full = MathF.Abs(sweepDegrees) >= 360f;
        if (sweepDegrees < 0) { startDegrees += sweepDegrees; sweepDegrees = -sweepDegrees; }
        float mid = (startDegrees + sweepDegrees / 2) * MathF.PI / 180f;
        _axis = new Vector2(MathF.Sin(mid), -MathF.Cos(mid));
        float half = Math.Clamp(sweepDegrees / 2, 0, 180) * MathF.PI / 180f;
        _aperture = new Vector2(MathF.Sin(half), MathF.Cos(half));
    }

    public float Distance(Vector2 p)
    {
        var d = p - _center;
        float len = d.Length();
        float ring = _inner > 0 ? MathF.Abs(len - (_outer + _inner) / 2) - (_outer - _inner) / 2 : len - _outer;
        if (_full) return ring;
        // Coordinates with the sector's axis as "up": x across it, y along it.
        var q = new Vector2(MathF.Abs(d.X * -_axis.Y + d.Y * _axis.X), d.X * _axis.X + d.Y * _axis.Y);
        float along = Math.Clamp(Vector2.Dot(q, _aperture), 0, _outer * 2);
        float m = Vector2.Distance(q, _aperture * along);
        float side = _aperture.Y * q.X - _aperture.X * q.Y;
        float wedge = side > 0 ? m : side < 0 ? -m : 0f;
        return MathF.Max(ring, wedge);
    }

    public (float MinX, float MinY, float MaxX, float MaxY) Bounds =>
        (_center.X - _outer, _center.Y - _outer, _center.X + _outer, _center.Y + _outer);
}

/// <summary>A closed polygon (any winding, convex or not).</summary>
public readonly struct PolygonShape : IPainterShape
{
    private readonly Vector2[] _points;
    private readonly (float, float, float, float) _bounds;

    public PolygonShape(Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs three points", nameof(points));
        _points = points;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        _bounds = (x0, y0, x1, y1);
    }

    public float Distance(Vector2 p)
    {
        var v = _points;
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public (float MinX, float MinY, float MaxX, float MaxY) Bounds => _bounds;
}

/// <summary>A thick line with round ends.</summary>
public readonly struct CapsuleShape(Vector2 a, Vector2 b, float width) : IPainterShape
{
    public float Distance(Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t) - width / 2;
    }

    public (float MinX, float MinY, float MaxX, float MaxY) Bounds
    {
        get
        {
            float h = width / 2;
            return (MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h);
        }
    }
}

/// <summary>The outline of another shape: a band of <paramref name="width"/> pixels just inside
/// its edge (so an outlined sprite keeps its size).</summary>
public readonly struct InnerOutline<T>(T shape, float width) : IPainterShape where T : struct, IPainterShape
{
    public float Distance(Vector2 p) => MathF.Abs(shape.Distance(p) + width / 2) - width / 2;
    public (float MinX, float MinY, float MaxX, float MaxY) Bounds => shape.Bounds;
}

/// <summary>Another shape grown (positive) or shrunk (negative) by a number of pixels.</summary>
public readonly struct GrownShape<T>(T shape, float by) : IPainterShape where T : struct, IPainterShape
{
    public float Distance(Vector2 p) => shape.Distance(p) - by;
    public (float MinX, float MinY, float MaxX, float MaxY) Bounds
    {
        get
        {
            var b = shape.Bounds;
            float g = MathF.Max(0, by);
            return (b.MinX - g, b.MinY - g, b.MaxX + g, b.MaxY + g);
        }
    }
}
