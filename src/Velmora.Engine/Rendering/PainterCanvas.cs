using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A software canvas for pictures made in code: shapes are drawn with antialiased edges
/// (coverage from each shape's signed distance at the pixel centre) and blended over what is
/// already there. Coordinates are pixels, x right, y down. <see cref="ToSprite"/> hands the
/// result to the renderer.
/// </summary>
public sealed class PainterCanvas
{
    private readonly float[] _px; // straight RGBA, 0..1

    public PainterCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
            throw new ArgumentOutOfRangeException(nameof(width), $"canvas size {width}x{height} is out of range");
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints a shape. <paramref name="softness"/> above 0 blurs the edge over that many
    /// pixels on each side (for soft shadows and glows).</summary>
    public PainterCanvas Fill<T>(in T shape, PainterFill fill, float softness = 0f) where T : struct, IPainterShape
    {
        var (x0, y0, x1, y1) = Area(shape.Bounds, softness + 1);
        bool solid = fill.IsSolid;
        var colour = fill.First;
        for (int y = y0; y < y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape.Distance(p);
                float cover = softness > 0 ? 1f - SmoothStep(-softness, softness, d) : Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Blend(row + x, solid ? colour : fill.At(p), cover);
            }
        }
        return this;
    }

    /// <summary>Draws a band of <paramref name="width"/> pixels just inside the shape's edge.</summary>
    public PainterCanvas Outline<T>(in T shape, float width, PainterFill fill) where T : struct, IPainterShape =>
        Fill(new InnerOutline<T>(shape, width), fill);

    /// <summary>Makes the shape's area transparent again (holes, cut-outs).</summary>
    public PainterCanvas Erase<T>(in T shape) where T : struct, IPainterShape
    {
        var (x0, y0, x1, y1) = Area(shape.Bounds, 1);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float cover = Math.Clamp(0.5f - shape.Distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover > 0f) _px[(y * Width + x) * 4 + 3] *= 1f - cover;
            }
        }
        return this;
    }

    /// <summary>Fills the whole canvas with a colour or gradient (replacing what was there).</summary>
    public PainterCanvas Clear(PainterFill fill)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var c = fill.At(new Vector2(x + 0.5f, y + 0.5f));
            int i = (y * Width + x) * 4;
            _px[i] = c.X; _px[i + 1] = c.Y; _px[i + 2] = c.Z; _px[i + 3] = c.W;
        }
        return this;
    }

    /// <summary>Draws another picture at a pixel position, tinted, blended over the canvas.</summary>
    public PainterCanvas Stamp(Sprite sprite, int left, int top, Color? tint = null)
    {
        var t = tint ?? Color.White;
        var tv = new Vector4(t.R / 255f, t.G / 255f, t.B / 255f, t.A / 255f);
        var src = sprite.Pixels;
        for (int sy = 0; sy < sprite.Height; sy++)
        {
            int y = top + sy;
            if (y < 0 || y >= Height) continue;
            for (int sx = 0; sx < sprite.Width; sx++)
            {
                int x = left + sx;
                if (x < 0 || x >= Width) continue;
                int s = (sy * sprite.Width + sx) * 4;
                var c = new Vector4(src[s] / 255f, src[s + 1] / 255f, src[s + 2] / 255f, src[s + 3] / 255f) * tv;
                if (c.W > 0) Blend(y * Width + x, c, 1f);
            }
        }
        return this;
    }

    /// <summary>Multiplies every pixel by a colour (turns a white picture into that colour).</summary>
    public PainterCanvas Tint(Color tint)
    {
        float r = tint.R / 255f, g = tint.G / 255f, b = tint.B / 255f, a = tint.A / 255f;
        for (int i = 0; i < _px.Length; i += 4)
        {
            _px[i] *= r; _px[i + 1] *= g; _px[i + 2] *= b; _px[i + 3] *= a;
        }
        return this;
    }

    /// <summary>Alpha of a pixel, 0..1 (for tests and hit masks).</summary>
    public float AlphaAt(int x, int y) => _px[(y * Width + x) * 4 + 3];

    /// <summary>
    /// The picture as a sprite. Fully transparent pixels next to painted ones take their
    /// neighbours' colour (alpha stays 0), so a renderer that filters the sprite when scaling
    /// does not pull a dark fringe into the edges.
    /// </summary>
    public Sprite ToSprite(string name, (int Left, int Top, int Right, int Bottom) border = default)
    {
        BleedEdges(passes: 2);
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(Math.Clamp(_px[i], 0f, 1f) * 255f + 0.5f);
        return new Sprite(name, Width, Height, bytes) { Border = border };
    }

    /// <summary>Gives fully transparent pixels the mean colour of their painted neighbours,
    /// growing <paramref name="passes"/> pixels out from the painted area.</summary>
    private void BleedEdges(int passes)
    {
        var known = new bool[Width * Height];
        for (int i = 0; i < known.Length; i++) known[i] = _px[i * 4 + 3] > 0f;
        var fresh = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int p = y * Width + x;
                if (known[p]) continue;
                float r = 0, g = 0, b = 0;
                int n = 0;
                void Take(int q)
                {
                    if (!known[q]) return;
                    r += _px[q * 4]; g += _px[q * 4 + 1]; b += _px[q * 4 + 2];
                    n++;
                }
                if (x > 0) Take(p - 1);
                if (x < Width - 1) Take(p + 1);
                if (y > 0) Take(p - Width);
                if (y < Height - 1) Take(p + Width);
                if (n == 0) continue;
                _px[p * 4] = r / n; _px[p * 4 + 1] = g / n; _px[p * 4 + 2] = b / n;
                fresh.Add(p);
            }
            if (fresh.Count == 0) break;
            foreach (var p in fresh) known[p] = true;
            fresh.Clear();
        }
    }

    private void Blend(int pixel, Vector4 src, float cover)
    {
        int i = pixel * 4;
        float sa = src.W * cover;
        if (sa <= 0f) return;
        float da = _px[i + 3];
        float oa = sa + da * (1f - sa);
        float k = da * (1f - sa);
        _px[i] = (src.X * sa + _px[i] * k) / oa;
        _px[i + 1] = (src.Y * sa + _px[i + 1] * k) / oa;
        _px[i + 2] = (src.Z * sa + _px[i + 2] * k) / oa;
        _px[i + 3] = oa;
    }

    private (int, int, int, int) Area((float MinX, float MinY, float MaxX, float MaxY) b, float margin) => (
        Math.Clamp((int)MathF.Floor(b.MinX - margin), 0, Width),
        Math.Clamp((int)MathF.Floor(b.MinY - margin), 0, Height),
        Math.Clamp((int)MathF.Ceiling(b.MaxX + margin), 0, Width),
        Math.Clamp((int)MathF.Ceiling(b.MaxY + margin), 0, Height));

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
