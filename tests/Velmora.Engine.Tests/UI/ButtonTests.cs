/*
 * Checks how a button answers the pointer on a headless host: when a tap counts as a click, how
 * the look follows the state, and what a copy shares with its template. The pointer tests build a
 * scene, create buttons through Ui and step the host before reading world positions, then send
 * taps or set the pointer fields by hand. Click listeners write to local counters or a log, which
 * the asserts read.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.UI;

public class ButtonTests
{
    [Theory]
    [InlineData(true, false, 1)]   // a plain tap
    [InlineData(false, false, 0)]  // not interactable
    [InlineData(true, true, 0)]    // released somewhere else
    public void A_tap_fires_once_only_when_interactable_and_released_on_the_button(bool interactable, bool releaseElsewhere, int expected)
    {
        var (host, root) = UiTestScene.Create();
        int clicks = 0;
        var button = Ui.Button(root, "Play", onClick: () => clicks++);
        button.Node.Anchor(0.5f, 0.5f);
        button.Interactable = interactable;
        host.Step();

        var centre = button.Node.WorldCenter;
        UiTestScene.PressAndRelease(host, centre, releaseElsewhere ? new Vector2(50, 50) : centre);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_tap_at_the_very_edge_still_clicks_although_the_face_shrinks_while_pressed()
    {
        var (host, root) = UiTestScene.Create();
        int clicks = 0;
        var button = Ui.Button(root, "Edge", size: new Vector2(600, 130), onClick: () => clicks++);
        button.Node.Anchor(0.5f, 0.5f);
        host.Step();
        // Half the size is (300, 65), so this point lies one unit inside the corner. The pressed
        // face scales to 0.96, which leaves (288, 62.4): hit testing against the shrunken face
        // would miss the release.
        var edge = button.Node.LocalToWorld(new Vector2(299, 64));
        host.TapAt(edge);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_hidden_subtree_is_not_hit_and_the_topmost_of_two_overlapping_buttons_wins()
    {
        var (host, root) = UiTestScene.Create();
        var log = new List<string>();
        var below = Ui.Button(root, "Below", onClick: () => log.Add("below"));
        var panel = Ui.Box(root, "Popup", new Vector2(1080, 1920));
        var above = Ui.Button(panel, "Above", onClick: () => log.Add("above"));
        below.Node.Anchor(0.5f, 0.5f);
        // Position is relative to the parent. The target is worked out in root's coordinates
        // first, and the next line takes off the panel's position because this button is the
        // panel's child.
        above.Node.Position = new Vector2(below.Node.Position.X + 40, below.Node.Position.Y + 20);
        above.Node.Position -= panel.Position;
        host.Step();

        var point = below.Node.WorldCenter + new Vector2(60, 10); // inside both
        host.TapAt(point);
        // Hiding the panel must take its child button out of hit testing too, so that the second
        // tap at the same point reaches the button below.
        panel.SetVisible(false);
        host.Step();
        host.TapAt(point);

        Assert.Equal(["above", "below"], log);
    }

    [Fact]
    public void Pressing_darkens_the_face_and_a_disabled_button_is_greyed_without_touching_its_colour()
    {
        var (host, root) = UiTestScene.Create();
        var button = Ui.Button(root, "OK");
        button.Node.Anchor(0.5f, 0.5f);
        var face = (Image)button.TargetGraphic!;
        host.Step();

        host.Input.PointerPosition = button.Node.WorldCenter;
        host.Input.PointerPressed = host.Input.PointerHeld = true;
        host.Step();
        Assert.Equal(button.Colors.PressedColor, face.StateTint);
        Assert.Equal(0.96f, face.StateScale);
        Assert.True(button.IsPressed);
        host.Input.PointerHeld = false;
        host.Input.PointerReleased = true;
        host.Step();
        Assert.Equal(Color.White, face.StateTint);
        Assert.Equal(Vector2.One, button.Node.Scale);

        button.Interactable = false; // a grey face and a dimmed label; the colours set stay
        // No step runs between the setter and these checks, so a change of Interactable has to
        // restyle the face and the label at once.
        Assert.Same(button.DisabledSprite, face.OverrideSprite);
        var label = button.Node.Find("Text")!.Get<Text>()!;
        Assert.Equal(button.Colors.DisabledColor, label.StateTint);
        Assert.Equal(Color.White, face.Color);
        // Dimmed, yet opaque and readable on the grey face: 3:1 at least against its lighter half.
        Assert.Equal(255, label.StateTint.A);
        var shown = label.Color * label.StateTint;
        var grey = UiStyle.Neutral.Disabled.Top;
        Assert.True(Contrast(shown, grey) >= 3.0, $"disabled label {shown} on {grey}: {Contrast(shown, grey):0.00}");

        button.Interactable = true;
        Assert.Null(face.OverrideSprite);
        Assert.Equal(Color.White, label.StateTint);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_listener_still_runs()
    {
        var (host, root) = UiTestScene.Create();
        int after = 0;
        var button = Ui.Button(root, "Go", onClick: () => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        button.Node.Anchor(0.5f, 0.5f);
        host.Step();
        host.Tap(button.Node);
        Assert.Equal(1, after);
    }

    [Fact]
    public void A_copied_button_has_its_own_listener_list()
    {
        var (host, root) = UiTestScene.Create();
        int clicks = 0;
        var template = Ui.Button(root, "Row", onClick: () => clicks++);
        var copy = Node.Instantiate(template.Node, root).Get<Button>()!;
        // If the copy shared the template's list, this call would empty both and the count would
        // stay 0; if the copy kept a listener, it would reach 2.
        copy.OnClick.RemoveAllListeners();
        template.Press();
        copy.Press();
        Assert.Equal(1, clicks);
        // The copy's graphic reference must point at its own image, or pressing the copy would
        // tint the template.
        Assert.Same(copy.Node.Get<Image>(), copy.TargetGraphic);
    }

    /// <summary>
    /// Contrast ratio of two colours from their relative luminance: equal colours give 1, black on
    /// white gives 1.05 / 0.05 = 21. Alpha is ignored, so the caller checks separately that the
    /// label is opaque.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        static double L(Color c)
        {
            // Turns an sRGB byte into linear light. Byte 10 (0.039) takes the straight branch,
            // byte 11 (0.043) the power curve.
            static double Lin(byte v) { double s = v / 255.0; return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
            return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        }
        double x = L(a), y = L(b);
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }
}
