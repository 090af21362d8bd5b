/*
 * Checks the 2D layout maths of the desktop engine with numbers worked out by hand: the letterbox
 * between window and canvas, radial and linear sprite fills, aspect fitting and nine-slice cuts.
 * Fill results live in a unit square whose y grows downward and whose centre is (0.5, 0.5).
 * RadialFan writes outline points into a buffer the caller supplies and returns how many it wrote,
 * so the tests read just the first n slots. A second class checks how a display name is split into
 * host and number.
 */
using System.Numerics;
using Velmora.Engine.Desktop;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

public class GeometryTests
{
    /// <summary>
    /// The expected rows follow from this size. A 1280 x 960 window allows a scale of 960 / 1920 =
    /// 0.5, the smaller of the two ratios, so the picture is 540 wide and each side bar is (1280 -
    /// 540) / 2 = 370.
    /// </summary>
    private static readonly Vector2 Canvas = new(1080, 1920);

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // same aspect: no bars
    [InlineData(1280, 960, 370, 0, 540, 960)]  // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall window: bars top and bottom
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void The_canvas_fits_the_window_with_its_aspect_kept(float ww, float wh, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(Canvas, new Vector2(ww, wh));
        Assert.Equal(new Rect(x, y, w, h), box.Target);
        Assert.Equal(Canvas.X / Canvas.Y, box.Target.Width / box.Target.Height, 4);
    }

    [Theory]
    [InlineData(540, 960, 270, 480, 540, 960)]
    [InlineData(1280, 960, 370, 0, 0, 0)]
    [InlineData(1280, 960, 910, 960, 1080, 1920)]
    [InlineData(1280, 960, 100, 480, -540, 960)] // on a bar: outside the canvas
    public void Window_points_map_into_the_canvas_through_the_letterbox(float ww, float wh, float px, float py, float cx, float cy)
    {
        var box = Letterbox.Fit(Canvas, new Vector2(ww, wh));
        // With scale 0.5 and a left bar of 370, window x 910 becomes (910 - 370) / 0.5 = 1080, the
        // canvas edge. A point on the bar, x 100, gives -540: the result is not clamped, so a
        // caller can tell that it lies outside.
        var c = box.WindowToCanvas(new Vector2(px, py));
        Assert.Equal(cx, c.X, 3);
        Assert.Equal(cy, c.Y, 3);
        // The way back must give the same window point even for one on a bar, which would fail if
        // either direction clamped.
        var back = box.CanvasToWindow(c);
        Assert.Equal(px, back.X, 3);
        Assert.Equal(py, back.Y, 3);
    }

    [Fact]
    public void A_minimised_window_maps_nothing()
    {
        // A window of size zero gives scale 0. Mapping has to return zero for it, since dividing
        // by that scale would give infinity or NaN.
        var box = Letterbox.Fit(Canvas, Vector2.Zero);
        Assert.Equal(0, box.Scale);
        Assert.Equal(Vector2.Zero, box.WindowToCanvas(new Vector2(10, 10)));
    }

    /// <summary>
    /// Sums the triangles between the centre and each neighbouring pair of outline points, each
    /// half the size of a cross product. The absolute value lets both turning directions add up, so
    /// this measures the share covered and says nothing about direction. Fewer than two points give
    /// area 0.
    /// </summary>
    private static float FanArea(float amount, byte origin, bool clockwise)
    {
        // Six slots hold the longest outline: the start in the middle of a side, four corners, and
        // the end of a full turn.
        Span<Vector2> p = stackalloc Vector2[6];
        int n = SpriteGeometry.RadialFan(amount, origin, clockwise, p);
        var c = new Vector2(0.5f, 0.5f);
        float area = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = p[i] - c;
            var b = p[i + 1] - c;
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        return area;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.625f, 0.625f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)] // clamped
    public void A_radial_fill_at_eighths_covers_that_share_of_the_square_from_every_origin(float amount, float area)
    {
        // Area matches the amount at multiples of 45 degrees, where each eighth is a triangle of
        // 0.5 x 0.5 / 2 = 0.125, so 0.625 is five of them. Between eighths a share of the turn is
        // not the same share of the area, which is why other amounts are checked by angle.
        for (byte origin = 0; origin < 4; origin++)
        {
            Assert.Equal(area, FanArea(amount, origin, clockwise: true), 4);
            Assert.Equal(area, FanArea(amount, origin, clockwise: false), 4);
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    [InlineData(0.8f)]
    [InlineData(0.99f)]
    public void A_radial_fill_ends_at_its_share_of_a_full_turn(float amount)
    {
        Span<Vector2> p = stackalloc Vector2[6];
        int n = SpriteGeometry.RadialFan(amount, 0, clockwise: true, p);
        var d = p[n - 1] - new Vector2(0.5f, 0.5f);
        // Angle from straight up, clockwise on screen (y grows downward).
        float degrees = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
        // Atan2 answers between -180 and 180, so ends in the left half come out negative. Amount
        // 0.8 gives -72, and adding 360 makes it 288 = 0.8 x 360.
        if (degrees < 0) degrees += 360f;
        Assert.Equal(amount * 360f, degrees, 2);
    }

    [Theory]
    [InlineData(0, true, 0.5f, 0f, 1f, 0.5f)]   // from the top, clockwise: ends at the right
    [InlineData(0, false, 0.5f, 0f, 0f, 0.5f)]  // from the top, counter-clockwise: ends at the left
    [InlineData(1, true, 1f, 0.5f, 0.5f, 1f)]   // from the right, clockwise: ends at the bottom
    [InlineData(2, true, 0.5f, 1f, 0f, 0.5f)]   // from the bottom, clockwise: ends at the left
    [InlineData(3, true, 0f, 0.5f, 0.5f, 0f)]   // from the left, clockwise: ends at the top
    public void A_quarter_radial_fill_starts_at_its_origin_and_turns_the_asked_way(byte origin, bool clockwise, float sx, float sy, float ex, float ey)
    {
        Span<Vector2> p = stackalloc Vector2[6];
        int n = SpriteGeometry.RadialFan(0.25f, origin, clockwise, p);
        Assert.Equal(3, n); // start, one corner, end
        Assert.Equal(sx, p[0].X, 4);
        Assert.Equal(sy, p[0].Y, 4);
        Assert.Equal(ex, p[n - 1].X, 4);
        Assert.Equal(ey, p[n - 1].Y, 4);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f, 0, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 0.3f, 1, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, 0.25f, 0, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 0.25f, 1, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Horizontal, -1f, 0, 0f, 0f, 0f, 1f)]
    [InlineData(FillMethod.None, 0.5f, 0, 0f, 0f, 1f, 1f)]
    public void Linear_fills_crop_from_their_origin(FillMethod fill, float amount, byte origin, float x, float y, float w, float h)
    {
        // Origin 0 keeps the left or the bottom part, origin 1 the right or the top. As y grows
        // downward, a bottom quarter starts at 1 - 0.25 = 0.75. A negative amount gives width 0,
        // not a negative one, and None ignores the amount.
        var r = SpriteGeometry.LinearCrop(fill, amount, origin);
        Assert.Equal(x, r.X, 4);
        Assert.Equal(y, r.Y, 4);
        Assert.Equal(w, r.Width, 4);
        Assert.Equal(h, r.Height, 4);
    }

    [Theory]
    [InlineData(200, 100, 100, 100, 50, 0, 100, 100)]  // wide box, square sprite: bars at the sides
    [InlineData(100, 200, 200, 100, 0, 75, 100, 50)]   // tall box, wide sprite: bars top and bottom
    [InlineData(100, 50, 200, 100, 0, 0, 100, 50)]     // same aspect
    public void Aspect_fitting_centres_the_sprite(float bw, float bh, float sw, float sh, float x, float y, float w, float h)
    {
        // The smaller of the two size ratios wins. For a 100 x 200 box and a 200 x 100 sprite that
        // is 0.5, giving 100 x 50 with (200 - 50) / 2 = 75 above it.
        Assert.Equal(new Rect(x, y, w, h), SpriteGeometry.FitAspect(new Rect(0, 0, bw, bh), sw, sh));
    }

    [Fact]
    public void Nine_slice_keeps_corners_and_stretches_the_middle()
    {
        // The first and third borders cut x, the second and fourth cut y. The rectangle spans x 10
        // to 310, so 12-pixel borders cut at 22 and 298. P values are in the rectangle's units, T
        // values are fractions of the 40-pixel sprite.
        var (x, y) = SpriteGeometry.NineSlice(new Rect(10, 20, 300, 100), 40, 40, (12, 8, 12, 8));
        Assert.Equal([10f, 22f, 298f, 310f], new[] { x.P0, x.P1, x.P2, x.P3 });
        Assert.Equal([20f, 28f, 112f, 120f], new[] { y.P0, y.P1, y.P2, y.P3 });
        Assert.Equal(12f / 40, x.T1, 5);
        Assert.Equal(1 - 12f / 40, x.T2, 5);
        Assert.Equal(8f / 40, y.T1, 5);
    }

    [Fact]
    public void Nine_slice_borders_shrink_in_proportion_in_a_small_rectangle()
    {
        // The left and right borders differ on purpose: an even split would put the cut at 6, a
        // proportional one puts it at 9.
        var (x, _) = SpriteGeometry.NineSlice(new Rect(0, 0, 12, 12), 40, 40, (12, 12, 4, 12));
        Assert.Equal(9f, x.P1, 4);   // 12 of 16 border pixels shrink to 9 of 12 units
        Assert.Equal(9f, x.P2, 4);   // no middle left
        Assert.Equal(12f, x.P3, 4);
        Assert.Equal(12f / 40, x.T1, 5); // texture cuts stay at the sprite's borders
    }
}

public class DisplayNameTests
{
    [Theory]
    [InlineData(":0", true, "", 0)]
    [InlineData(":99.0", true, "", 99)]
    [InlineData("localhost:10.0", true, "localhost", 10)]
    [InlineData("unix:1", true, "unix", 1)]
    [InlineData("nonsense", false, "", 0)]
    [InlineData(":x", false, "", 0)]
    [InlineData(":-1", false, "", 0)]
    public void Display_names_are_split_into_host_and_number(string display, bool ok, string host, int number)
    {
        // The number follows the colon, and a screen suffix after the dot is dropped, so ":99.0"
        // gives 99. A missing colon, a non-number and a negative number are refused.
        Assert.Equal(ok, Velmora.Engine.Desktop.DisplayCheck.TryParse(display, out var h, out var n));
        // The out values are not compared after a refusal, so host and number in those rows carry
        // no expectation.
        if (!ok) return;
        Assert.Equal(host, h);
        Assert.Equal(number, n);
    }
}
