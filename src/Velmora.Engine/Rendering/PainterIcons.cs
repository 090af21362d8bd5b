/*
 * Draws the game's ready-made pictures from simple shapes whose measures are fractions of the
 * picture size, so one design serves all sizes. Single-colour symbols go through Icon, which
 * clamps the size, builds the cache key, lets a callback paint in white and tints the result.
 * Pictures with colours of their own (coin, glow, die face, pawn) call Cached directly and must
 * put what changes the look into the key themselves. The painting callbacks run only on a cache
 * miss and depend on order: a later fill covers earlier ones, and an erase cuts only what is
 * already there.
 */
using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>Icons built from the painter's shapes. Each is designed in a unit square, painted
/// white and then tinted, so overlapping strokes never show seams.</summary>
public sealed partial class Painter
{
    /// <summary>
    /// Default line width as a share of the picture size: a 100 pixel icon gets 13 pixel strokes.
    /// </summary>
    private const float Stroke = 0.13f;

    public Sprite Plus(int size, Color? color = null) => Icon("plus", size, color, (c, s) =>
    {
        c.Fill(Line(s, 0.5f, 0.2f, 0.5f, 0.8f), Color.White);
        c.Fill(Line(s, 0.2f, 0.5f, 0.8f, 0.5f), Color.White);
    });

    public Sprite Minus(int size, Color? color = null) => Icon("minus", size, color, (c, s) =>
        c.Fill(Line(s, 0.2f, 0.5f, 0.8f, 0.5f), Color.White));

    /// <summary>
    /// Both strokes share the point (0.41, 0.74), which closes the elbow of the tick; move it in
    /// both lines or the mark breaks apart.
    /// </summary>
    public Sprite Check(int size, Color? color = null) => Icon("check", size, color, (c, s) =>
    {
        c.Fill(Line(s, 0.2f, 0.53f, 0.41f, 0.74f), Color.White);
        c.Fill(Line(s, 0.41f, 0.74f, 0.8f, 0.3f), Color.White);
    });

    public Sprite Cross(int size, Color? color = null) => Icon("cross", size, color, (c, s) =>
    {
        c.Fill(Line(s, 0.26f, 0.26f, 0.74f, 0.74f), Color.White);
        c.Fill(Line(s, 0.74f, 0.26f, 0.26f, 0.74f), Color.White);
    });

    public Sprite Chevron(int size, PainterDirection pointing = PainterDirection.Right, Color? color = null) =>
        Icon($"chevron:{pointing}", size, color, (c, s) =>
        {
            // The design points up with its tip as the middle point, and Turn rotates it. For
            // Right, the tip (0.5, 0.36) becomes (1 - 0.36, 0.5) = (0.64, 0.5), so p[1] is still
            // the joint of both strokes.
            var p = Turn(pointing, s, new(0.22f, 0.64f), new(0.5f, 0.36f), new(0.78f, 0.64f));
            c.Fill(new CapsuleShape(p[0], p[1], s * Stroke), Color.White);
            c.Fill(new CapsuleShape(p[1], p[2], s * Stroke), Color.White);
        });

    public Sprite Home(int size, Color? color = null) => Icon("home", size, color, (c, s) =>
    {
        var house = new PolygonShape(Turn(PainterDirection.Up, s,
            new(0.5f, 0.13f), new(0.9f, 0.48f), new(0.8f, 0.48f), new(0.8f, 0.86f),
            new(0.2f, 0.86f), new(0.2f, 0.48f), new(0.1f, 0.48f)));
        c.Fill(new GrownShape<PolygonShape>(house, s * 0.03f), Color.White);
        // The door is cut after the house is filled. It runs from 0.62 to 0.92 of the height, past
        // the wall's foot at 0.86 plus the 0.03 growth, so it opens through the bottom edge
        // instead of leaving a sill.
        c.Erase(new RoundedBoxShape(s * 0.42f, s * 0.62f, s * 0.16f, s * 0.3f, s * 0.04f));
    });

    /// <summary>A loudspeaker with sound waves, or crossed out when <paramref name="muted"/>.</summary>
    public Sprite Speaker(int size, bool muted = false, Color? color = null) => Icon($"speaker:{muted}", size, color, (c, s) =>
    {
        c.Fill(new RoundedBoxShape(s * 0.1f, s * 0.37f, s * 0.2f, s * 0.26f, s * 0.04f), Color.White);
        c.Fill(new GrownShape<PolygonShape>(new PolygonShape(Turn(PainterDirection.Up, s,
            new(0.26f, 0.38f), new(0.5f, 0.18f), new(0.5f, 0.82f), new(0.26f, 0.62f))), s * 0.02f), Color.White);
        // The cross takes the place of the waves, so the muted picture returns before they are
        // drawn. The flag is part of the icon name, which gives the two pictures separate cache
        // entries.
        if (muted)
        {
            c.Fill(Line(s, 0.64f, 0.38f, 0.88f, 0.62f, 0.1f), Color.White);
            c.Fill(Line(s, 0.88f, 0.38f, 0.64f, 0.62f, 0.1f), Color.White);
            return;
        }
        var centre = new Vector2(s * 0.5f, s * 0.5f);
        // Sector angles run clockwise from straight up, so both waves are centred on 90 degrees,
        // to the right: 50 + 80 / 2 = 90 here and 45 + 90 / 2 = 90 for the larger one.
        c.Fill(new RingSectorShape(centre, s * 0.25f, s * 0.17f, 50, 80), Color.White);
        c.Fill(new RingSectorShape(centre, s * 0.4f, s * 0.32f, 45, 90), Color.White);
    });

    public Sprite Gear(int size, int teeth = 8, Color? color = null) => Icon($"gear:{teeth}", size, color, (c, s) =>
    {
        // Counts outside the range are drawn as the nearest limit: 2 gives four teeth and 16
        // outline points.
        teeth = Math.Clamp(teeth, 4, 32);
        var pts = new Vector2[teeth * 4];
        var centre = new Vector2(s / 2f);
        float outer = s * 0.45f, root = s * 0.34f, step = MathF.Tau / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * step;
            // Each tooth adds four points in rising angle, root, tip, tip, root, so the outline
            // goes once round without crossing itself. With 8 teeth a step is 45 degrees: the foot
            // reaches 16.2 degrees to each side, the tip 9, and 12.6 degrees of root remain
            // between neighbours. Keep the foot share below half a step, or teeth overlap.
            pts[i * 4] = Polar(centre, root, a - step * 0.36f);
            pts[i * 4 + 1] = Polar(centre, outer, a - step * 0.2f);
            pts[i * 4 + 2] = Polar(centre, outer, a + step * 0.2f);
            pts[i * 4 + 3] = Polar(centre, root, a + step * 0.36f);
        }
        c.Fill(new GrownShape<PolygonShape>(new PolygonShape(pts), s * 0.02f), Color.White);
        c.Erase(new CircleShape(centre, s * 0.14f));
    });

    /// <summary>A gold coin (the background of a rupee badge; the ₹ sign is drawn as text over it).</summary>
    public Sprite Coin(int size) => Cached($"coin:{Px(size)}", () =>
    {
        size = Px(size);
        var c = new PainterCanvas(size, size);
        var centre = new Vector2(size / 2f);
        float r = size / 2f;
        c.Fill(new CircleShape(centre, r), new Color(0xC2, 0x7C, 0x0E));
        // The gradient's centre sits up and to the left to suggest light from there. The far edge
        // of the face is about 0.42r + 0.9r = 1.32r away, just past the 1.3r radius, so the darker
        // colour is reached right at that edge.
        c.Fill(new CircleShape(centre, r * 0.9f), PainterFill.Radial(centre - new Vector2(r * 0.3f), r * 1.3f, new Color(0xFF, 0xF1, 0x9E), new Color(0xF5, 0xA6, 0x23)));
        c.Fill(new RingShape(centre, r * 0.76f, r * 0.7f), new Color(0xC2, 0x7C, 0x0E, 150));
        // The highlight runs from 290 to 360 degrees, the upper left of the rim, on the same side
        // as the light spot of the gradient.
        c.Fill(new RingSectorShape(centre, r * 0.84f, r * 0.8f, 290, 70), new Color(255, 255, 255, 150));
        return c.ToSprite($"coin {size}");
    });

    /// <summary>Two arrows chasing round a circle (reload the wallet).</summary>
    public Sprite Refresh(int size, Color? color = null) => Icon("refresh", size, color, (c, s) =>
    {
        var centre = new Vector2(s / 2f);
        float r = s * 0.3f;
        // The two starts are half a turn apart. An arc from 20 ends at 145 degrees and its head
        // reaches on to about 174, which leaves a gap before the second arc at 200.
        foreach (float start in new[] { 20f, 200f })
        {
            c.Fill(new RingSectorShape(centre, r + s * 0.06f, r - s * 0.06f, start, 125), Color.White);
            c.Fill(new PolygonShape(ArrowHead(centre, r, start + 125, s * 0.15f)), Color.White);
        }
    });

    /// <summary>A triangle at angle <paramref name="degrees"/> of a circle, pointing clockwise along it.</summary>
    private static Vector2[] ArrowHead(Vector2 centre, float radius, float degrees, float size)
    {
        float a = Deg(degrees);
        // With y pointing down, angle 0 gives outward (0, -1), straight up, and along (1, 0), to
        // the right, which is the clockwise direction.
        var outward = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var p = centre + outward * radius;
        // The base lies across the circle, one size to either side of it, and the tip is 1.1 sizes
        // ahead on the tangent.
        return [p + outward * size, p + along * size * 1.1f, p - outward * size];
    }

    /// <summary>Two overlapping sheets (copy a code).</summary>
    public Sprite Copy(int size, Color? color = null) => Icon("copy", size, color, (c, s) =>
    {
        c.Outline(new RoundedBoxShape(s * 0.34f, s * 0.14f, s * 0.48f, s * 0.56f, s * 0.08f), s * 0.09f, Color.White);
        // Order matters: this clears the part of the back sheet that lies behind the front one.
        // The cut is larger than the front sheet, by 0.04 at its top and 0.02 at its right, so a
        // thin gap keeps the two outlines apart.
        c.Erase(new RoundedBoxShape(s * 0.14f, s * 0.28f, s * 0.54f, s * 0.62f, s * 0.1f));
        c.Outline(new RoundedBoxShape(s * 0.18f, s * 0.32f, s * 0.48f, s * 0.56f, s * 0.08f), s * 0.09f, Color.White);
    });

    /// <summary>Three linked dots (share).</summary>
    public Sprite Share(int size, Color? color = null) => Icon("share", size, color, (c, s) =>
    {
        var a = new Vector2(s * 0.27f, s * 0.5f);
        var b = new Vector2(s * 0.72f, s * 0.26f);
        var d = new Vector2(s * 0.72f, s * 0.74f);
        c.Fill(new CapsuleShape(a, b, s * 0.08f), Color.White);
        c.Fill(new CapsuleShape(a, d, s * 0.08f), Color.White);
        foreach (var p in new[] { a, b, d }) c.Fill(new CircleShape(p, s * 0.13f), Color.White);
    });

    /// <summary>A cup with handles on a stand (tournaments, winners).</summary>
    public Sprite Trophy(int size, Color? color = null) => Icon("trophy", size, color, (c, s) =>
    {
        c.Fill(new GrownShape<PolygonShape>(new PolygonShape(Turn(PainterDirection.Up, s,
            new(0.26f, 0.16f), new(0.74f, 0.16f), new(0.7f, 0.44f), new(0.56f, 0.58f), new(0.44f, 0.58f), new(0.3f, 0.44f))), s * 0.03f), Color.White);
        // A sweep from 180 to 360 degrees is the left half of a ring, and 0 to 180 in the next
        // line is the right half, so the handles bulge away from the cup.
        c.Fill(new RingSectorShape(new Vector2(s * 0.26f, s * 0.3f), s * 0.15f, s * 0.08f, 180, 180), Color.White);
        c.Fill(new RingSectorShape(new Vector2(s * 0.74f, s * 0.3f), s * 0.15f, s * 0.08f, 0, 180), Color.White);
        // The stem starts at 0.56, above the cup's lower edge at 0.58, so the two overlap, and it
        // ends at 0.72 where the base begins.
        c.Fill(new RoundedBoxShape(s * 0.45f, s * 0.56f, s * 0.1f, s * 0.16f, 0), Color.White);
        c.Fill(new RoundedBoxShape(s * 0.3f, s * 0.72f, s * 0.4f, s * 0.12f, s * 0.04f), Color.White);
    });

    /// <summary>A wrapped box with a bow (rewards, referral bonus).</summary>
    public Sprite Gift(int size, Color? color = null) => Icon("gift", size, color, (c, s) =>
    {
        c.Fill(new RoundedBoxShape(s * 0.16f, s * 0.36f, s * 0.68f, s * 0.16f, s * 0.04f), Color.White);
        c.Fill(new RoundedBoxShape(s * 0.22f, s * 0.54f, s * 0.56f, s * 0.32f, s * 0.04f), Color.White);
        // The ribbon is a transparent slit through lid and box. Cut it before the bow is drawn:
        // the loops reach down to 0.36 and in to 0.49, so a later cut would bite into them.
        c.Erase(new RoundedBoxShape(s * 0.46f, s * 0.3f, s * 0.08f, s * 0.6f, 0));
        c.Fill(new RingShape(new Vector2(s * 0.39f, s * 0.26f), s * 0.1f, s * 0.045f), Color.White);
        c.Fill(new RingShape(new Vector2(s * 0.61f, s * 0.26f), s * 0.1f, s * 0.045f), Color.White);
    });

    /// <summary>A head and shoulders (an empty player slot, the profile).</summary>
    public Sprite Person(int size, Color? color = null) => Icon("person", size, color, (c, s) =>
    {
        c.Fill(new CircleShape(new Vector2(s * 0.5f, s * 0.34f), s * 0.17f), Color.White);
        // An inner radius of 0 makes a full slice, and 270 plus 180 degrees covers the upper half
        // of the circle. The shoulders therefore end flat at 0.9 and peak at 0.56, clear of the
        // head, which ends at 0.51.
        c.Fill(new RingSectorShape(new Vector2(s * 0.5f, s * 0.9f), s * 0.34f, 0, 270, 180), Color.White);
    });

    /// <summary>A padlock (password fields).</summary>
    public Sprite Lock(int size, Color? color = null) => Icon("lock", size, color, (c, s) =>
    {
        c.Fill(new RingSectorShape(new Vector2(s * 0.5f, s * 0.4f), s * 0.2f, s * 0.12f, 270, 180), Color.White);
        // The legs continue the arch: the middle of its band is (0.2 + 0.12) / 2 = 0.16 from the
        // centre, hence 0.34 and 0.66. They end at 0.5, inside the body that starts at 0.46, so no
        // gap shows.
        c.Fill(new CapsuleShape(new Vector2(s * 0.34f, s * 0.4f), new Vector2(s * 0.34f, s * 0.5f), s * 0.08f), Color.White);
        c.Fill(new CapsuleShape(new Vector2(s * 0.66f, s * 0.4f), new Vector2(s * 0.66f, s * 0.5f), s * 0.08f), Color.White);
        c.Fill(new RoundedBoxShape(s * 0.22f, s * 0.46f, s * 0.56f, s * 0.4f, s * 0.07f), Color.White);
        // The keyhole must be cut after the body is filled, since a later fill would close it
        // again.
        c.Erase(new CircleShape(new Vector2(s * 0.5f, s * 0.63f), s * 0.06f));
        c.Erase(new RoundedBoxShape(s * 0.475f, s * 0.63f, s * 0.05f, s * 0.12f, 0));
    });

    /// <summary>A phone handset outline (mobile-number fields).</summary>
    public Sprite Phone(int size, Color? color = null) => Icon("phone", size, color, (c, s) =>
    {
        c.Outline(new RoundedBoxShape(s * 0.3f, s * 0.12f, s * 0.4f, s * 0.76f, s * 0.08f), s * 0.07f, Color.White);
        c.Fill(new CapsuleShape(new Vector2(s * 0.45f, s * 0.78f), new Vector2(s * 0.55f, s * 0.78f), s * 0.05f), Color.White);
    });

    /// <summary>An "i" in a ring (notices, help).</summary>
    public Sprite Info(int size, Color? color = null) => Icon("info", size, color, (c, s) =>
    {
        var centre = new Vector2(s / 2f);
        c.Fill(new RingShape(centre, s * 0.44f, s * 0.35f), Color.White);
        c.Fill(new CircleShape(new Vector2(s * 0.5f, s * 0.31f), s * 0.06f), Color.White);
        c.Fill(Line(s, 0.5f, 0.45f, 0.5f, 0.7f, 0.11f), Color.White);
    });

    /// <summary>A soft round glow, strongest in the middle (behind a highlighted piece or a winner).</summary>
    public Sprite Glow(int diameter, Color? color = null)
    {
        diameter = Px(diameter);
        var col = color ?? Color.White;
        return Cached($"glow:{diameter}:{col}", () =>
        {
            var c = new PainterCanvas(diameter, diameter);
            var centre = new Vector2(diameter / 2f);
            // The outer colour keeps the red, green and blue of the inner one and drops only
            // alpha, so the glow fades out without changing hue.
            c.Fill(new CircleShape(centre, diameter / 2f), PainterFill.Radial(centre, diameter / 2f, col, col with { A = 0 }));
            return c.ToSprite($"glow {diameter}");
        });
    }

    /// <summary>A white die face with rounded corners, a soft shade and 1 to 6 pips.</summary>
    public Sprite DieFace(int size, int pips, Color? pipColor = null)
    {
        size = Px(size);
        // Values outside 1 to 6 become the nearest face, so 0 shows one pip and 9 shows six.
        // Clamping before the key is built lets them share that face's cache entry.
        pips = Math.Clamp(pips, 1, 6);
        var pip = pipColor ?? new Color(0x2A, 0x16, 0x50);
        return Cached($"die:{size}:{pips}:{pip}", () =>
        {
            var c = new PainterCanvas(size, size);
            float s = size;
            var face = new RoundedBoxShape(s * 0.04f, s * 0.04f, s * 0.92f, s * 0.92f, s * 0.18f);
            c.Fill(face, PainterFill.Vertical(0, s, Color.White, new Color(0xDD, 0xD8, 0xEC)));
            // Below 40 pixels the scaled width would be under one pixel (32 * 0.025 = 0.8), so it
            // is held at 1 to keep the edge visible.
            c.Outline(face, MathF.Max(1, s * 0.025f), new Color(0xB8, 0xB0, 0xD0));
            foreach (var (x, y) in PipSpots(pips))
                c.Fill(new CircleShape(new Vector2(x * s, y * s), s * 0.085f), PainterFill.Radial(new Vector2(x * s - s * 0.02f, y * s - s * 0.02f), s * 0.1f, Color.Lerp(pip, Color.White, 0.25f), pip));
            return c.ToSprite($"die {pips}");
        });
    }

    /// <summary>A Ludo piece: a rounded pin with a glossy head in <paramref name="color"/> and a
    /// white rim, standing on a soft shadow.</summary>
    public Sprite Pawn(int size, Color color) => Cached($"pawn:{Px(size)}:{color}", () =>
    {
        size = Px(size);
        var c = new PainterCanvas(size, size);
        float s = size;
        var dark = Color.Lerp(color, Color.Black, 0.25f);
        var light = Color.Lerp(color, Color.White, 0.45f);
        c.Fill(new RoundedBoxShape(s * 0.24f, s * 0.8f, s * 0.52f, s * 0.13f, s * 0.065f), new Color(0, 0, 0, 80), softness: s * 0.03f);
        var body = new GrownShape<PolygonShape>(new PolygonShape(Turn(PainterDirection.Up, s,
            new(0.5f, 0.3f), new(0.72f, 0.8f), new(0.28f, 0.8f))), s * 0.05f);
        // The white silhouette goes down first and a smaller coloured shape over it, so what stays
        // uncovered is the rim. For the head that is 0.22 - 0.185 = 0.035 of the size.
        c.Fill(body, Color.White);
        c.Fill(new GrownShape<PolygonShape>(new PolygonShape(Turn(PainterDirection.Up, s,
            new(0.5f, 0.34f), new(0.685f, 0.785f), new(0.315f, 0.785f))), s * 0.02f), PainterFill.Horizontal(s * 0.3f, s * 0.7f, light, dark));
        var head = new Vector2(s * 0.5f, s * 0.3f);
        c.Fill(new CircleShape(head, s * 0.22f), Color.White);
        c.Fill(new CircleShape(head, s * 0.185f), PainterFill.Radial(head - new Vector2(s * 0.06f), s * 0.24f, light, dark));
        c.Fill(new CircleShape(head - new Vector2(s * 0.06f, s * 0.07f), s * 0.05f), new Color(255, 255, 255, 170), softness: s * 0.02f);
        return c.ToSprite($"pawn {size}");
    });

    /// <summary>
    /// Spots are fractions of the face size. The last case also takes numbers outside 1 to 5, so a
    /// caller has to clamp first.
    /// </summary>
    private static (float X, float Y)[] PipSpots(int pips)
    {
        const float a = 0.28f, m = 0.5f, b = 0.72f;
        return pips switch
        {
            1 => [(m, m)],
            2 => [(a, a), (b, b)],
            3 => [(a, a), (m, m), (b, b)],
            4 => [(a, a), (b, a), (a, b), (b, b)],
            5 => [(a, a), (b, a), (m, m), (a, b), (b, b)],
            _ => [(a, a), (b, a), (a, m), (b, m), (a, b), (b, b)],
        };
    }

    private static float Deg(float d) => d * MathF.PI / 180f;

    /// <summary>A white icon of <paramref name="size"/> pixels, tinted to <paramref name="color"/>, cached by name.</summary>
    internal Sprite Icon(string name, int size, Color? color, Action<PainterCanvas, float> draw)
    {
        // Clamped before the key is built, so sizes 0 and 1 share one entry and the canvas size is
        // always valid.
        size = Px(size);
        var col = color ?? Color.White;
        return Cached($"icon:{name}:{size}:{col}", () =>
        {
            var c = new PainterCanvas(size, size);
            draw(c, size);
            // Tinting multiplies the finished picture, so it must come after the drawing; white
            // would multiply by one and is skipped.
            if (col != Color.White) c.Tint(col);
            return c.ToSprite($"{name} {size}");
        });
    }

    private static CapsuleShape Line(float s, float x0, float y0, float x1, float y1, float width = Stroke) =>
        new(new Vector2(x0, y0) * s, new Vector2(x1, y1) * s, width * s);

    /// <summary>
    /// Takes radians, clockwise from straight up: 0 is above the centre and a quarter turn is to
    /// its right.
    /// </summary>
    private static Vector2 Polar(Vector2 centre, float r, float a) => centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
}
