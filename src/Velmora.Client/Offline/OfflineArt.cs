/*
 * Paints the sprites and sound clips of the offline game and holds them as one set for the whole
 * process. The first use of the class runs the static constructor, which calls Create; Create
 * fills the properties from the painters here and from BoardArt, ArrivalArt, SoundClips and
 * Painter, and the result stays in Shared. The sprite painters each make their own PainterCanvas,
 * fill shapes from back to front so that later fills cover earlier ones, and turn the canvas into
 * a named sprite, while PaintMark and PaintNumeral draw on a canvas they are handed. Coordinates
 * are pixels with y running down.
 */
using System.Collections.Immutable;
using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The pictures and sounds of the offline scene, painted once in code and kept for the run.</summary>
public sealed class OfflineArt
{
    /// <summary>The colours of the board's corners 0 to 3 (see <see cref="PawnTypes.Corner"/>).</summary>
    public static readonly ImmutableArray<Color> GameColors = [PawnType.red.Tint(), PawnType.blue.Tint(), PawnType.green.Tint(), PawnType.yellow.Tint()];


    // Set once while painting and read-only afterwards, so the one set is safe to share.
    public Sprite Board { get; private init; } = null!;
    /// <summary>The white arrow of an entry cell, pointing right; the offline board draws it over its picture.</summary>
    public Sprite EntryArrow { get; private init; } = null!;
    /// <summary>
    /// Indexed by corner, 0 to 3, in the order of GameColors, so Pieces[2] has the third colour.
    /// Reordering one without the other would give a corner the wrong pawn.
    /// </summary>
    public IReadOnlyList<Sprite> Pieces { get; private init; } = [];
    public Sprite PieceShadow { get; private init; } = null!;
    public Sprite PieceHighlight { get; private init; } = null!;
    public Sprite PiecePlus { get; private init; } = null!;
    /// <summary>The ring round a pawn that reached its destination.</summary>
    public Sprite HomeOutline { get; private init; } = null!;
    /// <summary>The sparks that fly out once when a pawn arrives.</summary>
    public Sprite ArrivalBurst { get; private init; } = null!;
    public Sprite DiceMiddleIcon { get; private init; } = null!;
    public Sprite DiceHint { get; private init; } = null!;
    public Sprite BadgeBackground { get; private init; } = null!;
    /// <summary>
    /// Indexed by rank counted from 0: RankPictures[0] shows the numeral 1. There are three
    /// entries, so a fourth place has no picture here.
    /// </summary>
    public IReadOnlyList<Sprite> RankPictures { get; private init; } = [];
    public Sprite TitleRays { get; private init; } = null!;
    public Sprite Trophy { get; private init; } = null!;
    public Sprite Swatch { get; private init; } = null!;
    public Sprite SwatchRing { get; private init; } = null!;
    /// <summary>
    /// Painted without a mark, because PaintPiece is given no PawnType for it.
    /// </summary>
    public Sprite WhitePiece { get; private init; } = null!;
    public IReadOnlyList<AudioClip> Clips { get; private init; } = [];

    /// <summary>The offline game's art: pictures and sounds painted once per process, immutable
    /// afterwards, and the same set for every game (a table, not state).</summary>
    public static OfflineArt Shared { get; }

    // Painted after every colour table of the class is set (a static constructor runs after the
    // field initialisers).
    static OfflineArt() => Shared = Create();

    /// <summary>
    /// Runs inside the static constructor, so an exception from a painter surfaces as a
    /// TypeInitializationException and leaves the class unusable for the rest of the process.
    /// </summary>
    private static OfflineArt Create()
    {
        // The table is the memo: a painter of its own for the few painter shapes, kept by no game.
        var painter = new Painter();
        // The board is painted without entry arrows because OfflineBoardBuilder lays EntryArrow
        // over it as separate nodes. Pieces takes both colour and mark from the same index i,
        // which keeps the two in step. The lists are wrapped read-only since games share them.
        var art = new OfflineArt
        {
            Clips = SoundClips.CreateAll().AsReadOnly(),
            Board = BoardArt.PaintBoard(GameColors, "offline board", entryArrows: false),
            EntryArrow = BoardArt.PaintEntryArrow(),
            PieceShadow = PaintShadow(),
            PieceHighlight = PaintHighlight(),
            PiecePlus = PaintPlus(),
            HomeOutline = ArrivalArt.PaintOutline(),
            ArrivalBurst = ArrivalArt.PaintBurst(),
            DiceMiddleIcon = PaintCrown(),
            DiceHint = painter.Arrow(96, PainterDirection.Left, Theme.Gold),
            BadgeBackground = PaintBadge(),
            TitleRays = PaintRays(),
            Trophy = PaintTrophy(),
            Swatch = painter.Circle(128, Color.White),
            SwatchRing = painter.Ring(160, 10, Color.White),
            WhitePiece = PaintPiece(new Color(0xF2, 0xF2, 0xF2), "white"),
            Pieces = Enumerable.Range(0, 4).Select(i => PaintPiece(GameColors[i], PawnTypes.AtCorner(i).Name(), PawnTypes.AtCorner(i))).ToArray().AsReadOnly(),
            RankPictures = Enumerable.Range(0, 3).Select(PaintMedal).ToArray().AsReadOnly(),
        };
        return art;
    }

    /// <summary>
    /// The fraction f is the share of the way to black: 0 keeps the colour, 1 gives black, and 0.35
    /// takes a channel of 200 down to about 130.
    /// </summary>
    internal static Color Darker(Color c, float f) => Color.Lerp(c, Color.Black, f);
    internal static Color Lighter(Color c, float f) => Color.Lerp(c, Color.White, f);

    /// <summary>Points of a five-pointed star filling a square of <paramref name="size"/> pixels.</summary>
    internal static Vector2[] StarPoints(float size, int points, float innerRatio)
    {
        // Tips and notches alternate, so five points need ten vertices.
        var result = new Vector2[points * 2];
        // The centre sits 3% low because an upright five-pointed star reaches a full radius up but
        // only about 0.81 of it down. For size 68 the centre is at y 36.04 and the radius 31.96,
        // so the star runs from about y 4.1 to 61.9.
        var centre = new Vector2(size / 2f, size / 2f + size * 0.03f);
        float outer = size * 0.47f, inner = outer * innerRatio;
        for (int i = 0; i < result.Length; i++)
        {
            // Steps of half a point's angle, 36 degrees for five points. Angle 0 is straight up,
            // as the minus before the cosine turns it against the downward y axis, so even indices
            // are tips and the first tip points up.
            float a = i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            result[i] = centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }
        return result;
    }

    // ---- pieces ----------------------------------------------------------------------------------

    /// <summary>A glossy pawn seen from above at a slant: a round base, a body and a head.</summary>
    private static Sprite PaintPiece(Color colour, string name, PawnType? mark = null)
    {
        // The coordinates below are fixed for this canvas size. OfflineBoardBuilder shows the
        // sprite at 0.46 by 0.53, nearly the same ratio, so a change of shape here has to be
        // matched there or the pawn looks stretched.
        const int w = 120, h = 138;
        var c = new PainterCanvas(w, h);
        var dark = Darker(colour, 0.35f);
        c.Fill(new CircleShape(new Vector2(60, 96), 50), dark);
        // The gradient limits follow the circle: centre 92 with radius 46 gives 46 to 138. Moving
        // the circle means moving them too.
        c.Fill(new CircleShape(new Vector2(60, 92), 46), PainterFill.Vertical(46, 138, Lighter(colour, 0.15f), Darker(colour, 0.15f)));
        c.Fill(new PolygonShape([new(30, 92), new(90, 92), new(74, 44), new(46, 44)]), PainterFill.Horizontal(30, 90, Darker(colour, 0.1f), Lighter(colour, 0.2f)));
        c.Fill(new CircleShape(new Vector2(60, 38), 31), dark);
        // The light centre lies 10 pixels left of and above the head's own centre at (60, 36),
        // which makes the flat disc read as a ball; the small white spot that follows sits at
        // nearly the same place.
        c.Fill(new CircleShape(new Vector2(60, 36), 28), PainterFill.Radial(new Vector2(50, 26), 36, Lighter(colour, 0.45f), colour));
        c.Fill(new CircleShape(new Vector2(51, 27), 8), new Color(255, 255, 255, 190), 3);
        c.Fill(new RingShape(new Vector2(60, 92), 46, 42), new Color(255, 255, 255, 90));
        // Painted last so that neither body nor gloss covers it. A null mark leaves the base
        // plain.
        if (mark is { } m) PaintMark(c, m, new Vector2(60, 98));
        return c.ToSprite("piece " + name);
    }

    /// <summary>A bold white shape on the pawn's base, one per colour (red a square, blue a
    /// circle, green a triangle, yellow a star), so pawns can be told apart without their colour.</summary>
    private static void PaintMark(PainterCanvas c, PawnType colour, Vector2 at)
    {
        // Each case fills a larger dark shape first and the nearly white one over it, so the
        // visible rim is the difference in size: the square goes from 48 to 40 pixels wide,
        // leaving 4 on each side. This keeps the mark legible on a pale pawn colour such as
        // yellow.
        var ink = new Color(255, 255, 255, 240);
        var edge = new Color(0, 0, 0, 120);
        switch (colour)
        {
            case PawnType.red:
                c.Fill(new RoundedBoxShape(at.X - 24, at.Y - 24, 48, 48, 6), edge);
                c.Fill(new RoundedBoxShape(at.X - 20, at.Y - 20, 40, 40, 4), ink);
                break;
            case PawnType.blue:
                c.Fill(new CircleShape(at, 26), edge);
                c.Fill(new CircleShape(at, 22), ink);
                break;
            case PawnType.green:
                c.Fill(new PolygonShape([at + new Vector2(0, -30), at + new Vector2(29, 22), at + new Vector2(-29, 22)]), edge);
                c.Fill(new PolygonShape([at + new Vector2(0, -23), at + new Vector2(22, 17), at + new Vector2(-22, 17)]), ink);
                break;
            // Yellow lands here, and so does a PawnType without a case of its own; a further
            // colour would need its own shape to stay distinguishable.
            default:
                var outline = StarPoints(68, 5, 0.45f);
                var star = StarPoints(58, 5, 0.45f);
                // StarPoints works in a box with its corner at the origin, so half the box size is
                // subtracted to put the box's middle on the given point: 34 for the 68 pixel
                // outline and 29 for the 58 pixel star. Changing a size means changing its half as
                // well.
                c.Fill(new PolygonShape(outline.Select(p => p + at - new Vector2(34)).ToArray()), edge);
                c.Fill(new PolygonShape(star.Select(p => p + at - new Vector2(29)).ToArray()), ink);
                break;
        }
    }

    private static Sprite PaintShadow()
    {
        var c = new PainterCanvas(128, 128);
        c.Fill(new CircleShape(new Vector2(64, 64), 44), new Color(0, 0, 0, 110), 14);
        return c.ToSprite("piece shadow");
    }

    private static Sprite PaintHighlight()
    {
        var c = new PainterCanvas(160, 160);
        var centre = new Vector2(80, 80);
        // Three rings round one centre, each narrower than the one before: 52 to 72, 57 to 68,
        // then 61 to 64. The earlier ones stay visible on both sides as glow and gold band.
        c.Fill(new RingShape(centre, 72, 52), new Color(255, 214, 80, 150), 8);
        c.Fill(new RingShape(centre, 68, 57), Theme.Gold);
        c.Fill(new RingShape(centre, 64, 61), Color.White);
        return c.ToSprite("piece highlight");
    }

    private static Sprite PaintPlus()
    {
        var c = new PainterCanvas(96, 96);
        c.Fill(new CircleShape(new Vector2(48, 48), 44), new Color(30, 20, 50, 200));
        c.Fill(new CapsuleShape(new Vector2(48, 22), new Vector2(48, 74), 16), Color.White);
        c.Fill(new CapsuleShape(new Vector2(22, 48), new Vector2(74, 48), 16), Color.White);
        return c.ToSprite("piece plus");
    }

    // ---- the crown over the game screen ------------------------------------------------------------

    private static Sprite PaintCrown()
    {
        var c = new PainterCanvas(96, 96);
        Vector2[] crown = [new(10, 30), new(30, 52), new(48, 16), new(66, 52), new(86, 30), new(78, 78), new(18, 78)];
        // The same outline moved 3 pixels down, painted first, leaves a brown edge showing under
        // the gold.
        c.Fill(new PolygonShape(crown.Select(p => p + new Vector2(0, 3)).ToArray()), new Color(120, 70, 0));
        c.Fill(new PolygonShape(crown), PainterFill.Vertical(16, 78, new Color(0xFF, 0xE0, 0x70), Theme.GoldDark));
        // These three points repeat the tips in the crown array and have to move with them.
        foreach (var p in new Vector2[] { new(10, 30), new(48, 16), new(86, 30) }) c.Fill(new CircleShape(p, 7), Color.White);
        c.Fill(new CircleShape(new Vector2(48, 62), 7), PawnTypes.LudoRed);
        return c.ToSprite("die crown");
    }

    // ---- badges, medals and the game-over title ----------------------------------------------------

    private static Sprite PaintBadge()
    {
        var c = new PainterCanvas(256, 256);
        var centre = new Vector2(128, 128);
        c.Fill(new CircleShape(centre + new Vector2(0, 6), 112), new Color(0, 0, 0, 90), 8);
        // The face stays white and light grey so that the winner's colour, set later through
        // GenericWinElement.SetColorAndSprite, determines how the badge looks.
        c.Fill(new CircleShape(centre, 112), Color.White);
        c.Fill(new RingShape(centre, 112, 98), new Color(255, 255, 255, 180));
        c.Fill(new CircleShape(centre, 98), PainterFill.Radial(centre - new Vector2(30, 30), 150, new Color(255, 255, 255), new Color(200, 200, 200)));
        return c.ToSprite("win badge");
    }

    /// <summary>
    /// Indexed by rank from 0. Create asks for ranks 0 to 2, so fewer entries would make PaintMedal
    /// throw an index error during class initialisation.
    /// </summary>
    private static readonly Color[] MedalColours = [new(0xFF, 0xC7, 0x2C), new(0xC9, 0xD1, 0xDB), new(0xD9, 0x8A, 0x4E)];

    /// <summary>A medal on a ribbon with the rank's numeral.</summary>
    private static Sprite PaintMedal(int rank)
    {
        const int s = 200;
        var c = new PainterCanvas(s, s);
        var metal = MedalColours[rank];
        // Both ribbon bands come before the disc, which then covers their lower ends: they reach y
        // 96, while the disc starts at y 62.
        c.Fill(new PolygonShape([new(58, 0), new(92, 0), new(118, 88), new(84, 96)]), PawnTypes.LudoBlue);
        c.Fill(new PolygonShape([new(108, 0), new(142, 0), new(116, 96), new(82, 88)]), PawnTypes.LudoRed);
        var centre = new Vector2(100, 128);
        c.Fill(new CircleShape(centre + new Vector2(0, 5), 66), new Color(0, 0, 0, 80), 6);
        c.Fill(new CircleShape(centre, 66), Darker(metal, 0.3f));
        c.Fill(new CircleShape(centre, 60), PainterFill.Radial(centre - new Vector2(20, 20), 90, Lighter(metal, 0.5f), metal));
        c.Fill(new RingShape(centre, 50, 46), new Color(255, 255, 255, 120));
        PaintNumeral(c, rank + 1, centre, 62, Darker(metal, 0.55f));
        return c.ToSprite("rank " + (rank + 1));
    }

    private static void PaintNumeral(PainterCanvas c, int n, Vector2 centre, float height, Color ink)
    {
        // The numeral's box and stroke all scale with height: 62 gives a width of 34.1, a half
        // height of 31 and a stroke of 9.92.
        float w = height * 0.55f, hh = height / 2, stroke = height * 0.16f;
        // Maps a box from -1 to 1 on both axes onto the numeral's area, y down. With height 62 and
        // centre (100, 128), P(-0.8, -1) is about (86.4, 97), the upper left end of the 3.
        Vector2 P(float x, float y) => centre + new Vector2(x * w / 2, y * hh);
        void L(Vector2 a, Vector2 b) => c.Fill(new CapsuleShape(a, b, stroke), ink);
        switch (n)
        {
            case 1:
                L(P(0.1f, -1), P(0.1f, 1)); L(P(0.1f, -1), P(-0.6f, -0.5f)); L(P(-0.6f, 1), P(0.8f, 1));
                break;
            case 2:
                L(P(-0.8f, -0.6f), P(-0.3f, -1)); L(P(-0.3f, -1), P(0.5f, -1)); L(P(0.5f, -1), P(0.9f, -0.5f));
                L(P(0.9f, -0.5f), P(-0.8f, 1)); L(P(-0.8f, 1), P(0.9f, 1));
                break;
            // Draws a 3 for every number other than 1 and 2; PaintMedal passes only 1 to 3.
            default:
                L(P(-0.8f, -1), P(0.8f, -1)); L(P(0.8f, -1), P(-0.1f, -0.1f)); L(P(-0.1f, -0.1f), P(0.6f, 0.1f));
                L(P(0.6f, 0.1f), P(0.8f, 0.6f)); L(P(0.8f, 0.6f), P(0.3f, 1)); L(P(0.3f, 1), P(-0.8f, 0.8f));
                break;
        }
    }

    private static Sprite PaintRays()
    {
        const int s = 512;
        var c = new PainterCanvas(s, s);
        var centre = new Vector2(s / 2f);
        // Sixteen steps of 22.5 degrees close the circle, and a sweep of 11.25 leaves a gap as
        // wide as each ray. The radius of 252 plus the box's 2 pixel margin ends at 510, inside
        // the 512 pixel canvas. The gradient falls to alpha 0 at 256, so the rays have nearly
        // faded where they end.
        for (int i = 0; i < 16; i++)
            c.Fill(new SectorInItsBox(centre, s / 2f - 4, i * 22.5f, 11.25f), PainterFill.Radial(centre, s / 2f, new Color(255, 220, 110, 190), new Color(255, 220, 110, 0)));
        return c.ToSprite("title rays");
    }

    /// <summary>A thin pie sector that tells the canvas the box around the sector itself (its
    /// centre, arc ends and the arc's outermost points, two pixels more) rather than around the
    /// whole circle, so each ray walks its own pixels only; the distances are the sector's.</summary>
    private readonly struct SectorInItsBox : IPainterShape
    {
        private readonly RingSectorShape _sector;

        public SectorInItsBox(Vector2 centre, float radius, float startDegrees, float sweepDegrees)
        {
            // The inner radius of 0 makes the ring sector a pie slice. Its tip is the centre,
            // which is why the box starts from that point.
            _sector = new RingSectorShape(centre, radius, 0, startDegrees, sweepDegrees);
            float minX = centre.X, minY = centre.Y, maxX = centre.X, maxY = centre.Y;
            void Take(float degrees)
            {
                // Degrees count clockwise from straight up, so 90 is to the right.
                float a = degrees * MathF.PI / 180f;
                var p = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
                (minX, minY, maxX, maxY) = (MathF.Min(minX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxX, p.X), MathF.Max(maxY, p.Y));
            }
            Take(startDegrees);
            Take(startDegrees + sweepDegrees);
            // An arc can bulge past both of its ends where it crosses a quarter direction. From 80
            // to 100 degrees the ends reach only 0.985 of the radius to the right, but the ceiling
            // gives 90, which adds the full radius. From 67.5 to 78.75 the first candidate, 90, is
            // already past the end and nothing is added.
            for (float quarter = MathF.Ceiling(startDegrees / 90f) * 90f; quarter < startDegrees + sweepDegrees; quarter += 90f) Take(quarter);
            const float pad = 2f;
            Bounds = (minX - pad, minY - pad, maxX + pad, maxY + pad);
        }

        public float Distance(Vector2 p) => _sector.Distance(p);
        public (float MinX, float MinY, float MaxX, float MaxY) Bounds { get; }
    }

    private static Sprite PaintTrophy()
    {
        const int s = 256;
        var c = new PainterCanvas(s, s);
        // Cup and foot share this fill, so their shading runs across the same span from x 40 to
        // 216.
        var gold = PainterFill.Horizontal(40, 216, Theme.GoldDark, new Color(0xFF, 0xE4, 0x7A));
        // The handles go first: the cup painted afterwards hides the inner part of each ring and
        // leaves only the outer loops.
        c.Fill(new RingShape(new Vector2(62, 92), 38, 24), Theme.GoldDark);
        c.Fill(new RingShape(new Vector2(194, 92), 38, 24), Theme.GoldDark);
        c.Fill(new PolygonShape([new(58, 40), new(198, 40), new(186, 120), new(150, 160), new(106, 160), new(70, 120)]), gold);
        c.Fill(new RoundedBoxShape(114, 156, 28, 40, 6), Theme.GoldDark);
        c.Fill(new RoundedBoxShape(74, 192, 108, 26, 8), gold);
        c.Fill(new RoundedBoxShape(62, 214, 132, 28, 8), new Color(0x6B, 0x3E, 0x1A));
        // Moves the star's 64 pixel box to (96, 62), which puts its middle at x 128, the centre
        // line of the trophy.
        var star = StarPoints(64, 5, 0.45f).Select(p => p + new Vector2(96, 62)).ToArray();
        c.Fill(new PolygonShape(star), Color.White);
        return c.ToSprite("trophy");
    }
}
