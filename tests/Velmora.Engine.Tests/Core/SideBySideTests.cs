/*
 * Steps two headless hosts in one process and checks that nothing leaks between their games. Each
 * Waiter logs a line and sets Done after a one-second wait, so its fields and log show which host
 * was stepped. A second test follows a node's Game from null, while detached, to the host's game
 * once it is attached.
 */
using System.Collections;
using System.Numerics;

namespace Velmora.Engine.Tests.Core;

/// <summary>Two games in one process, each stepped by its own host: clocks, routines, tweens,
/// logs and settings stay apart.</summary>
public class SideBySideTests
{
    private sealed class Waiter : Component
    {
        public bool Done;
        protected override void Start() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            Done = true;
            Game.Log.Info("Side", "waited in " + Node.Name);
        }
    }

    [Fact]
    public void Each_game_steps_its_own_nodes_with_its_own_clock_log_and_settings()
    {
        var (a, rootA) = TestScenes.Empty();
        var (b, rootB) = TestScenes.Empty();
        var waitA = rootA.CreateChild("a").AddComponent(new Waiter());
        var waitB = rootB.CreateChild("b").AddComponent(new Waiter());
        var moving = rootB.CreateChild("moving");
        moving.MoveTo(new Vector2(100, 0), 1f);

        // Only a is stepped here, and 1.5 s outlasts both the 1 s wait and the 1 s tween, so a
        // shared clock would already have changed b's nodes.
        a.StepSeconds(1.5f);
        Assert.True(waitA.Done);
        Assert.False(waitB.Done);
        Assert.Equal(Vector2.Zero, moving.Position);
        Assert.Same(a.Game, rootA.Game);
        Assert.Same(b.Game, waitB.Game);

        b.StepSeconds(1.5f);
        Assert.True(waitB.Done);
        Assert.Equal(new Vector2(100, 0), moving.Position);
        Assert.True(a.Game.Log.Contains("waited in a"));
        Assert.False(a.Game.Log.Contains("waited in b"));
        Assert.True(b.Game.Log.Contains("waited in b"));

        a.Game.Settings.SetInt("Sound", 1);
        Assert.False(b.Game.Settings.HasKey("Sound"));
    }

    [Fact]
    public void A_detached_node_belongs_to_no_game_until_it_hangs_below_a_root()
    {
        var (host, root) = TestScenes.Empty();
        var loose = new Node("loose");
        Assert.Null(loose.Game);
        // A tween needs a game to advance it, so starting one on a detached node throws.
        Assert.Throws<InvalidOperationException>(() => loose.MoveTo(Vector2.One, 1f));
        root.AddChild(loose);
        Assert.Same(host.Game, loose.Game);
    }
}
