/*
 * Paints the chat sticker pictures from simple shapes and hands them out by sticker id. The
 * initialiser of All walks the shared catalogue in order and calls Draw, which picks a painter by
 * name, lets it fill a fresh canvas and turns that into a sprite; Get only looks into the finished
 * list. Painters give positions as fractions of the canvas, with y growing downwards, and P and
 * Stroke scale them to pixels. Later fills cover earlier ones, so backgrounds come first and
 * details last.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Rules.Chat;

namespace Velmora.Client.Online;

/// <summary>
/// The chat stickers, drawn in code in the order of the shared catalogue (the index is the
/// sticker id): each has its own shape and colour, so they tell apart at a glance even small.
/// </summary>
public static class StickerArt
{
    /// <summary>
    /// Side of the square canvas in pixels. The painters scale with it, but the fallback disc in
    /// Draw has a fixed radius of 100.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// These colours too must stay above All: static initialisers run in textual order, and the
    /// painters read them while All is being built.
    /// </summary>
    private static readonly Color Face = new(0xFF, 0xC8, 0x2E);
    private static readonly Color FaceEdge = new(0xE0, 0x8A, 0x00);
    private static readonly Color Ink = new(0x3A, 0x22, 0x10);
    private static readonly Color White = Color.White;
    // Declared before the pictures, which are drawn when the class is first used.
    private static readonly Vector2 Mid = new(Size / 2f, Size / 2f);

    /// <summary>One picture per sticker of <see cref="ChatCatalogue.Stickers"/>, by id: painted once
    /// when the class is first used and never changed (a table of pixels, not any game's state).</summary>
    public static IReadOnlyList<Sprite> All { get; } = ChatCatalogue.Stickers.Select(s => Draw(s.Name)).ToList().AsReadOnly();

    /// <summary>
    /// Gives null for a negative id or one past the end, so an id from outside can be looked up
    /// without a range check.
    /// </summary>
    public static Sprite? Get(int id) => id >= 0 && id < All.Count ? All[id] : null;

    /// <summary>
    /// Names must match the catalogue exactly, case included. An unknown name still yields a grey
    /// disc, so the list keeps one entry per sticker and later ids do not shift.
    /// </summary>
    private static Sprite Draw(string name)
    {
        var c = new PainterCanvas(Size, Size);
        switch (name)
        {
            case "laugh": Laugh(c); break;
            case "cool": Cool(c); break;
            case "angry": Angry(c); break;
            case "cry": Cry(c); break;
            case "thumbs_up": ThumbsUp(c); break;
            case "clap": Clap(c); break;
            case "fire": Fire(c); break;
            case "heart": Heart(c); break;
            default: c.Fill(new CircleShape(Mid, 100), new Color(0x99, 0x99, 0x99)); break;
        }
        return c.ToSprite("sticker-" + name);
    }

    /// <summary>
    /// Turns fractions into pixels: P(0.5, 0.25) is (128, 64) at size 256.
    /// </summary>
    private static Vector2 P(float x, float y) => new(x * Size, y * Size);

    /// <summary>
    /// The width is a fraction of the canvas as well; the default 0.05 gives 12.8 pixels.
    /// </summary>
    private static CapsuleShape Stroke(float x0, float y0, float x1, float y1, float width = 0.05f) =>
        new(P(x0, y0), P(x1, y1), width * Size);

    private static void FaceDisc(PainterCanvas c, Color fill, Color edge)
    {
        // The full disc goes down first and the smaller one on top, leaving a rim of 0.04 of the
        // canvas, about 10 pixels. The gradient's centre sits up and left of the middle, which
        // makes the face look lit from there.
        c.Fill(new CircleShape(Mid, Size * 0.46f), edge);
        c.Fill(new CircleShape(Mid, Size * 0.42f), PainterFill.Radial(P(0.42f, 0.38f), Size * 0.5f, fill, edge));
    }

    private static void Laugh(PainterCanvas c)
    {
        FaceDisc(c, Face, FaceEdge);
        // Squeezed-shut eyes and a wide open mouth with teeth.
        c.Fill(Stroke(0.28f, 0.36f, 0.40f, 0.42f), Ink).Fill(Stroke(0.28f, 0.48f, 0.40f, 0.42f), Ink);
        // Mirrors the left eye: each x becomes 1 - x, so 0.28 turns into 0.72. Change both sides
        // together.
        c.Fill(Stroke(0.72f, 0.36f, 0.60f, 0.42f), Ink).Fill(Stroke(0.72f, 0.48f, 0.60f, 0.42f), Ink);
        c.Fill(new PolygonShape([P(0.24f, 0.56f), P(0.76f, 0.56f), P(0.64f, 0.80f), P(0.36f, 0.80f)]), Ink);
        // The teeth end at y 0.64, where the mouth's slanted side has come in to x 0.28, so the
        // box just fits; a taller one would stick out.
        c.Fill(new RoundedBoxShape(P(0.28f, 0.57f).X, P(0.28f, 0.57f).Y, 0.44f * Size, 0.07f * Size, 0.02f * Size), White);
        // Tears of joy.
        c.Fill(new CircleShape(P(0.16f, 0.52f), Size * 0.06f), new Color(0x4F, 0xB3, 0xFF));
        c.Fill(new CircleShape(P(0.84f, 0.52f), Size * 0.06f), new Color(0x4F, 0xB3, 0xFF));
    }

    private static void Cool(PainterCanvas c)
    {
        // Sun-tanned orange, so it never reads as the laughing face at a glance.
        FaceDisc(c, new Color(0xFF, 0x9A, 0x3C), new Color(0xC2, 0x4E, 0x0A));
        // Dark glasses with a bridge, and a sideways grin.
        c.Fill(new RoundedBoxShape(0.18f * Size, 0.32f * Size, 0.28f * Size, 0.16f * Size, 0.06f * Size), Ink);
        c.Fill(new RoundedBoxShape(0.54f * Size, 0.32f * Size, 0.28f * Size, 0.16f * Size, 0.06f * Size), Ink);
        // The lenses end at x 0.46 and start again at 0.54; the bridge runs well into both to
        // close the gap.
        c.Fill(Stroke(0.40f, 0.36f, 0.60f, 0.36f, 0.04f), Ink);
        c.Fill(Stroke(0.24f, 0.36f, 0.32f, 0.36f, 0.025f), new Color(0x88, 0x88, 0xAA));
        c.Fill(Stroke(0.36f, 0.66f, 0.56f, 0.70f, 0.05f), Ink).Fill(Stroke(0.56f, 0.70f, 0.68f, 0.60f, 0.05f), Ink);
    }

    private static void Angry(PainterCanvas c)
    {
        FaceDisc(c, new Color(0xFF, 0x5A, 0x3C), new Color(0xB0, 0x1E, 0x12));
        // The brows drop towards the nose, from y 0.30 to 0.40, which gives the frown.
        c.Fill(Stroke(0.24f, 0.30f, 0.44f, 0.40f, 0.06f), Ink).Fill(Stroke(0.76f, 0.30f, 0.56f, 0.40f, 0.06f), Ink);
        c.Fill(new CircleShape(P(0.36f, 0.48f), Size * 0.05f), Ink).Fill(new CircleShape(P(0.64f, 0.48f), Size * 0.05f), Ink);
        // A downturned mouth.
        c.Fill(Stroke(0.34f, 0.74f, 0.50f, 0.66f, 0.06f), Ink).Fill(Stroke(0.50f, 0.66f, 0.66f, 0.74f, 0.06f), Ink);
    }

    private static void Cry(PainterCanvas c)
    {
        FaceDisc(c, new Color(0x9F, 0xD8, 0xFF), new Color(0x3D, 0x7F, 0xC4));
        c.Fill(Stroke(0.28f, 0.36f, 0.42f, 0.42f), Ink).Fill(Stroke(0.72f, 0.36f, 0.58f, 0.42f), Ink);
        // Streams of tears down both cheeks.
        var tear = new Color(0x1E, 0x6F, 0xFF);
        c.Fill(Stroke(0.34f, 0.46f, 0.34f, 0.86f, 0.07f), tear).Fill(Stroke(0.66f, 0.46f, 0.66f, 0.86f, 0.07f), tear);
        // Wider at the bottom (y 0.74) than at the top, so the mouth turns down.
        c.Fill(new PolygonShape([P(0.40f, 0.74f), P(0.60f, 0.74f), P(0.56f, 0.66f), P(0.44f, 0.66f)]), Ink);
    }

    private static void ThumbsUp(PainterCanvas c)
    {
        var skin = new Color(0xF5, 0xB0, 0x6B);
        var edge = new Color(0xB8, 0x6A, 0x2A);
        c.Fill(new CircleShape(Mid, Size * 0.47f), new Color(0x2E, 0xB8, 0x5C));
        // A fist with the thumb raised.
        c.Fill(new RoundedBoxShape(0.30f * Size, 0.46f * Size, 0.40f * Size, 0.32f * Size, 0.08f * Size), edge);
        // Inset by 0.02 on each side, so the darker box beneath shows as an outline.
        c.Fill(new RoundedBoxShape(0.32f * Size, 0.48f * Size, 0.36f * Size, 0.28f * Size, 0.07f * Size), skin);
        // The thumb starts inside the fist, and its skin stroke paints over the fist's outline
        // there, joining the two.
        c.Fill(Stroke(0.42f, 0.48f, 0.46f, 0.20f, 0.13f), edge).Fill(Stroke(0.42f, 0.48f, 0.46f, 0.20f, 0.10f), skin);
        // Lines between the fingers at y 0.56, 0.63 and 0.70, all within the skin box.
        for (int i = 0; i < 3; i++) c.Fill(Stroke(0.52f, 0.56f + i * 0.07f, 0.66f, 0.56f + i * 0.07f, 0.02f), edge);
        c.Fill(new RoundedBoxShape(0.20f * Size, 0.46f * Size, 0.10f * Size, 0.32f * Size, 0.03f * Size), new Color(0x1F, 0x4E, 0xA8));
    }

    private static void Clap(PainterCanvas c)
    {
        var skin = new Color(0xF5, 0xB0, 0x6B);
        var edge = new Color(0xB8, 0x6A, 0x2A);
        c.Fill(new CircleShape(Mid, Size * 0.47f), new Color(0x8E, 0x44, 0xD8));
        // Two palms meeting, with sparks round them.
        c.Fill(new PolygonShape([P(0.30f, 0.36f), P(0.48f, 0.28f), P(0.52f, 0.80f), P(0.36f, 0.80f)]), edge);
        // The palms overlap towards the bottom, between x 0.48 and 0.52; this one is painted last
        // and lies in front.
        c.Fill(new PolygonShape([P(0.70f, 0.36f), P(0.52f, 0.28f), P(0.48f, 0.80f), P(0.64f, 0.80f)]), skin);
        var spark = new Color(0xFF, 0xE0, 0x3D);
        c.Fill(Stroke(0.50f, 0.08f, 0.50f, 0.20f, 0.04f), spark);
        c.Fill(Stroke(0.24f, 0.16f, 0.32f, 0.26f, 0.04f), spark).Fill(Stroke(0.76f, 0.16f, 0.68f, 0.26f, 0.04f), spark);
    }

    private static void Fire(PainterCanvas c)
    {
        // The gradient spans y 0.06 to 0.94, the flame's own tip and base, so both end colours are
        // reached.
        c.Fill(new PolygonShape([P(0.50f, 0.06f), P(0.66f, 0.30f), P(0.72f, 0.20f), P(0.84f, 0.50f), P(0.80f, 0.78f),
            P(0.62f, 0.94f), P(0.38f, 0.94f), P(0.20f, 0.78f), P(0.16f, 0.50f), P(0.28f, 0.26f), P(0.36f, 0.38f)]),
            PainterFill.Vertical(0.06f * Size, 0.94f * Size, new Color(0xFF, 0x3B, 0x1F), new Color(0xFF, 0x9A, 0x1F)));
        c.Fill(new PolygonShape([P(0.50f, 0.40f), P(0.64f, 0.62f), P(0.62f, 0.84f), P(0.50f, 0.90f), P(0.38f, 0.84f), P(0.36f, 0.62f)]),
            new Color(0xFF, 0xE8, 0x5C));
    }

    private static void Heart(PainterCanvas c)
    {
        var red = new Color(0xE8, 0x1E, 0x4F);
        c.Fill(new CircleShape(P(0.34f, 0.36f), Size * 0.20f), red);
        c.Fill(new CircleShape(P(0.66f, 0.36f), Size * 0.20f), red);
        // Joins the two lobes into a point. All three shapes share one flat red, so their overlaps
        // show no seams.
        c.Fill(new PolygonShape([P(0.15f, 0.42f), P(0.85f, 0.42f), P(0.50f, 0.88f)]), red);
        c.Fill(new CircleShape(P(0.30f, 0.30f), Size * 0.06f), new Color(0xFF, 0xB3, 0xC4));
    }
}
