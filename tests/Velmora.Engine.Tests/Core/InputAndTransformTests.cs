/*
 * Runs small node trees in a headless game and checks which handler a pointer tap reaches, given
 * drawing order, layers, visibility and clipping. The hit tests build squares with Box, step a
 * frame so the tree is processed, then tap and read the click counters. The rotation and position
 * tests need no game and work on bare nodes, and the last test is a table of addresses for
 * UrlPolicy.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Core;

public class InputAndTransformTests
{
    /// <summary>
    /// Makes a square whose position is its centre, relative to the parent's centre. It carries a
    /// graphic so that taps can hit it.
    /// </summary>
    private static Node Box(Node parent, string name, float x, float y, float size = 100)
    {
        var n = parent.CreateChild(name);
        n.Position = new Vector2(x, y);
        n.Size = new Vector2(size, size);
        n.AddComponent(new TestGraphic());
        return n;
    }

    [Fact]
    public void A_tap_goes_to_the_topmost_graphic_and_bubbles_to_the_nearest_handler()
    {
        var (host, root) = TestScenes.Empty();
        var below = Box(root, "below", 200, 200);
        var belowClicks = below.AddComponent(new Clicker());
        var above = Box(root, "above", 220, 220);
        var aboveClicks = above.AddComponent(new Clicker());
        var label = Box(above, "label", 0, 0, 20); // a child graphic: its tap reaches the parent's handler
        host.Step();

        // below covers 150 to 250 on both axes, above 170 to 270 and label 210 to 230. This point
        // lies in all three, so this tap too reaches above's handler through the label.
        host.TapAt(new Vector2(215, 215));
        host.Tap(label);
        Assert.Equal(2, aboveClicks.Clicks);
        Assert.Equal(0, belowClicks.Clicks);

        above.SetVisible(false);
        host.Step();
        host.TapAt(new Vector2(215, 215));
        Assert.Equal(1, belowClicks.Clicks);
    }

    [Fact]
    public void Layers_decide_what_is_on_top_and_release_elsewhere_is_no_click()
    {
        var (host, root) = TestScenes.Empty();
        host.Game.Layers.Define("Overlay", 10);
        var overlay = Box(root, "overlay", 300, 300);
        overlay.Layer = "Overlay";
        var overlayClicks = overlay.AddComponent(new Clicker());
        // Added after overlay at the same place, so sibling order would put it on top; only the
        // layer gives overlay the tap.
        var late = Box(root, "late", 300, 300);
        var lateClicks = late.AddComponent(new Clicker());
        host.Step();

        host.TapAt(new Vector2(300, 300));
        Assert.Equal(1, overlayClicks.Clicks);
        Assert.Equal(0, lateClicks.Clicks);

        host.Input.PointerPosition = new Vector2(300, 300);
        // The press and the release are set by hand in separate frames because the pointer has to
        // move off the box between them.
        host.Input.PointerPressed = host.Input.PointerHeld = true;
        host.Step();
        host.Input.PointerPosition = new Vector2(900, 900);
        host.Input.PointerHeld = false;
        host.Input.PointerReleased = true;
        host.Step();
        Assert.Equal(1, overlayClicks.Clicks);
    }

    [Theory]
    [InlineData(90f, 0f, -1f)]   // a quarter turn counter-clockwise takes "right" to "up" (y is downward)
    [InlineData(-90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-720f, 1f, 0f)]
    public void Positive_rotation_turns_counter_clockwise_on_screen(float degrees, float x, float y)
    {
        var n = new Node { Rotation = degrees };
        var p = Vector2.Transform(new Vector2(1, 0), n.LocalMatrix);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Fact]
    public void World_position_composes_parent_scale_rotation_and_position_and_round_trips()
    {
        var parent = new Node { Position = new(100, 50), Scale = new(2, 2), Rotation = 90 };
        var child = parent.CreateChild("c");
        child.Position = new Vector2(10, 0);
        Assert.Equal(100f, child.WorldPosition.X, 3);
        // The offset (10, 0) is scaled to (20, 0), turned a quarter to (0, -20), then moved by
        // (100, 50), giving (100, 30).
        Assert.Equal(30f, child.WorldPosition.Y, 3);
        // Setting a world position has to undo the parent's scale and rotation to find the local
        // one, which the read-back confirms.
        child.WorldPosition = new Vector2(500, 500);
        Assert.Equal(500f, child.WorldPosition.X, 3);
        Assert.Equal(500f, child.WorldPosition.Y, 3);
    }

    [Fact]
    public void Clipping_hides_hits_outside_the_clipping_rectangle()
    {
        var (host, root) = TestScenes.Empty();
        var viewport = Box(root, "viewport", 500, 500, 200);
        viewport.AddComponent(new ClipAll());
        var inside = Box(viewport, "content", 0, 100, 100); // half of it hangs out below the viewport
        var clicks = inside.AddComponent(new Clicker());
        host.Step();

        // The viewport ends at y = 600 and the content covers 550 to 650, so 620 is on the content
        // only while 590 is inside both.
        host.TapAt(new Vector2(500, 620)); // outside the viewport, over the content
        Assert.Equal(0, clicks.Clicks);
        host.TapAt(new Vector2(500, 590));
        Assert.Equal(1, clicks.Clicks);
        // The clip must also reach the draw list, so drawing and hit testing agree.
        Assert.Contains(host.Game.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.PushClip);
    }

    private sealed class ClipAll : Component, IClipper
    {
        public bool ClipChildren => true;
    }

    /// <summary>
    /// In these cases https passes with an ordinary host, while plain http passes only for loopback
    /// hosts. The last address contains a real line feed, which is enough to refuse it despite its
    /// https scheme.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/pay?x=1", true)]
    [InlineData("http://127.0.0.1:5080/pay/1", true)]
    [InlineData("http://localhost/x", true)]
    [InlineData("http://[::1]:80/", true)]
    [InlineData("http://example.com/", false)]
    [InlineData("whatsapp://send?text=hi", true)]
    [InlineData("tg://msg?text=hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData("not a url", false)]
    [InlineData("https://example.com/\nrm", false)]
    public void Url_policy_allows_only_the_addresses_the_app_opens(string url, bool allowed) =>
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
}
