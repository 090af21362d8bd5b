/*
 * Checks what images put into the game's draw list and that a full screen of controls settles into
 * frames that allocate next to nothing. The image tests add one image to a box, step the host and
 * inspect the resulting draw commands. The allocation test builds a login screen, focuses and
 * fills its input field, lets it settle and then measures a run of steady frames.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.UI;

public class ImageAndScreenTests
{
    /// <summary>
    /// Single throws when the sprite has no command or more than one, so calling this is itself the
    /// check that one command was emitted.
    /// </summary>
    private static DrawCommand OnlySpriteOf(HeadlessHost host, Sprite? sprite) =>
        host.Game.DrawList.Commands.ToArray().Single(c => c.Kind == DrawKind.Sprite && c.Sprite == sprite);

    [Theory]
    [InlineData(ImageType.Simple, FillMethod.None, false)]
    [InlineData(ImageType.Sliced, FillMethod.None, true)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, false)]
    public void An_image_emits_one_command_with_its_slice_and_fill_settings(ImageType type, FillMethod fill, bool sliced)
    {
        var (host, root) = UiTestScene.Create();
        var sprite = host.Game.Painter.RoundedRect(24, UiStyle.Neutral.Accent);
        var n = Ui.Box(root, "Timer", new Vector2(300, 200));
        // The fill settings are the same for the three types, so the rows that expect None and 1
        // show that simple and sliced images ignore them.
        n.AddComponent(new Image { Sprite = sprite, Type = type, FillMethod = FillMethod.Radial360, FillAmount = 0.25f, FillOrigin = 2, FillClockwise = false });
        host.Step();

        var c = OnlySpriteOf(host, sprite);
        Assert.Equal(sliced, c.Sliced);
        Assert.Equal(fill, c.Fill);
        Assert.Equal(type == ImageType.Filled ? 0.25f : 1f, c.FillAmount);
        if (type == ImageType.Filled) Assert.Equal((2, false), (c.FillOrigin, c.FillClockwise));
        // The rectangle is centred on the node: a size of 300 by 200 starts at (-150, -100).
        Assert.Equal(new Rect(-150, -100, 300, 200), c.Rect);
    }

    [Fact]
    public void An_image_takes_the_node_alpha_and_draws_nothing_when_empty_or_invisible()
    {
        var (host, root) = UiTestScene.Create();
        var n = Ui.Box(root, "Bar", new Vector2(100, 10));
        n.Alpha = 0.5f;
        var img = n.AddComponent(new Image { Color = new Color(10, 20, 30, 200), Type = ImageType.Filled, FillAmount = 0f });
        host.Step();
        Assert.Equal(0, host.Game.DrawList.Count);

        img.FillAmount = float.NaN; // bad values never throw
        host.Step();
        img.FillAmount = 1f;
        host.Step();
        var c = Assert.Single(host.Game.DrawList.Commands.ToArray());
        // The node's alpha scales the colour's alpha: 200 * 0.5 = 100, with red, green and blue
        // unchanged.
        Assert.Equal(new Color(10, 20, 30, 100), c.Color);
    }

    [Fact]
    public void A_screen_of_every_control_draws_steady_frames_without_allocating()
    {
        var (host, root) = UiTestScene.Create();
        Ui.Background(root);
        var panel = Ui.Panel(root, "Login", new Vector2(960, 1200));
        panel.Anchor(0.5f, 0.5f);
        Ui.Label(panel, "Login <color=#FFC72C>now</color>", Theme.TitleSize).Node.Anchor(0.5f, 0, 0, 80);
        var input = Ui.Input(panel, "Mobile number", InputContentType.DigitsOnly);
        input.Node.Anchor(0.5f, 0, 0, 240);
        Ui.Toggle(panel, "Remember me", true).Node.Anchor(0.5f, 0, 0, 400);
        Ui.Slider(panel, value: 0.5f).Node.Anchor(0.5f, 0, 0, 520);
        Ui.Button(panel, "LOGIN").Node.Anchor(0.5f, 0, 0, 680);
        var list = Ui.ScrollList(panel, new Vector2(900, 300));
        list.Node.Anchor(0.5f, 1, 0, -200);
        for (int i = 0; i < 20; i++) Ui.Label(list.Content!, $"Row {i}");
        host.Step();
        host.Tap(input.Node);
        host.Type("98");
        // These steps let the work caused by focusing and typing finish before the measurement,
        // which is meant to cover steady frames.
        host.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        // An average over 60 frames, rounded down: the run as a whole must stay below 64 * 60 =
        // 3840 bytes.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
        Assert.True(perFrame < 64, $"{perFrame} bytes per frame");
        // Shows that the measured frames really drew the screen, and that markup tags are left out
        // of the text.
        Assert.True(host.ShowsText("98"));
        Assert.True(host.ShowsText("Login now"));
    }
}
