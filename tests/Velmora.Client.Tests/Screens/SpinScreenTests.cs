/*
 * Checks the spin screen: that the label under the pointer agrees with the prize computed for an
 * angle, how the wheel faces are painted and reused, and how a spin runs from its start to the
 * closing of its popup. InWheelUp picks wheel 1, 2 or 3, and the tests call it before they spin or
 * compare faces. No reference server is started; wallet amounts are set on the session directly,
 * and time passes by stepping the host.
 */
using Velmora.Client.Tests.Texts;
using System.Numerics;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

public class SpinScreenTests
{
    /// <summary>The prize label nearest to the pointer (straight up from the wheel's centre) at a wheel rotation.</summary>
    private static string UnderPointer(Spinner s, float rotation)
    {
        // Turns the real wheel and measures where its labels end up in the world. Y grows
        // downwards here, so the point 300 above the centre is at -300.
        s.WheelTransform!.Rotation = rotation;
        var centre = s.WheelTransform.WorldPosition;
        return s.SectorLabels.OrderBy(l => Vector2.Distance(l.Node.WorldPosition, centre + new Vector2(0, -300))).First().Content;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_sector_under_the_pointer_shows_the_prize_of_the_angle(int wheel)
    {
        Spinner? spinner = null;
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) => spinner = SpinScreen.Build(root, context.Services));
        h.Host.Step();
        spinner!.InWheelUp(wheel);
        // 22.6, 67.4 and 112.4 lie a tenth of a degree from 22.5, 67.5 and 112.5, to catch a label
        // that is slightly out of place. 725 is two full turns and 5 degrees, so angles past 360
        // must wrap.
        foreach (var angle in new[] { 22.6f, 45f, 67.4f, 112.4f, 150f, 180f, 225f, 270f, 300f, 350f, 725f, 3.5f })
            Assert.Equal(SpinPrizes.Prize(angle, spinner.ResultActive).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), UnderPointer(spinner, angle));
    }

    [Fact]
    public void The_rim_carries_a_lamp_at_each_sector_s_edge_and_centre_and_the_rim_colour_between_them()
    {
        using var h = new ClientHarness("http://127.0.0.1:9/");
        const int size = SpinScreen.FaceSize;
        var face = WheelFace.Paint(h.Game.Painter, size, WheelFace.SilverPalette, "silver");
        // The radius of the circle that is sampled: 96.25% of the way from the centre to the edge
        // of the face.
        float onRim = size / 2f * (1 - 0.0375f);
        // Reads the pixel at an angle counted clockwise from the top: 0 gives a point straight
        // above the centre, 90 one to its right. Pixels lie row by row with four bytes each, of
        // which the first three are compared.
        Color At(float degrees)
        {
            var rad = degrees * MathF.PI / 180f;
            int x = (int)(size / 2f + MathF.Sin(rad) * onRim), y = (int)(size / 2f - MathF.Cos(rad) * onRim);
            int i = (y * size + x) * 4;
            return new Color(face.Pixels[i], face.Pixels[i + 1], face.Pixels[i + 2]);
        }
        for (int b = 0; b < WheelFace.Bulbs; b++)
        {
            float at = b * 360f / WheelFace.Bulbs;
            Assert.Equal(new Color(0xFF, 0xFB, 0xE6), At(at));
            // Half the step between two lamps, so the sample falls midway between neighbours.
            Assert.Equal(WheelFace.SilverPalette.Rim, At(at + 180f / WheelFace.Bulbs));
        }
    }

    [Fact]
    public void The_wheel_faces_are_painted_when_first_shown_and_kept()
    {
        Spinner? spinner = null;
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) => spinner = SpinScreen.Build(root, context.Services));
        h.Host.Step();
        var s = spinner!;
        var painter = h.Game.Painter;
        // Building the screen and stepping once must not paint a face; that waits until the node
        // is made visible.
        Assert.False(painter.Holds($"wheel:silver:{SpinScreen.FaceSize}"));
        Assert.Null(s.SPin!.Sprite);

        s.Node.SetVisible(true);
        h.Host.Step();
        var silver = s.SPin.Sprite;
        Assert.NotNull(silver);
        // Painting again with the same size and name hands back the instance the painter holds, so
        // Same proves the screen shows that very sprite and not an equal copy.
        Assert.Same(WheelFace.Paint(painter, SpinScreen.FaceSize, WheelFace.SilverPalette, "silver"), silver);
        Assert.False(painter.Holds($"wheel:gold:{SpinScreen.FaceSize}"));

        s.InWheelUp(2);
        Assert.Same(WheelFace.Paint(painter, SpinScreen.FaceSize, WheelFace.GoldPalette, "gold"), s.SPin.Sprite);
        s.InWheelUp(3);
        Assert.Same(WheelFace.Paint(painter, SpinScreen.FaceSize, WheelFace.DiamondPalette, "diamond"), s.SPin.Sprite);
        s.InWheelUp(1);
        Assert.Same(silver, s.SPin.Sprite);

        // Closed on the gold wheel and opened again: the face shown is still gold.
        s.InWheelUp(2);
        s.Node.SetVisible(false);
        s.Node.SetVisible(true);
        h.Host.Step();
        Assert.Same(s.GoldSpin, s.SPin.Sprite);
    }

    [Fact]
    public void A_spin_turns_with_its_sound_shows_the_prize_and_counts_down()
    {
        Spinner? spinner = null;
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) => spinner = SpinScreen.Build(root, context.Services));
        h.Host.Step();
        var s = spinner!;
        s.Node.SetVisible(true);
        h.Host.Step();
        h.Session.Wallet = Paise.OfRupees(500m);
        s.InWheelUp(2);
        // Fixes the draw, which makes the prize predictable: 225 degrees on wheel 2 is 4,440
        // points.
        s.DrawDegrees = () => 225;
        s.WheelTransform!.Rotation = 0;
        s.SpinWheel();
        h.Host.Step(2);
        Assert.True(s.IsSpinning);
        Assert.Contains(h.Host.Audio.Played, p => p.Clip == "spin-ticks");
        h.Host.StepSeconds(s.SpinDuration + 0.1f);
        Assert.False(s.IsSpinning);
        Assert.True(s.PopupPanel!.ActiveSelf);
        Assert.Equal("4,440 pts", s.AmountText!.Content);
        Assert.Equal("Okay (2)", s.BtnText!.Content);
        h.Host.StepSeconds(1f);
        Assert.Equal("Okay (1)", s.BtnText.Content);
        // The button counts 2, then 1, and the popup closes by itself about two seconds after it
        // appeared; the extra 0.05 carries the clock past the end.
        h.Host.StepSeconds(1.05f);
        Assert.False(s.PopupPanel.ActiveSelf);
        Assert.Equal(Paise.OfRupees(500m), h.Session.Wallet);
        Assert.True(h.Host.ShowsText("Free spin: for fun, no money is won or spent"));
        // The popup has gone; what came up stays on the screen until the next spin.
        Assert.True(h.Host.ShowsText("Your spin landed on 4,440 pts"));
        s.SpinWheel();
        h.Host.Step(2);
        Assert.False(h.Host.ShowsText("Your spin landed on 4,440 pts"));
        h.Host.StepSeconds(s.SpinDuration + 0.1f);
        Assert.True(h.Host.ShowsText(Spinner.LandedOn(TestTexts.English(), s.WinningAmount)));
    }

    [Fact]
    public void A_wallet_below_the_price_shows_the_refusal()
    {
        Spinner? spinner = null;
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) => spinner = SpinScreen.Build(root, context.Services));
        h.Host.Step();
        // One paisa short of the 500 rupees with which the test above could spin wheel 2, so this
        // pins the lower side of the limit.
        h.Session.Wallet = Paise.OfRupees(499.99m);
        spinner!.InWheelUp(2);
        spinner.SpinWheel();
        Assert.True(spinner.InsufficientFunds!.ActiveSelf);
        Assert.False(spinner.IsSpinning);
    }
}
