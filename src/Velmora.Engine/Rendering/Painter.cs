using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Rendering;

public enum PainterDirection { Up, Right, Down, Left }

/// <summary>
/// The game's sprites, made in code: rounded panels and buttons that stretch to any size
/// (nine-slice borders are set), circles, rings, ring sectors, polygons, gradients, soft
/// shadows and icons. Every sprite is cached by its parameters, so asking one painter twice
/// returns the same <see cref="Sprite"/> (and the renderer uploads it once). Each game owns one
/// (<see cref="Game.Painter"/>, found from a node with <see cref="Of"/>), so games share no
/// memo. Shapes are white unless a colour is given, so an image's colour can tint them.
/// </summary>
public sealed partial class Painter
{
    // A memo of pure paintings: a key names a picture's every parameter and the sprite painted for
    // it is never changed. It only grows by keys the code names (shapes and sizes of the screens),
    // never by outside input. Locked, so a picture may be asked for from any thread.
    private readonly Dictionary<string, Sprite> _cache = new();
    private readonly object _cacheLock = new();

    /// <summary>The painter of the game that holds <paramref name="node"/>. A node outside any game
    /// gets a painter of its own for the call: the same pictures, painted without a memo.</summary>
    public static Painter Of(Node node) => node.Game?.Painter ?? new Painter();

    /// <summary>How many pictures this painter keeps.</summary>
    public int CachedCount
    {
        get { lock (_cacheLock) return _cache.Count; }
    }

    /// <summary>Whether this painter has painted (and keeps) the picture named <paramref name="key"/>.</summary>
    public bool Holds(string key)
    {
        lock (_cacheLock) return _cache.ContainsKey(key);
    }

    /// <summary>Length of the stretchable middle of sliceable sprites with a gradient.</summary>
    private const int GradientBody = 64;

    /// <summary>Returns the cached sprite for <paramref name="key"/>, painting it on first use.</summary>
    public Sprite Cached(string key, Func<Sprite> paint)
    {
        lock (_cacheLock)
        {
            if (_cache.TryGetValue(key, out var s)) return s;
        }
        var made = paint();
        lock (_cacheLock)
        {
            if (_cache.TryGetValue(key, out var s)) return s;
            _cache[key] = made;
            return made;
        }
    }

    // ---- panels and buttons --------------------------------------------------------------------

    /// <summary>A small rounded rectangle with nine-slice borders: draw it sliced to get the same
    /// corners at any size. An outline, if any, is drawn inside the edge.</summary>
    public Sprite RoundedRect(float radius, Color? fill = null, Color? outline = null, float outlineWidth = 0)
    {
        radius = Len(radius);
        outlineWidth = Len(outlineWidth);
        var f = fill ?? Color.White;
        return Cached($"rrect:{radius}:{f}:{outline}:{outlineWidth}", () =>
        {
            int b = Border(radius, outlineWidth);
            int size = 2 * b + 4;
            var c = new PainterCanvas(size, size);
            var box = new RoundedBoxShape(0, 0, size, size, radius);
            c.Fill(box, f);
            if (outline is { } o && outlineWidth > 0) c.Outline(box, outlineWidth, o);
            return c.ToSprite($"rrect r{radius}", (b, b, b, b));
        });
    }

    /// <summary>A sliceable rounded rectangle with a gradient from <paramref name="from"/> (top or
    /// left) to <paramref name="to"/>.</summary>
    public Sprite RoundedGradient(float radius, Color from, Color to, bool vertical = true, Color? outline = null, float outlineWidth = 0)
    {
        radius = Len(radius);
        outlineWidth = Len(outlineWidth);
        return Cached($"rgrad:{radius}:{from}:{to}:{vertical}:{outline}:{outlineWidth}", () =>
        {
            int b = Border(radius, outlineWidth);
            int w = vertical ? 2 * b + 4 : 2 * b + GradientBody;
            int h = vertical ? 2 * b + GradientBody : 2 * b + 4;
            var c = new PainterCanvas(w, h);
            var box = new RoundedBoxShape(0, 0, w, h, radius);
            c.Fill(box, vertical ? PainterFill.Vertical(0, h, from, to) : PainterFill.Horizontal(0, w, from, to));
            if (outline is { } o && outlineWidth > 0) c.Outline(box, outlineWidth, o);
            return c.ToSprite($"rgrad r{radius}", (b, b, b, b));
        });
    }

    /// <summary>A rounded rectangle painted at an exact size (borders are set, so it can still be sliced).</summary>
    public Sprite RoundedRect(int width, int height, float radius, PainterFill fill, Color? outline = null, float outlineWidth = 0, string? key = null)
    {
        width = Px(width);
        height = Px(height);
        radius = Len(radius);
        outlineWidth = Len(outlineWidth);
        string k = key is null ? $"rrectx:{width}x{height}:{radius}:{outline}:{outlineWidth}:{fill}" : "rrectx:" + key;
        return Cached(k, () =>
        {
            var c = new PainterCanvas(Math.Max(1, width), Math.Max(1, height));
            var box = new RoundedBoxShape(0, 0, width, height, radius);
            c.Fill(box, fill);
            if (outline is { } o && outlineWidth > 0) c.Outline(box, outlineWidth, o);
            int b = Math.Min(Border(radius, outlineWidth), Math.Min(width, height) / 2);
            return c.ToSprite($"rrect {width}x{height}", (b, b, b, b));
        });
    }

    /// <summary>
    /// A glossy mobile-game button face: a vertical gradient from <paramref name="top"/> to
    /// <paramref name="bottom"/>, a darker lip of <paramref name="lipHeight"/> pixels under it and a
    /// soft highlight along the top. Sliceable; the lip stays inside the bottom border.
    /// </summary>
    public Sprite ButtonFace(float radius, Color top, Color bottom, Color lip, float lipHeight = 8)
    {
        radius = Len(radius);
        lipHeight = Len(lipHeight);
        return Cached($"button:{radius}:{top}:{bottom}:{lip}:{lipHeight}", () =>
        {
            int b = Border(radius, 0);
            int bottomBorder = b + (int)MathF.Ceiling(lipHeight);
            int w = 2 * b + 4, h = b + bottomBorder + GradientBody;
            var c = new PainterCanvas(w, h);
            c.Fill(new RoundedBoxShape(0, lipHeight, w, h - lipHeight, radius), lip);
            var face = new RoundedBoxShape(0, 0, w, h - lipHeight, radius);
            c.Fill(face, PainterFill.Vertical(0, h - lipHeight, top, bottom));
            var gloss = new RoundedBoxShape(3, 2, w - 6, (h - lipHeight) * 0.45f, MathF.Max(0, radius - 3));
            c.Fill(gloss, PainterFill.Vertical(0, (h - lipHeight) * 0.45f, new Color(255, 255, 255, 70), new Color(255, 255, 255, 0)));
            return c.ToSprite($"button r{radius}", (b, b, b, bottomBorder));
        });
    }

    /// <summary>Extra room around a shadowed rectangle that a shadow of this blur needs.</summary>
    public static int ShadowMargin(float blur) => (int)MathF.Ceiling(Math.Clamp(Len(blur), 0.5f, 128f) * 2) + 1;

    /// <summary>A soft shadow of a rounded rectangle, sliceable. Draw it over the caster's
    /// rectangle grown by <see cref="ShadowMargin"/> on every side.</summary>
    public Sprite Shadow(float radius, float blur, Color? color = null)
    {
        radius = Len(radius);
        blur = Math.Clamp(Len(blur), 0.5f, 128f);
        var col = color ?? new Color(0, 0, 0, 110);
        return Cached($"shadow:{radius}:{blur}:{col}", () =>
        {
            int m = ShadowMargin(blur);
            int b = m + Border(radius, 0);
            int size = 2 * b + 4;
            var c = new PainterCanvas(size, size);
            c.Fill(new RoundedBoxShape(m, m, size - 2 * m, size - 2 * m, radius), col, softness: blur);
            return c.ToSprite($"shadow r{radius} b{blur}", (b, b, b, b));
        });
    }

    /// <summary>A rectangle filled with a two-colour gradient.</summary>
    public Sprite Gradient(int width, int height, Color from, Color to, bool vertical = true)
    {
        width = Px(width);
        height = Px(height);
        return Cached($"grad:{width}x{height}:{from}:{to}:{vertical}", () =>
        {
            var c = new PainterCanvas(width, height);
            c.Clear(vertical ? PainterFill.Vertical(0, height, from, to) : PainterFill.Horizontal(0, width, from, to));
            return c.ToSprite($"gradient {width}x{height}");
        });
    }

    // ---- round shapes ----------------------------------------------------------------------------

    public Sprite Circle(int diameter, Color? color = null)
    {
        diameter = Px(diameter);
        var col = color ?? Color.White;
        return Cached($"circle:{diameter}:{col}", () =>
        {
            var c = new PainterCanvas(diameter, diameter);
            c.Fill(new CircleShape(new Vector2(diameter / 2f), diameter / 2f), col);
            int b = diameter / 2;
            return c.ToSprite($"circle {diameter}", (b, b, b, b));
        });
    }

    public Sprite Ring(int diameter, float thickness, Color? color = null)
    {
        diameter = Px(diameter);
        thickness = Len(thickness);
        var col = color ?? Color.White;
        return Cached($"ring:{diameter}:{thickness}:{col}", () =>
        {
            var c = new PainterCanvas(diameter, diameter);
            float r = diameter / 2f;
            c.Fill(new RingShape(new Vector2(r), r, MathF.Max(0, r - thickness)), col);
            return c.ToSprite($"ring {diameter}");
        });
    }

    /// <summary>A piece of a ring; <paramref name="thickness"/> 0 gives a pie slice. Angles in
    /// degrees clockwise from straight up.</summary>
    public Sprite RingSector(int diameter, float thickness, float startDegrees, float sweepDegrees, Color? color = null)
    {
        diameter = Px(diameter);
        thickness = Len(thickness);
        if (!float.IsFinite(startDegrees)) startDegrees = 0;
        if (!float.IsFinite(sweepDegrees)) sweepDegrees = 0;
        var col = color ?? Color.White;
        return Cached($"sector:{diameter}:{thickness}:{startDegrees}:{sweepDegrees}:{col}", () =>
        {
            var c = new PainterCanvas(diameter, diameter);
            float r = diameter / 2f;
            float inner = thickness <= 0 ? 0 : MathF.Max(0, r - thickness);
            c.Fill(new RingSectorShape(new Vector2(r), r, inner, startDegrees, sweepDegrees), col);
            return c.ToSprite($"sector {diameter}");
        });
    }

    // ---- polygons --------------------------------------------------------------------------------

    /// <summary>A polygon given in pixels of a <paramref name="width"/> x <paramref name="height"/> picture.</summary>
    public Sprite Polygon(int width, int height, IReadOnlyList<Vector2> points, Color? color = null)
    {
        width = Px(width);
        height = Px(height);
        var col = color ?? Color.White;
        var pts = points.ToArray();
        return Cached($"poly:{width}x{height}:{col}:{string.Join(";", pts.Select(p => $"{p.X},{p.Y}"))}", () =>
        {
            var c = new PainterCanvas(width, height);
            c.Fill(new PolygonShape(pts), col);
            return c.ToSprite($"polygon {width}x{height}");
        });
    }

    public Sprite Triangle(int size, PainterDirection pointing = PainterDirection.Up, Color? color = null) =>
        Icon($"triangle:{pointing}", size, color, (c, s) =>
            c.Fill(new PolygonShape(Turn(pointing, s, new(0.5f, 0.12f), new(0.92f, 0.86f), new(0.08f, 0.86f))), Color.White));

    /// <summary>A star with <paramref name="points"/> tips; <paramref name="innerRatio"/> is the
    /// radius of the notches relative to the tips.</summary>
    public Sprite Star(int size, int points = 5, float innerRatio = 0.45f, Color? color = null)
    {
        points = Math.Clamp(points, 3, 64);
        return Icon($"star:{points}:{innerRatio}", size, color, (c, s) => c.Fill(new PolygonShape(StarPoints(s, points, innerRatio)), Color.White));
    }

    public Sprite Arrow(int size, PainterDirection pointing = PainterDirection.Right, Color? color = null) =>
        Icon($"arrow:{pointing}", size, color, (c, s) => c.Fill(new GrownShape<PolygonShape>(new PolygonShape(Turn(pointing, s,
            new(0.42f, 0.86f), new(0.42f, 0.48f), new(0.2f, 0.48f), new(0.5f, 0.12f),
            new(0.8f, 0.48f), new(0.58f, 0.48f), new(0.58f, 0.86f))), s * 0.02f), Color.White));

    internal static Vector2[] StarPoints(float size, int points, float innerRatio)
    {
        var result = new Vector2[points * 2];
        var centre = new Vector2(size / 2f, size / 2f + size * 0.03f);
        float outer = size * 0.47f, inner = outer * Math.Clamp(innerRatio, 0.05f, 1f);
        for (int i = 0; i < result.Length; i++)
        {
            float a = i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            result[i] = centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }
        return result;
    }

    /// <summary>Points of a design pointing up (in 0..1 units), turned to
    /// <paramref name="pointing"/> and scaled to pixels.</summary>
    internal static Vector2[] Turn(PainterDirection pointing, float size, params Vector2[] unitPoints)
    {
        var result = new Vector2[unitPoints.Length];
        for (int i = 0; i < unitPoints.Length; i++) result[i] = TurnPoint(pointing, unitPoints[i]) * size;
        return result;
    }

    private static Vector2 TurnPoint(PainterDirection d, Vector2 p) => d switch
    {
        PainterDirection.Up => p,
        PainterDirection.Right => new(1 - p.Y, p.X),
        PainterDirection.Down => new(1 - p.X, 1 - p.Y),
        _ => new(p.Y, 1 - p.X),
    };

    /// <summary>A picture size kept between 1 and 4096 pixels.</summary>
    private static int Px(int size) => Math.Clamp(size, 1, 4096);

    /// <summary>A radius or width in pixels: finite, between 0 and 512 (larger corners than that
    /// are not sliceable sprites any more).</summary>
    private static float Len(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 512f) : 0f;

    /// <summary>Slice border that holds a corner: a pill of height 2r slices exactly.</summary>
    private static int Border(float radius, float outlineWidth) => (int)MathF.Ceiling(MathF.Max(radius, outlineWidth));
}
