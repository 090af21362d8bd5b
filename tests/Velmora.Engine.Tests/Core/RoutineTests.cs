/*
 * Checks when routines started on a component run, wait, resume and end. Setup gives each test an
 * empty scene with one owner, and time moves only when the test steps the host, 60 frames to a
 * second. The expected frame counts and log orders follow from that, with no real waiting.
 */
using System.Collections;

namespace Velmora.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Owner : Component { }

    private static (HeadlessHost Host, Owner Owner) Setup()
    {
        var (host, root) = TestScenes.Empty();
        return (host, root.CreateChild("owner").AddComponent(new Owner()));
    }

    [Fact]
    public void Runs_at_once_to_the_first_yield_and_resumes_one_frame_per_null()
    {
        var (host, owner) = Setup();
        var steps = new List<long>();
        IEnumerator Body()
        {
            steps.Add(host.Game.Clock.FrameCount);
            yield return null;
            steps.Add(host.Game.Clock.FrameCount);
            yield return null;
            steps.Add(host.Game.Clock.FrameCount);
        }
        long start = host.Game.Clock.FrameCount;
        var r = owner.StartRoutine(Body());
        // No frame has run yet, so this entry was written inside StartRoutine itself.
        Assert.Equal([start], steps);
        // Two frames finish the body; the third shows that nothing runs again after its end.
        host.Step(3);
        Assert.Equal([start, start + 1, start + 2], steps);
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0.01f, 1)]
    public void Wait_for_seconds_counts_game_time_from_the_yield(float seconds, int frames)
    {
        var (host, owner) = Setup();
        bool done = false;
        IEnumerator Body() { yield return new WaitForSeconds(seconds); done = true; }
        owner.StartRoutine(Body());
        // One frame short of the wait, nothing may have happened. For 0.5 seconds that is 29
        // frames and the 30th resumes; for 0.01 seconds it is none and the first frame resumes.
        host.Step(frames - 1);
        Assert.False(done);
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Game_time_waits_stop_at_time_scale_zero_but_real_time_waits_go_on()
    {
        var (host, owner) = Setup();
        bool game = false, real = false;
        IEnumerator G() { yield return new WaitForSeconds(1); game = true; }
        IEnumerator R() { yield return new WaitForSecondsRealtime(1); real = true; }
        host.Game.Clock.TimeScale = 0;
        owner.StartRoutine(G());
        owner.StartRoutine(R());
        // Two seconds of frames more than cover the one-second real-time wait, while the game
        // clock stands still throughout.
        host.StepSeconds(2);
        Assert.True(real);
        Assert.False(game);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return new WaitForSeconds(0.1f); log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after nested");
            // Inner runs to its first yield here, so its "inner" entry is logged before Outer
            // begins to wait on the handle.
            var other = owner.StartRoutine(Inner());
            yield return other;
            log.Add("after handle");
        }
        var r = owner.StartRoutine(Outer());
        host.StepUntil(() => r.IsDone, 120);
        Assert.Equal(["inner", "inner done", "after nested", "inner", "inner done", "after handle"], log);
    }

    [Fact]
    public void Routines_end_with_their_owner_destroyed_or_deactivated()
    {
        var (host, owner) = Setup();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var r = owner.StartRoutine(Forever());
        host.Step(2);
        owner.Node.SetVisible(false);
        host.Step(2);
        Assert.True(r.IsDone);
        // One tick at the start and one in each of the two visible frames make 3; the hidden
        // frames add none.
        Assert.Equal(3, ticks);

        owner.Node.SetVisible(true);
        var r2 = owner.StartRoutine(Forever());
        owner.Node.Destroy();
        host.Step(2);
        Assert.True(r2.IsDone);
        // The new routine ticks once as it starts, taking 3 to 4, and its owner is destroyed
        // before another frame runs.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_draw_list_was_built()
    {
        var (host, owner) = Setup();
        owner.Node.AddComponent(new TestGraphic());
        owner.Node.Size = new(10, 10);
        // Tells a routine that never resumed (-1) from one that resumed before the list was built
        // (0); the single TestGraphic command makes 1.
        int seen = -1;
        IEnumerator Body() { yield return WaitForEndOfFrame.Instance; seen = host.Game.DrawList.Count; }
        owner.StartRoutine(Body());
        host.Step();
        Assert.Equal(1, seen);
    }

    [Fact]
    public void Invoke_calls_later_and_can_be_cancelled_and_a_throwing_routine_is_logged()
    {
        var (host, owner) = Setup();
        int calls = 0;
        owner.Invoke(() => calls++, 0.5f);
        // Adds 100 so that a cancelled call which ran anyway would show as 101 instead of 1.
        var cancelled = owner.Invoke(() => calls += 100, 0.5f);
        cancelled.Stop();
        // The throw comes after a yield, so it happens inside a host step, which must log it and
        // go on.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine boom"); }
        var bad = owner.StartRoutine(Bad());
        host.StepSeconds(1);
        Assert.Equal(1, calls);
        Assert.True(bad.IsDone);
        Assert.True(host.Game.Log.Contains("routine boom"));
    }
}
