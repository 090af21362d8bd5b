/*
 * Steps small visual components frame by frame in a headless client and checks their timing,
 * covering popup animations, the loading bar, the search ring and the press zoom. Each test builds
 * its nodes in the harness callback, starts the effect, then advances frames and reads scale,
 * fill, rotation or visibility. Expected values are worked out from 60 frames a second, with
 * ranges where a frame more or less is allowed.
 */
using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Core;

public sealed class EffectTests
{
    /// <summary>
    /// The harness runs the callback before its constructor returns, so both locals are set by the
    /// time they are handed back.
    /// </summary>
    private static (ClientHarness Client, PopupAnimator Animator, Node Picture) Animator()
    {
        PopupAnimator animator = null!;
        Node picture = null!;
        var client = new ClientHarness(TestBackend.RefusingUrl(), root =>
        {
            var holder = root.CreateChild("Sticker");
            picture = holder.CreateChild("Picture");
            picture.Size = new Vector2(200, 200);
            picture.AddComponent(new Image());
            animator = holder.AddComponent<PopupAnimator>();
        });
        return (client, animator, picture);
    }

    /// <summary>
    /// The start value is read straight after Play, before any frame, so the first picture drawn is
    /// already right. Only ShrinkDisappear ends hidden.
    /// </summary>
    [Theory]
    [InlineData(PopupAnimator.PopupAnimation.ScaleUp, 0f, 0.3f, 1f, true)]
    [InlineData(PopupAnimator.PopupAnimation.Bounce, 0f, 0.4f, 1f, true)]
    [InlineData(PopupAnimator.PopupAnimation.ShrinkDisappear, 1f, 0.3f, 0f, false)]
    public void Each_kind_tweens_the_scale_from_its_start_to_its_end(PopupAnimator.PopupAnimation kind, float from, float seconds, float to, bool shownAfter)
    {
        var (client, animator, picture) = Animator();
        using var _ = client;
        var sprite = Painter.Of(picture).Circle(16);

        animator.Play(kind, sprite);
        Assert.Equal(from, picture.Scale.X, 3);
        Assert.Same(sprite, picture.Get<Image>()!.Sprite);
        // The small extra time carries the tween past its end, so the final value is exact and not
        // one frame short.
        client.Host.StepSeconds(seconds + 0.05f);

        Assert.Equal(to, picture.Scale.X, 3);
        Assert.Equal(to, picture.Scale.Y, 3);
        Assert.Equal(shownAfter, picture.ActiveSelf);
    }

    [Fact]
    public void Punch_grows_to_1_2_then_hides_and_a_new_punch_starts_at_1()
    {
        var (client, animator, picture) = Animator();
        using var _ = client;

        animator.Play(PopupAnimator.PopupAnimation.Punch, null);
        // After 0.6 seconds the picture is still near its largest. The next 0.65 bring the total
        // to 1.25, by which time it must be hidden.
        client.Host.StepSeconds(0.6f);
        Assert.InRange(picture.Scale.X, 1.05f, 1.2f);
        Assert.True(picture.ActiveSelf);
        client.Host.StepSeconds(0.65f);
        Assert.False(picture.ActiveSelf);

        // The previous run left the node hidden and enlarged, so Play has to reset the scale and
        // show it again.
        animator.Play(PopupAnimator.PopupAnimation.Punch, null);
        Assert.Equal(1f, picture.Scale.X, 3);
        Assert.True(picture.ActiveSelf);
    }

    [Fact]
    public void The_loading_bar_at_speed_half_hides_its_panel_after_about_two_seconds()
    {
        Node panel = null!;
        Image bar = null!;
        using var client = new ClientHarness(TestBackend.RefusingUrl(), root =>
        {
            panel = root.CreateChild("LoadingPanel");
            var barNode = root.CreateChild("Bar");
            bar = barNode.AddComponent(new Image { Type = ImageType.Filled });
            barNode.AddComponent(new LoadingBar { Speed = 0.5f, LoadingScreenPanel = panel });
        });

        // At 0.5 a second the bar needs 2 seconds, or 120 frames, and the range below leaves room
        // for rounding. The cap of 400 ends the loop if the panel never hides.
        int frames = 0;
        while (panel.ActiveSelf && frames < 400)
        {
            client.Host.Step();
            frames++;
        }

        Assert.InRange(frames, 118, 124);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void The_ring_breathes_and_turns_in_steps_of_the_search_rate()
    {
        Loading loading = null!;
        Node ring = null!;
        using var client = new ClientHarness(TestBackend.RefusingUrl(), root =>
        {
            ring = root.CreateChild("Ring");
            ring.AddComponent(new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.02f });
            loading = ring.AddComponent(new Loading { RectComponent = ring });
        });
        Assert.Same(loading, ClientObjects.InScene<Loading>(client.Game));
        var image = ring.Get<Image>()!;

        // Until StartMatchMaking is set the ring must stand still, so ten frames leave both values
        // as built.
        client.Host.Step(10);
        Assert.Equal(0.02f, image.FillAmount);
        Assert.Equal(0f, ring.Rotation);

        // The breathing goes on per frame (about 56 frames up to the widest arc, 28 back), what
        // shows changes only at the search's step rate, and then shows where the ring has got to.
        loading.StartMatchMaking = true;
        // Up turns false when the arc reaches its widest, so this counts the frames of the first
        // growth. The count is kept because the rotation check below needs all the time since the
        // search began.
        int grow = CountFrames(client, () => !loading.Up);
        Assert.InRange(grow, 56, 58);
        var changes = new List<int>();
        float widest = 0f, narrowest = 1f, lastFill = image.FillAmount, lastTurn = ring.Rotation;
        for (int frame = 1; frame <= 240; frame++)
        {
            client.Host.Step();
            // Frames on which neither value moved are those between two steps, when the old
            // picture is held.
            if (image.FillAmount == lastFill && ring.Rotation == lastTurn) continue;
            changes.Add(frame);
            (lastFill, lastTurn) = (image.FillAmount, ring.Rotation);
            widest = MathF.Max(widest, lastFill);
            narrowest = MathF.Min(narrowest, lastFill);
            // The turn is 200 degrees a second since the search began, not since the last step.
            // With grow at 57 and frame at 3, 60 frames have passed and 200 degrees are due. It is
            // not wrapped at 360: by frame 240 it nears 990.
            Assert.Equal(200f * (grow + frame) / 60f, ring.Rotation, 1);
        }
        // Frames between two visible changes. The cast drops any fraction.
        int perStep = (int)(60 / StepTimer.Searching);
        Assert.InRange(changes.Count, 240 / perStep - 1, 240 / perStep + 1);
        // Pairs each change with the next one, so a single early or late step fails the test even
        // when the total is right.
        Assert.All(changes.Zip(changes.Skip(1)), p => Assert.Equal(perStep, p.Second - p.First));
        // The arc is seen only once per step, so the widest one shown may miss the true peak by up
        // to a step's growth, or pass the limit by one frame's. The narrowest is bounded the same
        // way, mirrored.
        Assert.InRange(widest, Loading.OpenLimit - loading.OpenSpeed * perStep, Loading.OpenLimit + loading.OpenSpeed);
        Assert.InRange(narrowest, Loading.CloseLimit - loading.CloseSpeed, Loading.CloseLimit + loading.CloseSpeed * perStep);
    }

    /// <summary>
    /// Gives up after 1000 frames, so a condition that never comes true fails the caller's range
    /// check instead of hanging the run.
    /// </summary>
    private static int CountFrames(ClientHarness client, Func<bool> until)
    {
        int n = 0;
        while (!until() && n < 1000)
        {
            client.Host.Step();
            n++;
        }
        return n;
    }

    [Fact]
    public void Zoom_grows_the_control_while_pressed_and_clicks()
    {
        Node control = null!;
        AudioSource click = null!;
        using var client = new ClientHarness(TestBackend.RefusingUrl(), root =>
        {
            var player = root.CreateChild("ClickPlayer");
            // ZoomEffect is given no reference to the player, so the tag is the link between the
            // two.
            player.Tag = ZoomEffect.ClickAudioTag;
            click = player.AddComponent(new AudioSource { Clip = new AudioClip("click", new short[441]) });
            control = root.CreateChild("Play");
            control.Size = new Vector2(300, 120);
            control.Anchor(0.5f, 0.5f);
            control.AddComponent(new Image());
            control.AddComponent(new ZoomEffect { Strength = 1.2f });
        });

        // Pointer state is set by hand: over the control's centre, newly pressed and held. One
        // frame is enough for both the full zoom and the click.
        client.Host.Input.PointerPosition = control.WorldCenter;
        client.Host.Input.PointerPressed = true;
        client.Host.Input.PointerHeld = true;
        client.Host.Step();
        Assert.Equal(new Vector2(1.2f, 1.2f), control.Scale);
        Assert.Equal("click", client.Host.Audio.Played.Last().Clip);

        client.Host.Input.PointerHeld = false;
        client.Host.Input.PointerReleased = true;
        client.Host.Step();
        Assert.Equal(Vector2.One, control.Scale);
    }
}
