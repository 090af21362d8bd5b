/*
 * Checks that a headless host draws a frame only when there is something new to show, while input
 * and requests go on being handled in the frames it skips. The host tests start from StillScene,
 * which steps until the scene is at rest, and then compare FramesDrawn before and after a
 * stimulus. The last test needs no host: it builds a DrawList directly and checks that its
 * Signature follows what was put into it.
 */
using System.Diagnostics;
using System.Numerics;
using Velmora.Engine.Tests.Services;

namespace Velmora.Engine.Tests.Core;

/// <summary>Which frames a window host draws: only those whose picture changed.</summary>
public sealed class RedrawTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>A settled scene: a panel, a label, a tappable square and a text input.</summary>
    private static (HeadlessHost Host, Node Root) StillScene()
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register("Still", root =>
        {
            var panel = root.CreateChild("Panel");
            panel.Size = new Vector2(800, 600);
            panel.AddComponent(new Image { Color = new Color(40, 30, 90) });
            Ui.Label(panel, "Still", name: "Label");
            var square = root.CreateChild("Square");
            square.Position = new Vector2(200, 1500);
            square.Size = new Vector2(200, 200);
            square.AddComponent<TestGraphic>();
            square.AddComponent<Clicker>();
            var field = Ui.Input(root, "Mobile number", name: "Field");
            field.Node.Position = new Vector2(540, 1000);
        });
        host.Load("Still");
        // These frames let the work of a freshly loaded scene finish, so that counts taken
        // afterwards start from rest.
        host.Step(5);
        return (host, host.Game.Scenes.Root!);
    }

    [Fact]
    public void A_still_scene_builds_an_unchanged_list_and_is_not_drawn_again()
    {
        var (host, _) = StillScene();
        long drawn = host.FramesDrawn;
        ulong signature = host.Game.DrawList.Signature;

        host.Step(120);

        Assert.Equal(drawn, host.FramesDrawn);
        Assert.Equal(signature, host.Game.DrawList.Signature);
        // An empty list would also stay unchanged, so this makes sure the scene really produced
        // commands.
        Assert.True(host.Game.DrawList.Count > 3);
        // At least 120, since frames may already have been skipped while the scene settled.
        Assert.True(host.Redraw.FramesSkipped >= 120);
    }

    /// <summary>
    /// Each name picks a case of the switch below; a name without a case would change nothing and
    /// fail at the final count.
    /// </summary>
    public static TheoryData<string> Changes => ["tween", "caret blink", "network answer", "resize", "text change", "picture"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_makes_the_next_frame_drawn(string change)
    {
        var (host, root) = StillScene();
        var label = root.Find("Panel")!.Find("Label")!.Get<Text>()!;
        switch (change)
        {
            case "tween":
                root.Find("Square")!.MoveTo(new Vector2(600, 1500), 1f);
                break;
            case "caret blink":
                root.Find("Field")!.Get<InputField>()!.ActivateInputField();
                break;
            case "network answer":
                // A real answer from a server on this machine, shown when it arrives.
                var req = HttpRequest.Get(server.Url("ok"));
                req.Send(host.Game);
                // The answer comes over a real socket and not after a known number of frames, so
                // the wait is capped in real time.
                var clock = Stopwatch.StartNew();
                long before = host.FramesDrawn;
                while (!req.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20)) host.Step();
                Assert.True(req.IsDone);
                Assert.Equal(before, host.FramesDrawn); // waiting for it drew nothing
                // The arrival alone drew nothing; writing the text into the label is what changes
                // the picture.
                label.Content = req.Text;
                break;
            case "resize":
                host.WindowSize = new Vector2(720, 1280);
                break;
            case "text change":
                label.Content = "Moved";
                break;
            case "picture":
                // Nothing in the scene changes here: the pending request for a screenshot must be
                // enough to get the next frame drawn.
                host.Game.RequestScreenshot(Path.Combine(Path.GetTempPath(), "never-written.png"));
                break;
        }
        // Read after the change and before the step, so that exactly one frame is measured.
        long drawn = host.FramesDrawn;

        host.Step();

        Assert.Equal(drawn + 1, host.FramesDrawn);
    }

    [Fact]
    public void An_endless_animation_keeps_drawing_and_a_blinking_caret_draws_only_when_it_blinks()
    {
        var (host, root) = StillScene();
        // A loop count of -1 repeats without end. At 60 frames a second the square turns 6 degrees
        // per frame, so each of the 60 frames must be drawn.
        root.Find("Square")!.RotateBy(360f, 1f).SetLoops(-1);
        long drawn = host.FramesDrawn;
        host.Step(60);
        Assert.Equal(drawn + 60, host.FramesDrawn);

        host.Game.Tweens.Cancel(root.Find("Square")!);
        root.Find("Field")!.Get<InputField>()!.ActivateInputField();
        // Lets the drawing caused by the cancel and the focus pass before the count starts.
        host.Step(2);
        drawn = host.FramesDrawn;
        host.Step(120); // two seconds: the caret turns on and off twice each
        // Four switches are expected; one more or less is allowed for where in its blink the
        // measured span begins.
        Assert.InRange(host.FramesDrawn - drawn, 3, 5);
    }

    [Fact]
    public void Input_is_handled_on_frames_that_are_not_drawn()
    {
        var (host, root) = StillScene();
        var clicker = root.Find("Square")!.Get<Clicker>()!;
        long drawn = host.FramesDrawn;

        host.Tap(root.Find("Square")!);
        host.Tap(root.Find("Square")!);

        // Clicker only counts and TestGraphic looks the same when tapped, so both taps must arrive
        // without a frame being drawn.
        Assert.Equal(2, clicker.Clicks);
        Assert.Equal(drawn, host.FramesDrawn);
    }

    [Fact]
    public void Every_part_of_a_command_counts_in_the_signature()
    {
        var list = new DrawList();
        var sprite = new Sprite("s", 1, 1, new byte[4]);
        // Clearing first makes each signature depend on one build alone, so the same list can
        // serve every variant.
        ulong Sign(Action<DrawList> build)
        {
            list.Clear();
            build(list);
            list.Sort();
            return list.Signature;
        }
        var rect = new Rect(0, 0, 10, 10);
        var baseline = Sign(l => l.AddSprite(Matrix3x2.Identity, rect, sprite, Color.White));
        // Equal input must give an equal signature, or a still scene would be redrawn.
        Assert.Equal(baseline, Sign(l => l.AddSprite(Matrix3x2.Identity, rect, sprite, Color.White)));
        // Each variant departs from the baseline in one respect, down to a clip that is pushed and
        // popped with nothing inside it.
        var variants = new ulong[]
        {
            Sign(l => l.AddSprite(Matrix3x2.CreateTranslation(0.5f, 0), rect, sprite, Color.White)),
            Sign(l => l.AddSprite(Matrix3x2.Identity, rect with { Width = 11 }, sprite, Color.White)),
            Sign(l => l.AddSprite(Matrix3x2.Identity, rect, null, Color.White)),
            Sign(l => l.AddSprite(Matrix3x2.Identity, rect, sprite, Color.White.WithAlpha(0.5f))),
            Sign(l => l.AddSprite(Matrix3x2.Identity, rect, sprite, Color.White).FillAmount = 0.5f),
            Sign(l => l.AddSprite(Matrix3x2.Identity, rect, sprite, Color.White).Sliced = true),
            Sign(l => { l.AddSprite(Matrix3x2.Identity, rect, sprite, Color.White); l.PushClip(rect); l.PopClip(); }),
        };
        Assert.DoesNotContain(baseline, variants);
        Assert.Equal(variants.Length, variants.Distinct().Count());
        // The command stays the same as in the baseline; the mark on the sprite alone must alter
        // the signature, so that new pixels reach the screen.
        sprite.MarkChanged();
        Assert.NotEqual(baseline, Sign(l => l.AddSprite(Matrix3x2.Identity, rect, sprite, Color.White)));
    }
}
