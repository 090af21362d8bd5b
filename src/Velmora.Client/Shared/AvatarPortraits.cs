/*
 * Builds avatar pictures as sprites by stacking flat shapes, back to front, on a floating-point
 * canvas. A look row picks colours and styles; the drawing methods turn it into distance
 * functions, negative inside a shape, and hand them to the canvas's Fill, which blends at once, so
 * call order is layer order. Fill tests whole tiles first and samples pixels only where a shape
 * may touch them. The finished buffer becomes bytes only when the sprite is made. A second entry
 * point draws a plain grey figure with the same disc and rim.
 */
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// Paints the built-in avatars: each portrait's background, skin tone, hair, clothes and
/// accessory, anti-aliased from distance functions. Pure: the same index gives the same bytes.
/// </summary>
internal static class AvatarPortraits
{
    /// <summary>
    /// Bald has no branch in BackHair or HairOnTop, so it paints nothing; a new style needs a case
    /// in at least one of them to show.
    /// </summary>
    private enum Hair { Short, Long, Bun, Spiky, Curly, Bald }
    private enum Extra { None, Glasses, Cap, Headband, Beard, Earrings }

    /// <summary>
    /// HairColor goes unread for a bald look, and ExtraColor for a look whose extra is None, which
    /// is why those rows can pass default.
    /// </summary>
    private readonly record struct Look(Color Background, Color Skin, Hair Hair, Color HairColor, Color Shirt, Extra Extra, Color ExtraColor);

    /// <summary>
    /// The position in this table is the avatar index and goes into the sprite name, so inserting
    /// or reordering rows changes the picture that an existing index gives. Twelve rows make 0 to
    /// 11 the valid range.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new(Color.Hex("#3D7BF7"), Color.Hex("#F1C27D"), Hair.Short, Color.Hex("#2B1B10"), Color.Hex("#F5B700"), Extra.None, default),
        new(Color.Hex("#E8466A"), Color.Hex("#C68642"), Hair.Long, Color.Hex("#1A1A1A"), Color.Hex("#FFFFFF"), Extra.Earrings, Color.Hex("#FFD54A")),
        new(Color.Hex("#21B573"), Color.Hex("#8D5524"), Hair.Bald, Color.Hex("#000000"), Color.Hex("#2F3A8F"), Extra.Beard, Color.Hex("#2A1A0E")),
        new(Color.Hex("#F59B23"), Color.Hex("#FFDBAC"), Hair.Bun, Color.Hex("#6B3E1E"), Color.Hex("#7E3FBF"), Extra.Glasses, Color.Hex("#1E1E1E")),
        new(Color.Hex("#8E44E8"), Color.Hex("#E0AC69"), Hair.Spiky, Color.Hex("#F2D16B"), Color.Hex("#E53935"), Extra.None, default),
        new(Color.Hex("#12A6C9"), Color.Hex("#C68642"), Hair.Short, Color.Hex("#111111"), Color.Hex("#FF7043"), Extra.Cap, Color.Hex("#D32F2F")),
        new(Color.Hex("#FF6F61"), Color.Hex("#F1C27D"), Hair.Curly, Color.Hex("#3B2314"), Color.Hex("#00897B"), Extra.Headband, Color.Hex("#FFEB3B")),
        new(Color.Hex("#2E4A7D"), Color.Hex("#FFDBAC"), Hair.Long, Color.Hex("#C0392B"), Color.Hex("#FBC02D"), Extra.Glasses, Color.Hex("#8B0000")),
        new(Color.Hex("#6AB04C"), Color.Hex("#8D5524"), Hair.Curly, Color.Hex("#0F0F0F"), Color.Hex("#F06292"), Extra.Earrings, Color.Hex("#E0E0E0")),
        new(Color.Hex("#D35400"), Color.Hex("#E0AC69"), Hair.Short, Color.Hex("#7F7F7F"), Color.Hex("#37474F"), Extra.Beard, Color.Hex("#6D6D6D")),
        new(Color.Hex("#C2185B"), Color.Hex("#FFDBAC"), Hair.Spiky, Color.Hex("#1565C0"), Color.Hex("#212121"), Extra.Cap, Color.Hex("#00BFA5")),
        new(Color.Hex("#00897B"), Color.Hex("#C68642"), Hair.Bun, Color.Hex("#1B1B1B"), Color.Hex("#FFCA28"), Extra.Headband, Color.Hex("#E91E63")),
    ];

    /// <summary>
    /// Paints one look from the background up to the rim. The index is not clamped: a value outside
    /// the table throws IndexOutOfRangeException before a canvas is created.
    /// </summary>
    public static Sprite Draw(int index)
    {
        var look = Looks[index];
        var c = new AvatarCanvas(Avatars.PixelSize);
        // The radius stops two pixels short of the canvas edge, leaving room for the disc's soft
        // outline.
        float s = Avatars.PixelSize, cx = s / 2, cy = s / 2, R = s / 2 - 2;
        // Holds the layers that follow to the disc; without it the shirt, whose ellipse is centred
        // ten pixels below the canvas, would spill past the round edge.
        c.Clip = (x, y) => Circle(x, y, cx, cy, R);

        c.Fill((x, y) => Circle(x, y, cx, cy, R), (x, y) => Color.Lerp(Lighter(look.Background, 0.25f), look.Background, y / s));
        // Soft light from the top-left.
        c.Fill((x, y) => Circle(x, y, cx - 50, cy - 60, 90), Color.White.WithAlpha(0.10f));

        // Shoulders and collar.
        c.Fill((x, y) => Ellipse(x, y, cx, s + 10, 92, 88), look.Shirt);
        c.Fill((x, y) => Ellipse(x, y, cx, s - 66, 26, 14), Darker(look.Skin, 0.12f));
        c.Fill((x, y) => Box(x, y, cx, s - 76, 18, 22, 6), look.Skin);

        // Head centre and half-width; the hair, face and extras are placed relative to these. The
        // head itself is 58 wide and 64 high from its centre, so its top lies at hy - 64.
        float hx = cx, hy = cy - 8, hr = 58;
        // Must come before the ears and head, which then cover the middle of the hair and leave
        // only its outer part visible.
        BackHair(c, look, hx, hy, hr);

        // Ears and head.
        c.Fill((x, y) => Circle(x, y, hx - hr + 2, hy + 6, 13), Darker(look.Skin, 0.06f));
        c.Fill((x, y) => Circle(x, y, hx + hr - 2, hy + 6, 13), Darker(look.Skin, 0.06f));
        c.Fill((x, y) => Ellipse(x, y, hx, hy, hr, hr + 6), look.Skin);

        HairOnTop(c, look, hx, hy, hr);

        // Face.
        var ink = Color.Hex("#2A1C14");
        Face(c, hx, hy, ink);
        // Runs after the face because glasses lie over the eyes and a beard paints over the first
        // smile.
        Extras(c, look, hx, hy, hr, ink);

        // The rim spans R - 6 to R, so its outer edge is the clip's edge. With the clip still on,
        // a pixel there at half coverage would be multiplied by half again and drop to a quarter.
        c.Clip = null;
        c.Fill((x, y) => Math.Abs(Circle(x, y, cx, cy, R - 3)) - 3f, Color.White.WithAlpha(0.85f));
        return c.ToSprite($"avatar-{index}");
    }

    /// <summary>Hair that shows behind the head: long hair's fall, a bun, curls round the crown.</summary>
    private static void BackHair(AvatarCanvas c, Look look, float hx, float hy, float hr)
    {
        if (look.Hair == Hair.Long)
            c.Fill((x, y) => Box(x, y, hx, hy + 4, hr + 12, 56, 34), look.HairColor);
        if (look.Hair == Hair.Bun)
            c.Fill((x, y) => Circle(x, y, hx, hy - hr - 8, 26), look.HairColor);
        if (look.Hair == Hair.Curly)
        {
            for (int i = 0; i < 9; i++)
            {
                // Y grows downward, so angles between pi and 2 pi lie above the centre. Nine steps
                // run from 1.05 pi to 1.93 pi, an arc over the crown from left to right.
                float a = MathF.PI * (1.05f + i * 0.11f);
                float bx = hx + MathF.Cos(a) * (hr + 2), by = hy + MathF.Sin(a) * (hr + 2) + 6;
                c.Fill((x, y) => Circle(x, y, bx, by, 20), look.HairColor);
            }
        }
    }

    /// <summary>The hair over the head's top, each style its own cut.</summary>
    private static void HairOnTop(AvatarCanvas c, Look look, float hx, float hy, float hr)
    {
        switch (look.Hair)
        {
            case Hair.Short:
            case Hair.Long:
            case Hair.Bun:
                // The maximum of two distances is their intersection: the ellipse is kept only
                // above the line y = hy - 18, which forms the hairline. Its top reaches hy - 68,
                // four pixels over the head.
                c.Fill((x, y) => Math.Max(Ellipse(x, y, hx, hy - 14, hr + 4, hr - 4), y - (hy - 18)), look.HairColor);
                break;
            case Hair.Spiky:
                c.Fill((x, y) => Math.Max(Ellipse(x, y, hx, hy - 16, hr + 2, hr - 10), y - (hy - 22)), look.HairColor);
                for (int i = 0; i < 5; i++)
                {
                    // Spikes stand 22 pixels apart on bases 32 wide, so neighbours overlap by ten
                    // and leave no gaps. Tips alternate between hy - 92 and hy - 82.
                    float tx = hx - 44 + i * 22;
                    c.Fill((x, y) => Triangle(x, y, tx - 16, hy - 50, tx + 16, hy - 50, tx + 2, hy - 92 + (i % 2) * 10), look.HairColor);
                }
                break;
            case Hair.Curly:
                c.Fill((x, y) => Math.Max(Ellipse(x, y, hx, hy - 18, hr, hr - 12), y - (hy - 24)), look.HairColor);
                break;
        }
    }

    /// <summary>Eyes with their lights, cheeks and the smile.</summary>
    private static void Face(AvatarCanvas c, float hx, float hy, Color ink)
    {
        c.Fill((x, y) => Ellipse(x, y, hx - 20, hy + 4, 6.5f, 8.5f), ink);
        c.Fill((x, y) => Ellipse(x, y, hx + 20, hy + 4, 6.5f, 8.5f), ink);
        // Both lights sit two pixels right of and three above their eye's centre, not mirrored, so
        // the eyes appear lit from one side.
        c.Fill((x, y) => Circle(x, y, hx - 18, hy + 1, 2.2f), Color.White);
        c.Fill((x, y) => Circle(x, y, hx + 22, hy + 1, 2.2f), Color.White);
        c.Fill((x, y) => Circle(x, y, hx - 34, hy + 22, 9), Color.Hex("#FF7A7A").WithAlpha(0.35f));
        c.Fill((x, y) => Circle(x, y, hx + 34, hy + 22, 9), Color.Hex("#FF7A7A").WithAlpha(0.35f));
        c.Fill((x, y) => SmileArc(x, y, hx, hy + 18, 18, 3.2f), ink);
    }

    /// <summary>The look's extra: glasses, a cap, a headband, a beard or earrings.</summary>
    private static void Extras(AvatarCanvas c, Look look, float hx, float hy, float hr, Color ink)
    {
        switch (look.Extra)
        {
            case Extra.Glasses:
                // Taking the absolute distance and subtracting 2.5 turns a disc into a ring five
                // pixels thick centred on its outline.
                c.Fill((x, y) => Math.Abs(Circle(x, y, hx - 20, hy + 4, 16)) - 2.5f, look.ExtraColor);
                c.Fill((x, y) => Math.Abs(Circle(x, y, hx + 20, hy + 4, 16)) - 2.5f, look.ExtraColor);
                c.Fill((x, y) => Box(x, y, hx, hy + 1, 5, 2, 1), look.ExtraColor);
                break;
            case Extra.Cap:
                c.Fill((x, y) => Math.Max(Ellipse(x, y, hx, hy - 18, hr + 6, hr - 2), y - (hy - 22)), look.ExtraColor);
                c.Fill((x, y) => Ellipse(x, y, hx + 30, hy - 22, 46, 10), Darker(look.ExtraColor, 0.2f));
                c.Fill((x, y) => Circle(x, y, hx, hy - 74, 6), Lighter(look.ExtraColor, 0.3f));
                break;
            case Extra.Headband:
                // A strip from hy - 33 to hy - 19, cut by an ellipse two pixels larger than the
                // head so that it follows the head's curve.
                c.Fill((x, y) => Math.Max(Math.Abs(y - (hy - 26)) - 7, Ellipse(x, y, hx, hy, hr + 2, hr + 8)), look.ExtraColor);
                break;
            case Extra.Beard:
                // The negated line keeps the part below hy + 14, the reverse of the hair cut. This
                // hides the smile from Face, so a skin patch and a smaller smile are painted over
                // it.
                c.Fill((x, y) => Math.Max(Ellipse(x, y, hx, hy + 26, hr - 6, 40), -(y - (hy + 14))), look.ExtraColor);
                c.Fill((x, y) => Ellipse(x, y, hx, hy + 30, 17, 7), look.Skin);
                c.Fill((x, y) => SmileArc(x, y, hx, hy + 24, 13, 2.6f), ink);
                break;
            case Extra.Earrings:
                c.Fill((x, y) => Circle(x, y, hx - hr + 2, hy + 24, 5.5f), look.ExtraColor);
                c.Fill((x, y) => Circle(x, y, hx + hr - 2, hy + 24, 5.5f), look.ExtraColor);
                break;
        }
    }

    /// <summary>
    /// A head and shoulders in one grey, for use without a look row. It repeats Draw's disc, clip
    /// and rim geometry, so a change to the frame there has to be made here too.
    /// </summary>
    public static Sprite DrawUnknown()
    {
        var c = new AvatarCanvas(Avatars.PixelSize);
        float s = Avatars.PixelSize, cx = s / 2, cy = s / 2, R = s / 2 - 2;
        c.Clip = (x, y) => Circle(x, y, cx, cy, R);
        c.Fill((x, y) => Circle(x, y, cx, cy, R), (x, y) => Color.Lerp(Color.Hex("#9AA4B5"), Color.Hex("#6B7486"), y / s));
        c.Fill((x, y) => Ellipse(x, y, cx, s + 10, 92, 88), Color.Hex("#DDE2EA"));
        c.Fill((x, y) => Circle(x, y, cx, cy - 14, 54), Color.Hex("#DDE2EA"));
        c.Clip = null;
        c.Fill((x, y) => Math.Abs(Circle(x, y, cx, cy, R - 3)) - 3f, Color.White.WithAlpha(0.7f));
        return c.ToSprite("avatar-unknown");
    }

    private static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White, t);
    private static Color Darker(Color c, float t) => Color.Lerp(c, Color.Black, t);

    // Signed distances in pixels: negative inside.
    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// An approximation: the scaled distance times the smaller radius. It can read short along the
    /// longer axis, but grows by at most one per pixel; multiplying by the larger radius would
    /// break that and let Fill skip tiles the shape touches.
    /// </summary>
    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>
    /// Half-sizes include the rounded corners, so the radius should not exceed either of them.
    /// Outside, the corner distance counts; inside, the nearer side does.
    /// </summary>
    private static float Box(float x, float y, float cx, float cy, float hw, float hh, float radius)
    {
        float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>
    /// The lower part of a ring whose centre is 0.6 r above cy. For r = 18 the line's lowest point
    /// is 7.2 below cy, and everything higher than 5.4 above cy is cut off.
    /// </summary>
    private static float SmileArc(float x, float y, float cx, float cy, float r, float half)
    {
        float ring = MathF.Abs(Circle(x, y, cx, cy - r * 0.6f, r)) - half;
        return MathF.Max(ring, (cy - r * 0.3f) - y);
    }

    /// <summary>
    /// The first two corners are the base and the third the tip. Corners must be distinct, since
    /// each edge's length is a divisor.
    /// </summary>
    private static float Triangle(float x, float y, float ax, float ay, float bx, float by, float tx, float ty)
    {
        static float Edge(float px, float py, float x0, float y0, float x1, float y1)
        {
            float ex = x1 - x0, ey = y1 - y0, len = MathF.Sqrt(ex * ex + ey * ey);
            return ((px - x0) * ey - (py - y0) * ex) / len;
        }
        // Winding-independent: the largest outward distance of the three edges.
        float e1 = Edge(x, y, ax, ay, bx, by), e2 = Edge(x, y, bx, by, tx, ty), e3 = Edge(x, y, tx, ty, ax, ay);
        // Checks which side of the base the tip is on and flips the sign so that the inside comes
        // out negative for either corner order.
        float sign = Edge(tx, ty, ax, ay, bx, by) > 0 ? -1 : 1;
        return MathF.Max(sign * e1, MathF.Max(sign * e2, sign * e3));
    }

    /// <summary>A square RGBA buffer with anti-aliased shape filling.</summary>
    private sealed class AvatarCanvas(int size)
    {
        /// <summary>
        /// Four floats per pixel, row by row, from 0 to 1, starting transparent. Colour is stored
        /// unmultiplied by alpha.
        /// </summary>
        private readonly float[] _rgba = new float[size * size * 4];
        /// <summary>
        /// Read during each Fill, so changing it affects later layers only; null means no clipping.
        /// It must obey the same one-per-pixel limit as the shapes.
        /// </summary>
        public Func<float, float, float>? Clip;

        public void Fill(Func<float, float, float> shape, Color color) => Fill(shape, (_, _) => color);

        // Every shape is a distance in pixels that changes by at most one per pixel moved (circles,
        // ellipses scaled by their smaller radius, boxes, edges, and their max/abs), so one sample at a
        // tile's centre tells whether any pixel of the tile can be touched: a tile farther out than its
        // half-diagonal plus the one-pixel fringe is skipped whole, painting the same bytes for far
        // fewer samples.
        private const int Tile = 16;
        private const float Margin = 0.01f;

        public void Fill(Func<float, float, float> shape, Func<float, float, Color> paint)
        {
            for (int ty = 0; ty < size; ty += Tile)
            {
                int yEnd = Math.Min(ty + Tile, size);
                for (int tx = 0; tx < size; tx += Tile)
                {
                    int xEnd = Math.Min(tx + Tile, size);
                    float mx = (tx + xEnd) / 2f, my = (ty + yEnd) / 2f;
                    // Distance from the tile's centre to its farthest pixel centre, not its
                    // corner: about 10.6 for a full tile, so a shape is skipped from about 11.6
                    // away.
                    float reach = MathF.Sqrt((xEnd - tx - 1) * (xEnd - tx - 1) + (yEnd - ty - 1) * (yEnd - ty - 1)) / 2f;
                    float d = shape(mx, my);
                    if (d - reach >= 1f + Margin) continue;
                    float clip = Clip is null ? float.NegativeInfinity : Clip(mx, my);
                    if (clip - reach >= 0.5f + Margin) continue;
                    // Deep inside, the coverage is whole for every pixel: no need to ask per pixel.
                    FillTile(d + reach <= -0.5f - Margin ? null : shape, clip + reach <= -0.5f - Margin ? null : Clip, paint, tx, xEnd, ty, yEnd);
                }
            }
        }

        private void FillTile(Func<float, float, float>? shape, Func<float, float, float>? clip, Func<float, float, Color> paint, int x0, int x1, int y0, int y1)
        {
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    float cover = 1f;
                    if (shape is not null)
                    {
                        float d = shape(px, py);
                        if (d >= 1f) continue;
                        // Coverage falls from 1 at half a pixel inside to 0 at half a pixel
                        // outside, with 0.5 exactly on the edge.
                        cover = Math.Clamp(0.5f - d, 0f, 1f);
                    }
                    if (clip is not null) cover *= Math.Clamp(0.5f - clip(px, py), 0f, 1f);
                    if (cover <= 0f) continue;
                    var c = paint(px, py);
                    float a = c.A / 255f * cover;
                    int i = (y * size + x) * 4;
                    float da = _rgba[i + 3];
                    // Standard source-over blending. Dividing by the resulting alpha keeps colours
                    // unmultiplied: white at half coverage on an empty pixel stores colour 1 and
                    // alpha 0.5, so soft edges do not darken.
                    float oa = a + da * (1 - a);
                    if (oa <= 0f) continue;
                    _rgba[i] = (c.R / 255f * a + _rgba[i] * da * (1 - a)) / oa;
                    _rgba[i + 1] = (c.G / 255f * a + _rgba[i + 1] * da * (1 - a)) / oa;
                    _rgba[i + 2] = (c.B / 255f * a + _rgba[i + 2] * da * (1 - a)) / oa;
                    _rgba[i + 3] = oa;
                }
            }
        }

        public Sprite ToSprite(string name)
        {
            var bytes = new byte[_rgba.Length];
            for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(MathF.Round(_rgba[i] * 255f), 0, 255);
            return new Sprite(name, size, size, bytes);
        }
    }
}
