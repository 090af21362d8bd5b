/*
 * Drives tweens through a headless game with a fixed frame of 1/60 s, so time is counted in frames
 * and 30 steps make half a second. The constructor loads an empty scene and creates the target
 * node; a test then starts tweens, steps the host, and reads the node, the tween handle and the
 * manager. Unless a test sets a curve, progress is linear, so half the duration gives half the
 * distance. Tweens update in the order they were made, which several expected results rely on.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tests.Core;

namespace Velmora.Engine.Tests.Tweens;

public class TweenTests
{
    private readonly HeadlessHost _host = new(delta: 1f / 60f);
    private readonly Node _node;

    public TweenTests()
    {
        // The order matters: the scene must be registered before it is loaded, and Root is read
        // only after the load.
        _host.Game.Scenes.Register("Test", _ => { });
        _host.Load("Test");
        _node = _host.Game.Scenes.Root!.CreateChild("Target");
    }

    private TweenManager Tweens => _host.Game.Tweens;

    /// <summary>Starts a 0.5 s tween of one property and says how to read that property back as numbers.</summary>
    private (Tween Tween, Func<float[]> Read, float[] End) Start(string kind)
    {
        // The colour has four distinct channels, so the "alpha" case can show that red, green and
        // blue stay as they were while alpha goes to 255.
        var graphic = _node.AddComponent(new TestGraphic { Color = new Color(10, 20, 30, 40) });
        float value = 0f;
        var pos = new Vector2(3f, -7f);
        var parent = _node.Parent!;
        // Only the chosen arm runs, so one tween is started. Read is a closure over the live
        // property, or over the local that the tween's callback assigns, and can be called again
        // after each step. The "rotate" case expects -720, so full turns must not be wrapped to 0.
        return kind switch
        {
            "move" => (_node.MoveTo(new Vector2(100.3f, -40.7f), 0.5f), () => V(_node.Position), [100.3f, -40.7f]),
            "anchored" => (_node.MoveAnchoredTo(new Vector2(5.5f, 6.6f), 0.5f), () => V(_node.Position), [5.5f, 6.6f]),
            "world" => (_node.MoveWorldTo(new Vector2(210f, 330f), 0.5f), () => V(_node.WorldPosition), [210f, 330f]),
            "scale" => (_node.ScaleTo(new Vector2(0.1f, 1.7f), 0.5f), () => V(_node.Scale), [0.1f, 1.7f]),
            "scale-uniform" => (_node.ScaleTo(0.3f, 0.5f), () => V(_node.Scale), [0.3f, 0.3f]),
            "rotate" => (_node.RotateTo(-720f, 0.5f), () => [_node.Rotation], [-720f]),
            "rotate-by" => (_node.RotateBy(180f, 0.5f), () => [_node.Rotation], [180f]),
            "fade" => (_node.FadeTo(0.3f, 0.5f), () => [_node.Alpha], [0.3f]),
            "color" => (graphic.ColorTo(new Color(200, 100, 50, 255), 0.5f), () => C(graphic.Color), [200, 100, 50, 255]),
            "alpha" => (graphic.AlphaTo(1f, 0.5f), () => C(graphic.Color), [10, 20, 30, 255]),
            "value" => (Tween.Value(_node, 0.1f, 0.7f, 0.5f, v => value = v), () => [value], [0.7f]),
            "value-vector" => (Tween.Value(_node, Vector2.Zero, new Vector2(1.1f, 2.2f), 0.5f, v => pos = v), () => V(pos), [1.1f, 2.2f]),
            "value-color" => (Tween.Value(_node, Color.Black, Color.White, 0.5f, c => graphic.Color = c), () => C(graphic.Color), [255, 255, 255, 255]),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>
    /// Turning vectors and colours into arrays lets one assertion compare any kind element by
    /// element, without tolerance.
    /// </summary>
    private static float[] V(Vector2 v) => [v.X, v.Y];
    private static float[] C(Color c) => [c.R, c.G, c.B, c.A];

    [Theory]
    [InlineData("move")]
    [InlineData("anchored")]
    [InlineData("world")]
    [InlineData("scale")]
    [InlineData("scale-uniform")]
    [InlineData("rotate")]
    [InlineData("rotate-by")]
    [InlineData("fade")]
    [InlineData("color")]
    [InlineData("alpha")]
    [InlineData("value")]
    [InlineData("value-vector")]
    [InlineData("value-color")]
    public void Reaches_the_exact_end_value_at_the_duration(string kind)
    {
        // An offset parent makes local and world positions differ. With the parent at (40, 60),
        // world (210, 330) needs local (170, 270), so writing the target as a local position would
        // fail.
        _node.Parent!.Position = new Vector2(40f, 60f);
        var (tween, read, end) = Start(kind);
        tween.SetEase(Ease.OutQuad);
        _host.StepSeconds(0.25f);
        // Guards against a tween that jumps to its end at once and would still pass the check
        // after the full duration.
        Assert.NotEqual(end, read());
        Assert.True(tween.IsActive);
        _host.StepSeconds(0.25f);
        Assert.Equal(end, read());
        Assert.False(tween.IsActive);
        // Extra frames show that nothing writes to the property after the end.
        _host.Step(3);
        Assert.Equal(end, read());
    }

    [Fact]
    public void The_value_follows_the_curve_against_the_clock()
    {
        float seen = -1f;
        // Half of 1 s on InQuad gives 0.5² = 0.25, so 25 of 100.
        Tween.Value(_node, 0f, 100f, 1f, v => seen = v).SetEase(Ease.InQuad);
        _host.Step(30);
        Assert.Equal(25f, seen, 2);
        // The first tween is still running and writes to the same variable, reaching 100 in these
        // 30 frames. This one was made later and so writes after it, leaving 0.5³ = 0.125.
        Tween.Value(_node, 0f, 1f, 1f, v => seen = v).SetEase(t => t * t * t);
        _host.Step(30);
        Assert.Equal(0.125f, seen, 3);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_is_over()
    {
        _node.Position = new Vector2(0, 0);
        var tween = _node.MoveTo(new Vector2(100, 0), 1f).SetDelay(0.5f);
        _host.StepSeconds(0.25f);
        Assert.Equal(Vector2.Zero, _node.Position);
        Assert.True(Tweens.IsTweening(_node));
        _node.Position = new Vector2(50, 0); // moved by something else before the tween starts
        // The first 0.25 s uses up the delay, and the other 0.5 s is half the run. From 50 to 100
        // that gives 75; a start value read at creation would give 50.
        _host.StepSeconds(0.25f + 0.5f);
        Assert.Equal(75f, _node.Position.X, 2);
        _host.StepSeconds(0.5f);
        Assert.Equal(new Vector2(100, 0), _node.Position);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// At 1.25 s, Restart is a quarter into its second cycle (22.5), while PingPong is a quarter
    /// into the way back (67.5). A PingPong count is in single legs, so 2 ends at the start and 3
    /// at the target. Restart ends at 90, not back at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.25f, 22.5f)]
    [InlineData(LoopType.Restart, 3, 2.5f, 45f)]
    [InlineData(LoopType.Restart, 3, 3f, 90f)]
    [InlineData(LoopType.PingPong, 2, 1.25f, 67.5f)]
    [InlineData(LoopType.PingPong, 2, 2f, 0f)]
    [InlineData(LoopType.PingPong, 3, 3f, 90f)]
    [InlineData(LoopType.PingPong, 3, 2.5f, 45f)]
    public void Loops_repeat_a_count_of_cycles(LoopType type, int count, float seconds, float expected)
    {
        int completed = 0;
        var tween = _node.RotateTo(90f, 1f).SetLoops(count, type).OnComplete(() => completed++);
        _host.StepSeconds(seconds);
        Assert.Equal(expected, _node.Rotation, 2);
        // A cycle takes 1 s, so the count is also the total duration. Completion belongs to the
        // whole tween, not to a cycle.
        bool over = seconds >= count;
        Assert.Equal(over ? 1 : 0, completed);
        Assert.Equal(!over, tween.IsActive);
    }

    /// <summary>
    /// After 101 full legs PingPong is on its way back, so another quarter gives 67.5. Rounding
    /// adds up over some 6000 frames, hence the coarser tolerance below.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 100.25f, 22.5f)]
    [InlineData(LoopType.PingPong, 101.25f, 67.5f)]
    public void Endless_loops_never_finish(LoopType type, float seconds, float expected)
    {
        bool completed = false;
        var tween = _node.RotateTo(90f, 1f).SetLoops(-1, type).OnComplete(() => completed = true);
        _host.StepSeconds(seconds);
        Assert.Equal(expected, _node.Rotation, 1);
        Assert.True(tween.IsActive);
        Assert.False(completed);
        // Looping keeps using the same tween; the manager must not gather one per cycle.
        Assert.Equal(1, Tweens.Count);
    }

    [Fact]
    public void Completion_actions_run_once_in_order_after_the_last_update()
    {
        var log = new List<string>();
        _node.MoveTo(new Vector2(10, 0), 0.5f).OnComplete(() => log.Add("short"));
        var other = _host.Game.Scenes.Root!.CreateChild("Other");
        other.MoveTo(new Vector2(10, 0), 1f).OnComplete(() => log.Add("long"));
        _node.ScaleTo(2f, 0.5f)
            .OnUpdate(t => log.Add($"update {t}"))
            .OnComplete(() => log.Add("scale 1"))
            .OnComplete(() => log.Add("scale 2"));
        _host.StepSeconds(2f);
        // Intermediate updates are dropped and only the one at exactly 1 is kept. "short" comes
        // ahead of it because both tweens end in the same frame and the move was made first.
        var milestones = log.Where(l => !l.StartsWith("update ") || l == "update 1").ToList();
        Assert.Equal(["short", "update 1", "scale 1", "scale 2", "long"], milestones);
    }

    [Fact]
    public void Tweens_started_in_completion_actions_run_cleanly()
    {
        var order = new List<string>();
        var other = _host.Game.Scenes.Root!.CreateChild("Other");
        _node.ScaleTo(0.1f, 0.5f).OnComplete(() =>
        {
            order.Add("first done");
            // The rotation's action runs inside this call, so its entry follows "first done"
            // directly. The scale tween below is started after the call and is therefore not
            // cancelled by it.
            Tweens.CancelAll(runComplete: true); // ends the rotation, whose action starts a new tween
            _node.ScaleTo(1f, 0.5f).OnComplete(() => order.Add("second done"));
        });
        other.RotateTo(90f, 5f).OnComplete(() =>
        {
            order.Add("rotation cancelled");
            other.RotateTo(0f, 0.5f).OnComplete(() => order.Add("rotation back"));
        });
        _host.StepSeconds(0.5f);
        Assert.Equal(new Vector2(0.1f, 0.1f), _node.Scale);
        Assert.Equal(["first done", "rotation cancelled"], order);
        // The two are the new scale and the new rotation; the tweens that started them are no
        // longer counted.
        Assert.Equal(2, Tweens.Count);
        // Longer than the 0.5 s of both new tweens, so both have ended when they are checked.
        _host.StepSeconds(0.6f);
        Assert.Equal(Vector2.One, _node.Scale);
        Assert.Equal(0f, other.Rotation);
        Assert.Equal(["first done", "rotation cancelled", "rotation back", "second done"], order); // in the order they were made
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancel_stops_where_it_is_and_runs_completion_only_when_asked(bool runComplete)
    {
        bool completed = false;
        var tween = _node.MoveTo(new Vector2(100, 0), 1f).OnComplete(() => completed = true);
        _host.StepSeconds(0.5f);
        // Cancelling leaves the node at 50 in both cases. The flag only decides whether the action
        // runs; it does not move the node to the end as Complete does.
        tween.Cancel(runComplete);
        var stopped = _node.Position;
        _host.StepSeconds(1f);
        Assert.Equal(50f, stopped.X, 1);
        Assert.Equal(stopped, _node.Position);
        Assert.Equal(runComplete, completed);
        Assert.False(tween.IsActive);
        tween.Cancel(runComplete: true);
        tween.Complete();
        Assert.Equal(stopped, _node.Position); // an ended tween stays ended
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_completion()
    {
        int completed = 0;
        var tween = _node.MoveTo(new Vector2(100, 0), 1f).SetDelay(5f).OnComplete(() => completed++);
        // Called during the 5 s delay and before any frame: the rest of the delay and the run are
        // skipped, and the end value and the action are in place when the call returns.
        tween.Complete();
        Assert.Equal(new Vector2(100, 0), _node.Position);
        Assert.Equal(1, completed);
        // Later frames must not complete the tween a second time.
        _host.Step(2);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// CompleteAll takes no flag and runs the actions regardless, so "complete-all" appears only
    /// with true.
    /// </summary>
    [Theory]
    [InlineData("node", false)]
    [InlineData("node", true)]
    [InlineData("all", false)]
    [InlineData("all", true)]
    [InlineData("complete-all", true)]
    public void The_manager_cancels_by_node_or_everything(string how, bool runComplete)
    {
        var other = _host.Game.Scenes.Root!.CreateChild("Other");
        var graphic = _node.AddComponent(new TestGraphic());
        var done = new List<string>();
        _node.MoveTo(new Vector2(100, 0), 1f).OnComplete(() => done.Add("move"));
        // A tween on a graphic counts as one of its node's, so cancelling by node must end it too.
        graphic.AlphaTo(0f, 1f).OnComplete(() => done.Add("alpha"));
        // An endless tween has no natural end, yet CompleteAll must finish it, leaving the
        // rotation at 90.
        other.RotateTo(90f, 1f).SetLoops(-1).OnComplete(() => done.Add("other"));
        _host.StepSeconds(0.5f);
        switch (how)
        {
            case "node": Tweens.Cancel(_node, runComplete); break;
            case "all": Tweens.CancelAll(runComplete); break;
            default: Tweens.CompleteAll(); break;
        }
        Assert.False(Tweens.IsTweening(_node));
        Assert.Equal(how == "node", Tweens.IsTweening(other));
        // Actions are expected in the order the tweens were made; cancelling by node leaves out
        // the one on the other node.
        List<string> expected = !runComplete ? [] : how == "node" ? ["move", "alpha"] : ["move", "alpha", "other"];
        Assert.Equal(expected, done);
        Assert.Equal(how == "complete-all" ? 100f : 50f, _node.Position.X, 1);
        if (how == "complete-all") Assert.Equal(90f, other.Rotation);
    }

    [Fact]
    public void IsTweening_covers_the_delay_the_run_and_nothing_after()
    {
        Assert.False(Tweens.IsTweening(_node));
        // The delay ends at 0.5 s and the fade at 1 s, so the checks fall within the delay,
        // halfway through the run and at its end.
        _node.FadeTo(0f, 0.5f).SetDelay(0.5f);
        Assert.True(Tweens.IsTweening(_node));
        _host.StepSeconds(0.75f);
        Assert.True(Tweens.IsTweening(_node));
        _host.StepSeconds(0.25f);
        Assert.False(Tweens.IsTweening(_node));
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Tweens_on_a_destroyed_node_end_silently()
    {
        int updates = 0;
        bool completed = false;
        // Only the parent is destroyed below, so this tween shows that children's tweens end with
        // it.
        var child = _node.CreateChild("Child");
        var move = child.MoveTo(new Vector2(100, 0), 1f).OnComplete(() => completed = true);
        // A value tween changes no property of the node; the node passed in still decides how long
        // it lives.
        var value = Tween.Value(_node, 0f, 1f, 1f, _ => updates++).OnComplete(() => completed = true);
        _host.StepSeconds(0.5f);
        int before = updates;
        _node.Destroy();
        Assert.False(move.IsActive);
        Assert.False(value.IsActive);
        Assert.False(Tweens.IsTweening(_node));
        Assert.Equal(0, Tweens.Count);
        // Asking for completion after the node is gone must not run the action, as the last
        // assertion confirms.
        move.Cancel(runComplete: true);
        _host.StepSeconds(1f);
        Assert.Equal(before, updates);
        Assert.False(completed);
    }

    [Fact]
    public void A_scene_load_drops_the_old_scene_tweens()
    {
        _node.MoveTo(new Vector2(100, 0), 1f);
        // The new scene starts a tween while it is being built. Clearing the old scene's tweens
        // must not take this one along, so the count is exactly 1.
        _host.Game.Scenes.Register("Next", root => root.CreateChild("Fresh").ScaleTo(2f, 1f));
        _host.Load("Next");
        Assert.Equal(1, Tweens.Count);
        Assert.True(Tweens.IsTweening(_host.Game.Scenes.Root!.Find("Fresh")!));
    }

    [Theory]
    [InlineData("update")]
    [InlineData("complete")]
    public void A_failing_callback_is_logged_and_ends_its_tween(string where)
    {
        // The update case throws once the value passes 0.5, the completion case when the move ends
        // at 0.5 s; both fall well inside the 1.5 s stepped below.
        var tween = where == "update"
            ? Tween.Value(_node, 0f, 1f, 1f, v => { if (v > 0.5f) throw new InvalidOperationException("boom " + where); })
            : _node.MoveTo(Vector2.One, 0.5f).OnComplete(() => throw new InvalidOperationException("boom " + where));
        // Shares the node with the failing tween, so it shows that a failure ends only the tween
        // whose callback threw.
        var survivor = _node.RotateTo(90f, 2f);
        // The exception must not escape the frame, or it would stop the other tweens and the game
        // with it.
        var ex = Record.Exception(() => _host.StepSeconds(1.5f));
        Assert.Null(ex);
        Assert.False(tween.IsActive);
        Assert.True(survivor.IsActive);
        Assert.True(_host.Game.Log.Contains("boom " + where));
        _host.StepSeconds(0.5f);
        Assert.Equal(90f, _node.Rotation);
    }

    [Fact]
    public void Time_scale_0_stops_game_time_tweens_but_not_real_time_ones()
    {
        var other = _host.Game.Scenes.Root!.CreateChild("Other");
        var game = _node.MoveTo(new Vector2(100, 0), 1f);
        var real = other.MoveTo(new Vector2(100, 0), 1f).SetRealTime();
        _host.StepSeconds(0.5f);
        // Both tweens are halfway here. In the next second the real-time one finishes, while the
        // other stays at 50 and keeps its remaining half second for when the scale is 1 again.
        _host.Game.Clock.TimeScale = 0f;
        _host.StepSeconds(1f);
        Assert.Equal(50f, _node.Position.X, 1);
        Assert.True(game.IsActive);
        Assert.Equal(new Vector2(100, 0), other.Position);
        Assert.False(real.IsActive);
        _host.Game.Clock.TimeScale = 1f;
        _host.StepSeconds(0.5f);
        Assert.Equal(new Vector2(100, 0), _node.Position);
    }

    [Theory]
    [InlineData("scale")]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("curve")]
    public void A_punch_returns_to_the_start_value(string what)
    {
        // These start values differ from a new node's usual ones, so falling back to defaults
        // instead of the start is noticed.
        _node.Position = new Vector2(20, 30);
        _node.Scale = new Vector2(1.5f, 1.5f);
        _node.Rotation = 15f;
        Func<float[]> read = what switch
        {
            "position" => () => V(_node.Position),
            "rotation" => () => [_node.Rotation],
            _ => () => V(_node.Scale),
        };
        // Taken before the tween is started, so it holds the untouched values.
        var start = read();
        var tween = what switch
        {
            "scale" => _node.PunchScale(new Vector2(0.5f, 0.5f), 1f),
            "position" => _node.PunchPosition(new Vector2(0, -40f), 1f, vibrato: 5, elasticity: 0.5f),
            "rotation" => _node.PunchRotation(30f, 1f),
            _ => _node.ScaleTo(2f, 1f).SetEase(Ease.Punch),
        };
        bool moved = false;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            // Without this flag a punch that did nothing at all would pass the final comparison.
            if (!read().SequenceEqual(start)) moved = true;
        }
        Assert.True(moved);
        Assert.Equal(start, read());
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void An_endless_punch_pulses_and_cancelling_it_lets_the_caller_reset()
    {
        _node.Scale = Vector2.One;
        var pulse = _node.ScaleTo(1.3f, 1f).SetEase(Ease.Punch).SetLoops(-1);
        float biggest = 0f;
        // 150 frames are two and a half pulses, so the tween is stopped in the middle of one.
        for (int i = 0; i < 150; i++)
        {
            _host.Step();
            biggest = MathF.Max(biggest, _node.Scale.X);
        }
        // The curve peaks at 1, which puts the largest scale at 1.3. The lower bound leaves room
        // for a peak that falls between two frames.
        Assert.InRange(biggest, 1.29f, 1.3001f);
        Assert.True(pulse.IsActive);
        // Cancel leaves the scale wherever the pulse was, so the caller resets it. Cancelling
        // comes first, because a pulse still running would overwrite the reset in the next frame.
        pulse.Cancel();
        _node.Scale = Vector2.One;
        _host.Step(5);
        Assert.Equal(Vector2.One, _node.Scale);
    }

    [Fact]
    public void A_later_tween_on_the_same_property_writes_last_until_cancelled()
    {
        var first = _node.MoveTo(new Vector2(100, 0), 2f);
        _host.StepSeconds(0.5f);
        // Starting a second move does not end the first. After 1 s the first alone would put X at
        // 50, but the second was made later and writes last, so -100 stands in the frame where it
        // ends.
        var second = _node.MoveTo(new Vector2(-100, 0), 0.5f);
        _host.StepSeconds(0.5f);
        Assert.True(first.IsActive);
        Assert.Equal(new Vector2(-100, 0), _node.Position);
        Assert.False(second.IsActive);
    }
}
