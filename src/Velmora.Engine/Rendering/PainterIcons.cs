using System.Numerics;

namespace Velmora.Engine;

/// <summary>Icons built from the painter's shapes. Each is designed in a unit square, painted
/// white and then tinted, so overlapping strokes never show seams.</summary>
public static partial class Painter
{
    private const float Stroke = 0.13f;

    public static Sprite Plus(int size, Color? color = null) => Icon("plus", size, color, (c, s) =>
    {
        c.Fill(Line(s, 0.5f, 0.2f, 0.5f, 0.8f), Color.White);
        c.Fill(Line(s, 0.2f, 0.5f, 0.8f, 0.5f), Color.White);
    });

    public static Sprite Minus(int size, Color? color = null) => Icon("minus", size, color, (c, s) =>
        c.Fill(Line(s, 0.2f, 0.5f, 0.8f, 0.5f), Color.White));

    public static Sprite Check(int size, Color? color = null) => Icon("check", size, color, (c, s) =>
    {
        c.Fill(Line(s, 0.2f, 0.53f, 0.41f, 0.74f), Color.White);
        c.Fill(Line(s, 0.41f, 0.74f, 0.8f, 0.3f), Color.White);
    });

    public static Sprite Cross(int size, Color? color = null) => Icon("cross", size, color, (c, s) =>
    {
        c.Fill(Line(s, 0.26f, 0.26f, 0.74f, 0.74f), Color.White);
        c.Fill(Line(s, 0.74f, 0.26f, 0.26f, 0.74f), Color.White);
    });

    public static Sprite Chevron(int size, PainterDirection pointing = PainterDirection.Right, Color? color = null) =>
        Icon($"chevron:{pointing}", size, color, (c, s) =>
        {
            var p = Turn(pointing, s, new(0.22f, 0.64f), new(0.5f, 0.36f), new(0.78f, 0.64f));
            c.Fill(new CapsuleShape(p[0], p[1], s * Stroke), Color.White);
            c.Fill(new CapsuleShape(p[1], p[2], s * Stroke), Color.White);
        });

    public static Sprite Home(int size, Color? color = null) => Icon("home", size, color, (c, s) =>
    {
        var house = new PolygonShape(Turn(PainterDirection.Up, s,
            new(0.5f, 0.13f), new(0.9f, 0.48f), new(0.8f, 0.48f), new(0.8f, 0.86f),
            new(0.2f, 0.86f), new(0.2f, 0.48f), new(0.1f, 0.48f)));
        c.Fill(new GrownShape<PolygonShape>(house, s * 0.03f), Color.White);
        c.Erase(new RoundedBoxShape(s * 0.42f, s * 0.62f, s * 0.16f, s * 0.3f, s * 0.04f));
    });

    /// <summary>A loudspeaker with sound waves, or crossed out when <paramref name="muted"/>.</summary>
    public static Sprite Speaker(int size, bool muted = false, Color? color = null) => Icon($"speaker:{muted}", size, color, (c, s) =>
    {
        c.Fill(new RoundedBoxShape(s * 0.1f, s * 0.37f, s * 0.2f, s * 0.26f, s * 0.04f), Color.White);
        c.Fill(new GrownShape<PolygonShape>(new PolygonShape(Turn(PainterDirection.Up, s,
            new(0.26f, 0.38f), new(0.5f, 0.18f), new(0.5f, 0.82f), new(0.26f, 0.62f))), s * 0.02f), Color.White);
        if (muted)
        {
            c.Fill(Line(s, 0.64f, 0.38f, 0.88f, 0.62f, 0.1f), Color.White);
            c.Fill(Line(s, 0.88f, 0.38f, 0.64f, 0.62f, 0.1f), Color.White);
            return;
        }
        var centre = new Vector2(s * 0.5f, s * 0.5f);
        c.Fill(new RingSectorShape(centre, s * 0.25f, s * 0.17f, 50, 80), Color.White);
        c.Fill(new RingSectorShape(centre, s * 0.4f, s * 0.32f, 45, 90), Color.White);
    });

    public static Sprite Gear(int size, int teeth = 8, Color? color = null) => Icon($"gear:{teeth}", size, color, (c, s) =>
    {
        teeth = Math.Clamp(teeth, 4, 32);
        var pts = new Vector2[teeth * 4];
        var centre = new Vector2(s / 2f);
        float outer = s * 0.45f, root = s * 0.34f, step = MathF.Tau / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * step;
            pts[i * 4] = Polar(centre, root, a - step * 0.36f);
            pts[i * 4 + 1] = Polar(centre, outer, a - step * 0.2f);
            pts[i * 4 + 2] = Polar(centre, outer, a + step * 0.2f);
            pts[i * 4 + 3] = Polar(centre, root, a + step * 0.36f);
        }
        c.Fill(new GrownShape<PolygonShape>(new PolygonShape(pts), s * 0.02f), Color.White);
        c.Erase(new CircleShape(centre, s * 0.14f));
    });

    /// <summary>A gold coin (the background of a rupee badge; the ₹ sign is drawn as text over it).</summary>
    public static Sprite Coin(int size) => Cached($"coin:{size}", () =>
    {
        var c = new PainterCanvas(size, size);
        var centre = new Vector2(size / 2f);
        float r = size / 2f;
        c.Fill(new CircleShape(centre, r), new Color(0xC2, 0x7C, 0x0E));
        c.Fill(new CircleShape(centre, r * 0.9f), PainterFill.Radial(centre - new Vector2(r * 0.3f), r * 1.3f, new Color(0xFF, 0xF1, 0x9E), new Color(0xF5, 0xA6, 0x23)));
        c.Fill(new RingShape(centre, r * 0.76f, r * 0.7f), new Color(0xC2, 0x7C, 0x0E, 150));
        c.Fill(new RingSectorShape(centre, r * 0.84f, r * 0.8f, 290, 70), new Color(255, 255, 255, 150));
        return c.ToSprite($"coin {size}");
    });

    /// <summary>A white icon of <paramref name="size"/> pixels, tinted to <paramref name="color"/>, cached by name.</summary>
    internal static Sprite Icon(string name, int size, Color? color, Action<PainterCanvas, float> draw)
    {
        size = Math.Clamp(size, 1, 4096);
        var col = color ?? Color.White;
        return Cached($"icon:{name}:{size}:{col}", () =>
        {
            var c = new PainterCanvas(size, size);
            draw(c, size);
            if (col != Color.White) c.Tint(col);
            return c.ToSprite($"{name} {size}");
        });
    }

    private static CapsuleShape Line(float s, float x0, float y0, float x1, float y1, float width = Stroke) =>
        new(new Vector2(x0, y0) * s, new Vector2(x1, y1) * s, width * s);

    private static Vector2 Polar(Vector2 centre, float r, float a) => centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
}
