/*
 * Checks painted sprites by reading single pixels. Most tests make a new painter, ask it for a
 * shape and compare the bytes at chosen points, where coverage, colour or a hole is expected; the
 * circle test fills a canvas directly. Some also ask for the same picture twice, since a painter
 * must hand back the same sprite for equal arguments. Coordinates start at the top left and y
 * grows downwards.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.UI;

public class PainterTests
{
    /// <summary>
    /// Pixels lie row by row with four bytes each, and alpha is the last of the four.
    /// </summary>
    private static byte AlphaAt(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    /// <summary>
    /// The shapes here leave the top left and bottom right pixels clear, which the test relies on.
    /// A shape that fills its corners does not belong in this list.
    /// </summary>
    public static TheoryData<string, Func<Painter, Sprite>, int, int> Shapes => new()
    {
        { "circle", p => p.Circle(64), 64, 64 },
        { "star", p => p.Star(80, 5), 80, 80 },
        { "plus", p => p.Plus(96), 96, 96 },
        { "home", p => p.Home(96), 96, 96 },
        { "gear", p => p.Gear(96), 96, 96 },
        { "coin", p => p.Coin(120), 120, 120 },
        { "pie", p => p.RingSector(100, 0, 0, 90), 100, 100 },
        { "triangle", p => p.Triangle(60, PainterDirection.Down), 60, 60 },
        { "arrow", p => p.Arrow(60, PainterDirection.Left), 60, 60 },
        { "refresh", p => p.Refresh(96), 96, 96 },
        { "copy", p => p.Copy(96), 96, 96 },
        { "share", p => p.Share(96), 96, 96 },
        { "trophy", p => p.Trophy(96), 96, 96 },
        { "gift", p => p.Gift(96), 96, 96 },
        { "person", p => p.Person(96), 96, 96 },
        { "lock", p => p.Lock(96), 96, 96 },
        { "speaker", p => p.Speaker(96, muted: true), 96, 96 },
        { "glow", p => p.Glow(100, UiStyle.Neutral.Accent), 100, 100 },
        { "die", p => p.DieFace(120, 6), 120, 120 },
        { "pawn", p => p.Pawn(128, new Color(0xE8, 0x3A, 0x3A)), 128, 128 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_have_their_size_and_are_transparent_in_the_corners(string name, Func<Painter, Sprite> make, int w, int h)
    {
        var painter = new Painter();
        var s = make(painter);
        Assert.Equal((w, h), (s.Width, s.Height));
        Assert.True(AlphaAt(s, 0, 0) == 0, name);
        Assert.True(AlphaAt(s, w - 1, h - 1) == 0, name);
        // The second call must come from the painter's cache: the same object, not merely equal
        // pixels.
        Assert.Same(s, make(painter));
    }

    [Theory]
    [InlineData(32, 255)] // centre: fully covered
    [InlineData(0, 128)]  // on the edge: half covered (antialiased)
    public void A_circle_is_solid_inside_and_antialiased_on_its_edge(int x, int expectedAlpha)
    {
        // With the centre at 32 and a radius of 31.5 the rim lies at x = 0.5, in the middle of
        // pixel 0, which is why about half coverage is expected there.
        var c = new PainterCanvas(64, 64).Fill(new CircleShape(new Vector2(32, 32), 31.5f), Color.White);
        var s = c.ToSprite("t");
        Assert.InRange(AlphaAt(s, x, 32), expectedAlpha - 40, Math.Min(255, expectedAlpha + 40));
    }

    [Fact]
    public void A_rounded_rect_is_sliceable_with_clear_corners_and_solid_edges()
    {
        var painter = new Painter();
        var s = painter.RoundedRect(20);
        var b = s.Border;
        // The borders must be at least as wide as the radius, or slicing would stretch part of the
        // rounded corners.
        Assert.True(b.Left >= 20 && b.Top >= 20 && b.Right >= 20 && b.Bottom >= 20);
        // At least one column must remain between the borders for slicing to stretch.
        Assert.True(s.Width >= b.Left + b.Right + 1);
        Assert.Equal(0, AlphaAt(s, 0, 0));
        Assert.Equal(255, AlphaAt(s, s.Width / 2, 0));
        Assert.Equal(255, AlphaAt(s, s.Width / 2, s.Height / 2));
        Assert.Same(s, painter.RoundedRect(20));
        var pill = painter.RoundedRect(56).Border; // a 112-high pill slices without squashing its ends
        // The two caps together are exactly 112 high, so any extra margin in the borders would no
        // longer fit a pill of that height.
        Assert.Equal(112, pill.Top + pill.Bottom);
        // The radius is part of what tells cached pictures apart.
        Assert.NotSame(s, painter.RoundedRect(21));
    }

    [Fact]
    public void A_ring_is_empty_in_the_middle_and_a_quarter_sector_covers_only_its_quarter()
    {
        var painter = new Painter();
        var ring = painter.Ring(100, 10);
        Assert.Equal(0, AlphaAt(ring, 50, 50));
        Assert.Equal(255, AlphaAt(ring, 50, 4));

        // With an inner size of 0 the sector is a filled wedge. Angles run clockwise from the top,
        // so the painted quarter is the upper right, where (75, 25) lies.
        var quarter = painter.RingSector(100, 0, 0, 90); // from 12 o'clock to 3 o'clock
        Assert.Equal(255, AlphaAt(quarter, 75, 25));
        Assert.Equal(0, AlphaAt(quarter, 25, 25));
        Assert.Equal(0, AlphaAt(quarter, 75, 75));
    }

    [Fact]
    public void A_gradient_runs_from_the_first_colour_to_the_second_and_a_shadow_fades_out()
    {
        var painter = new Painter();
        var g = painter.Gradient(4, 100, Color.Black, Color.White);
        Assert.True(g.Pixels[0] < 10);
        // The image is 4 wide, so pixel 99 * 4 is the first of the last row; the second factor of
        // 4 turns pixels into bytes.
        Assert.True(g.Pixels[(99 * 4) * 4] > 245);

        var shadow = painter.Shadow(10, 8, Color.Black);
        int mid = shadow.Height / 2;
        Assert.Equal(0, AlphaAt(shadow, 0, mid));
        Assert.True(AlphaAt(shadow, shadow.Width / 2, mid) > 250);
        // At this column the shadow is neither clear nor solid, which shows a gradual fade between
        // the clear outer edge and the full middle.
        Assert.InRange(AlphaAt(shadow, Painter.ShadowMargin(8), mid), 60, 200); // the soft edge
    }

    /// <summary>
    /// The test visits each pairing of column and row: one pip in the centre for 1, and two columns
    /// by three rows for 6.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 50 }, new[] { 50 })]
    [InlineData(6, new[] { 28, 72 }, new[] { 28, 50, 72 })]
    public void A_die_face_shows_its_pips(int pips, int[] columns, int[] rows)
    {
        var painter = new Painter();
        var die = painter.DieFace(100, pips);
        foreach (var x in columns)
        foreach (var y in rows)
            Assert.True(die.Pixels[(y * 100 + x) * 4] < 120, $"pip at {x},{y}"); // dark pip on the white face
        // The point (40, 40) lies clear of the pips on both faces tested.
        Assert.True(die.Pixels[(40 * 100 + 40) * 4] > 200, "the face between the pips is white");
    }

    [Fact]
    public void Icons_take_their_colour_and_erased_holes_are_clear()
    {
        var painter = new Painter();
        var gear = painter.Gear(100, color: UiStyle.Neutral.Accent);
        int centre = (50 * 100 + 50) * 4;
        Assert.Equal(0, gear.Pixels[centre + 3]); // the hole
        // The pixel at (72, 50) is 22 to the right of the centre, beyond the hole.
        int ring = (50 * 100 + 72) * 4;          // on the gear body
        Assert.Equal((UiStyle.Neutral.Accent.R, UiStyle.Neutral.Accent.G, 255), (gear.Pixels[ring], gear.Pixels[ring + 1], gear.Pixels[ring + 3]));
    }

    [Fact]
    public void Clear_pixels_next_to_a_shape_carry_its_colour_so_scaled_edges_keep_no_dark_fringe()
    {
        var painter = new Painter();
        var s = painter.Circle(40, new Color(255, 200, 0));
        // The pixel (4, 6) is about 20.5 from the centre at (20, 20), just beyond a radius of 20.
        // Scaling blends neighbouring pixels, so a clear pixel stored as black would darken the
        // rim.
        int i = (6 * 40 + 4) * 4; // just outside the rim, next to a painted pixel
        Assert.Equal(0, s.Pixels[i + 3]);
        Assert.Equal((255, 200, 0), (s.Pixels[i], s.Pixels[i + 1], s.Pixels[i + 2]));
    }
}
