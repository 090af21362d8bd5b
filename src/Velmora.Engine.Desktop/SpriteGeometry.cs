using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Desktop;

/// <summary>
/// The pure geometry of drawing a sprite command: aspect fitting, linear fill crops, the fan of
/// a radial fill and the nine parts of a sliced sprite. Points are given in the unit square
/// (x right, y down), which maps linearly onto both the rectangle and the texture.
/// </summary>
public static class SpriteGeometry
{
    /// <summary>The largest rectangle with the sprite's aspect ratio, centred in <paramref name="rect"/>.</summary>
    public static Rect FitAspect(Rect rect, float spriteWidth, float spriteHeight)
    {
        if (spriteWidth <= 0 || spriteHeight <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = spriteWidth / spriteHeight;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    /// <summary>
    /// The shown part of a linearly filled sprite in unit-square coordinates. Horizontal: origin
    /// 0 fills from the left, 1 from the right. Vertical: origin 0 fills from the bottom, 1 from
    /// the top.
    /// </summary>
    public static Rect LinearCrop(FillMethod fill, float amount, byte origin)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        return fill switch
        {
            FillMethod.Horizontal => origin == 1 ? new Rect(1 - a, 0, a, 1) : new Rect(0, 0, a, 1),
            FillMethod.Vertical => origin == 1 ? new Rect(0, 0, 1, a) : new Rect(0, 1 - a, 1, a),
            _ => new Rect(0, 0, 1, 1),
        };
    }

    /// <summary>
    /// The outline of a radial fill as a fan around the centre (0.5, 0.5): writes the points on
    /// the square's edge from the start angle to the end angle, including every corner passed,
    /// and returns how many (at most 6; fewer than 2 means nothing is shown). Origin 0 starts at
    /// the top, 1 right, 2 bottom, 3 left; clockwise is as seen on screen.
    /// </summary>
    public static int RadialFan(float amount, byte origin, bool clockwise, Span<Vector2> points)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        if (a <= 0f) return 0;
        float start = (origin & 3) * 90f;
        float sweep = a * 360f;
        float dir = clockwise ? 1f : -1f;
        int n = 0;
        points[n++] = EdgePoint(start);
        // Corners sit at 45 degrees past each side's middle; add the ones strictly inside the sweep.
        float first = clockwise ? MathF.Floor((start - 45f) / 90f) * 90f + 135f : MathF.Ceiling((start + 45f) / 90f) * 90f - 135f;
        for (float c = first; (c - start) * dir < sweep - 1e-3f; c += 90f * dir)
        {
            if ((c - start) * dir <= 1e-3f) continue;
            points[n++] = EdgePoint(c);
        }
        points[n++] = EdgePoint(start + sweep * dir);
        return n;
    }

    /// <summary>The point of the unit square's edge in the direction of <paramref name="degrees"/>
    /// (0 = up, 90 = right, clockwise on screen).</summary>
    public static Vector2 EdgePoint(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d / m * 0.5f;
    }

    /// <summary>
    /// The three column and three row bands of a nine-slice: positions inside the rectangle (in
    /// local units) and the matching texture coordinates (0 to 1). Corners keep their pixel size;
    /// when the rectangle is smaller than two borders, both shrink in proportion.
    /// </summary>
    public static (Bands X, Bands Y) NineSlice(Rect rect, int spriteWidth, int spriteHeight, (int Left, int Top, int Right, int Bottom) border)
    {
        return (Band(rect.X, rect.Width, spriteWidth, border.Left, border.Right),
                Band(rect.Y, rect.Height, spriteHeight, border.Top, border.Bottom));
    }

    private static Bands Band(float start, float length, int pixels, int low, int high)
    {
        low = Math.Clamp(low, 0, pixels);
        high = Math.Clamp(high, 0, pixels - low);
        float lo = low, hi = high;
        float total = lo + hi;
        if (total > length && total > 0)
        {
            float k = MathF.Max(0, length) / total;
            lo *= k;
            hi *= k;
        }
        return new Bands(
            start, start + lo, start + length - hi, start + length,
            0f, low / (float)pixels, 1f - high / (float)pixels, 1f);
    }

    /// <summary>Four cut positions and four texture coordinates along one axis.</summary>
    public readonly record struct Bands(float P0, float P1, float P2, float P3, float T0, float T1, float T2, float T3)
    {
        public float P(int i) => i switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };
        public float T(int i) => i switch { 0 => T0, 1 => T1, 2 => T2, _ => T3 };
    }
}
