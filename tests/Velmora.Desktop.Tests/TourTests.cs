/*
 * Plays scripted tours against a headless game and checks what the runner reports about them. The
 * constructor registers and loads one scene with a button and a field, and its builder fills the
 * two component fields that the tests read later. Each tour test wraps iterator methods in steps
 * and hands them to Run, which attaches a TourRunner and steps the host until the tour is done.
 * The assertions then compare the runner's results with what the components and the host recorded.
 * The picture-name and registry tests call the engine directly and play no tour.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>
/// Gives a node something to draw and to be hit: its whole local rectangle, with no sprite, in the
/// graphic's tint at the given alpha.
/// </summary>
internal sealed class Box : Graphic
{
    public override void Draw(DrawList list, in Matrix3x2 world, float alpha) => list.AddSprite(world, Node.LocalRect, null, Tinted(alpha));
}

internal sealed class Counter : Component, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEvent e) => Clicks++;
}

internal sealed class Typist : Component, IFocusable
{
    public string Typed = "";
    public Keys Pressed;
    public bool CanFocus => true;
    public void OnFocus() { }
    public void OnBlur() { }
    public void OnKeyboard(string typed, Keys pressed)
    {
        // Both values accumulate over calls, so a test can check them at the end however many
        // calls the input was spread over. A key seen once stays set even if later calls pass
        // none.
        Typed += typed;
        Pressed |= pressed;
    }
}

public sealed class TourTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The random suffix keeps tests from sharing a folder. Nothing here creates it, which is why
    /// Dispose looks before deleting.
    /// </summary>
    private readonly string _out = Path.Combine(Path.GetTempPath(), "velmora-tour-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until the scene builder below has run, which happens while the constructor loads the
    /// scene.
    /// </summary>
    private Counter _counter = null!;
    private Typist _typist = null!;

    public TourTests()
    {
        _host.Game.Scenes.Register("Home", root =>
        {
            var button = root.CreateChild("Button");
            button.Size = new Vector2(200, 100);
            button.Position = new Vector2(540, 960);
            button.AddComponent<Box>();
            _counter = button.AddComponent<Counter>();
            var field = root.CreateChild("Field");
            field.Size = new Vector2(400, 80);
            field.Position = new Vector2(540, 400);
            field.AddComponent<Box>();
            _typist = field.AddComponent<Typist>();
        });
        _host.Load("Home");
    }

    public void Dispose()
    {
        if (Directory.Exists(_out)) Directory.Delete(_out, recursive: true);
    }

    private TourRunner Run(params TourStep[] steps)
    {
        // Steps and OutputFolder are set before AddComponent, because attaching a component to an
        // active node wakes it at once. The persistent root keeps the runner outside the loaded
        // scene.
        var runner = _host.Game.PersistentRoot.CreateChild("Tour").AddComponent(new TourRunner { Steps = steps, OutputFolder = _out });
        // The frame limit turns a tour that hangs into a failed assertion instead of an endless
        // loop. At 60 frames a second, 5000 frames are about 83 seconds of game time.
        Assert.True(_host.StepUntil(() => runner.IsDone, maxFrames: 5000), "the tour did not finish");
        return runner;
    }

    [Fact]
    public void Steps_run_in_order_and_a_tap_is_a_click_on_the_node()
    {
        var order = new List<string>();
        IEnumerator First(TourContext t)
        {
            order.Add("first");
            // One tap finds its node by name and the other is given the node itself, so both forms
            // must add a click.
            yield return t.Tap("Button");
            yield return t.Tap(_host.Game.Scenes.Root!.Find("Button")!);
        }
        IEnumerator Second(TourContext t)
        {
            // The click count is read when the second step begins. "second:2" therefore shows that
            // both taps of the first step had finished by then, not merely that the steps started
            // in order.
            order.Add("second:" + _counter.Clicks);
            yield return t.WaitFrames(2);
        }
        var runner = Run(new TourStep("first", First), new TourStep("second", Second));
        Assert.Equal(["first", "second:2"], order);
        Assert.Equal(2, _counter.Clicks);
        Assert.All(runner.Results, r => Assert.True(r.Passed, r.Error));
    }

    [Fact]
    public void Typing_and_keys_reach_the_focused_control()
    {
        IEnumerator Step(TourContext t)
        {
            // The tap gives the field the focus; typed text and keys go to the focused control, so
            // it has to come first.
            yield return t.Tap("Field");
            yield return t.Type("98765₹");
            yield return t.Press(Keys.Backspace);
        }
        var runner = Run(new TourStep("type", Step));
        Assert.True(runner.Results[0].Passed, runner.Results[0].Error);
        Assert.Equal("98765₹", _typist.Typed);
        Assert.True(_typist.Pressed.HasFlag(Keys.Backspace));
    }

    [Fact]
    public void A_failing_or_timed_out_step_is_reported_and_the_next_one_still_runs()
    {
        bool lastRan = false;
        IEnumerator Throws(TourContext t)
        {
            // Yielding first makes the exception come from a later resume, in the middle of the
            // step, and not from its very first move.
            yield return t.WaitFrames(1);
            throw new InvalidOperationException("screen missing");
        }
        // Not an iterator itself: it returns the tour's own wait, which gives up after half a
        // second and names what it waited for in the error.
        IEnumerator NeverTrue(TourContext t) => t.WaitUntil(() => false, timeoutSeconds: 0.5f, what: "a miracle");
        IEnumerator RawWaitForever(TourContext t)
        {
            // This wait has no limit of its own, so only the TimeoutSeconds of its step can end
            // it.
            yield return new WaitUntil(() => false);
        }
        IEnumerator Last(TourContext t)
        {
            lastRan = true;
            yield return t.Screenshot("home-end");
        }
        var runner = Run(
            new TourStep("throws", Throws),
            new TourStep("times-out", NeverTrue),
            new TourStep("hangs", RawWaitForever) { TimeoutSeconds = 1f },
            new TourStep("tap-missing", t => t.Tap("NoSuchNode", timeoutSeconds: 0.3f)),
            new TourStep("last", Last));
        Assert.True(lastRan);
        Assert.Equal(["throws", "times-out", "hangs", "tap-missing", "last"], runner.Results.Select(r => r.Name));
        // Four different failures come before the one success, so the last step passes only if
        // none of them stops the tour.
        Assert.Equal([false, false, false, false, true], runner.Results.Select(r => r.Passed));
        Assert.Contains("screen missing", runner.Results[0].Error);
        Assert.Contains("a miracle", runner.Results[1].Error);
        Assert.Contains("longer than 1", runner.Results[2].Error);
        Assert.Contains("NoSuchNode", runner.Results[3].Error);
        Assert.True(_host.Game.Log.Contains("step \"throws\" failed"));
    }

    [Fact]
    public void Screenshots_are_requested_in_the_output_folder_under_their_names()
    {
        IEnumerator Step(TourContext t)
        {
            yield return t.Screenshot("home");
            yield return t.Tap("Button");
            yield return t.Screenshot("home-tapped");
        }
        // The second name breaks the picture-name rule. Its step must fail, and the host's list
        // must still hold just the two pictures of the first step.
        var runner = Run(new TourStep("home", Step), new TourStep("bad-name", t => t.Screenshot("../Escape")));
        var expected = new[] { Path.Combine(_out, "home.png"), Path.Combine(_out, "home-tapped.png") };
        Assert.Equal(expected, _host.Screenshots);
        Assert.Equal(expected, runner.Results[0].Screenshots);
        Assert.False(runner.Results[1].Passed);
    }

    /// <summary>
    /// Digits count as word characters, as in "offline-game-2". "-x" and "a--b" fail because a
    /// hyphen there has no word on one side, and the empty string has no word at all.
    /// </summary>
    [Theory]
    [InlineData("start", true)]
    [InlineData("lobby-home", true)]
    [InlineData("offline-game-2", true)]
    [InlineData("Lobby", false)]
    [InlineData("lobby home", false)]
    [InlineData("../x", false)]
    [InlineData("-x", false)]
    [InlineData("a--b", false)]
    [InlineData("", false)]
    public void Picture_names_are_lowercase_words_joined_by_hyphens(string name, bool ok) =>
        Assert.Equal(ok, TourContext.IsPictureName(name));

    [Fact]
    public void The_registry_runs_steps_by_order_and_replaces_a_step_of_the_same_name()
    {
        // The yield break makes this an iterator that ends at once. The steps are only registered
        // and listed here, not played.
        static IEnumerator Nothing(TourContext t) { yield break; }
        _host.Game.Tours.Add(new TourStep("lobby-home", Nothing) { Order = 20 });
        _host.Game.Tours.Add(new TourStep("auth-login", Nothing) { Order = 10 });
        _host.Game.Tours.Add(new TourStep("lobby-wallet", Nothing) { Order = 20 });
        // Adding "auth-login" again must leave three steps, not four. The two steps of order 20
        // are expected in the order they were added, which is also their alphabetical order.
        _host.Game.Tours.Add(new TourStep("auth-login", Nothing) { Order = 10 });
        Assert.Equal(["auth-login", "lobby-home", "lobby-wallet"], _host.Game.Tours.Steps.Select(s => s.Name));
    }
}
