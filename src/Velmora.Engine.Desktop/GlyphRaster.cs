using System.Numerics;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Turns a glyph outline (lines, in pixels, y down) into coverage: each line adds the signed area
/// it sweeps to the cells it crosses, and a running sum along the rows gives how much of each
/// pixel is inside the outline (overlapping contours add up and are capped at full).
/// </summary>
public sealed class GlyphRaster
{
    private float[] _acc = [];

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Fills <paramref name="coverage"/> (<paramref name="width"/> by <paramref name="height"/>, one byte a pixel).</summary>
    public void Render(List<(Vector2 A, Vector2 B)> lines, int width, int height, byte[] coverage)
    {
        Width = width;
        Height = height;
        int size = width * height + 2;
        if (_acc.Length < size) _acc = new float[size];
        Array.Clear(_acc, 0, size);
        foreach (var (a, b) in lines) Line(a, b);
        float sum = 0;
        for (int i = 0; i < width * height; i++)
        {
            sum += _acc[i];
            coverage[i] = (byte)(Math.Min(1f, MathF.Abs(sum)) * 255f + 0.5f);
        }
    }

    private void Line(Vector2 p0, Vector2 p1)
    {
        if (p0.Y == p1.Y) return;
        float dir = 1;
        if (p0.Y > p1.Y) { dir = -1; (p0, p1) = (p1, p0); }
        float w = Width;
        p0.X = Math.Clamp(p0.X, 0, w - 1.001f);
        p1.X = Math.Clamp(p1.X, 0, w - 1.001f);
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X;
        if (p0.Y < 0) x -= p0.Y * dxdy;
        int yEnd = Math.Min(Height, (int)MathF.Ceiling(p1.Y));
        for (int y = Math.Max(0, (int)p0.Y); y < yEnd; y++)
        {
            int row = y * Width;
            float dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            float x0 = MathF.Min(x, xNext), x1 = MathF.Max(x, xNext);
            float x0Floor = MathF.Floor(x0);
            int x0i = (int)x0Floor;
            float x1Ceil = MathF.Ceiling(x1);
            int x1i = (int)x1Ceil;
            if (x1i <= x0i + 1)
            {
                float mid = 0.5f * (x + xNext) - x0Floor;
                _acc[row + x0i] += d - d * mid;
                _acc[row + x0i + 1] += d * mid;
            }
            else
            {
                float s = 1 / (x1 - x0);
                float x0f = x0 - x0Floor;
                float a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                float x1f = x1 - x1Ceil + 1;
                float am = 0.5f * s * x1f * x1f;
                _acc[row + x0i] += d * a0;
                if (x1i == x0i + 2)
                {
                    _acc[row + x0i + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - x0f);
                    _acc[row + x0i + 1] += d * (a1 - a0);
                    for (int xi = x0i + 2; xi < x1i - 1; xi++) _acc[row + xi] += d * s;
                    float a2 = a1 + (x1i - x0i - 3) * s;
                    _acc[row + x1i - 1] += d * (1 - a2 - am);
                }
                _acc[row + x1i] += d * am;
            }
            x = xNext;
        }
    }
}
