/*
 * Each test lets a component do something disruptive during a pass: throw in a click, destroy
 * siblings in OnDestroy, or destroy itself in Update. The small components below do this and count
 * their own calls. The tests then check that the pass finished, that the other components got
 * their turn and that nothing ran twice.
 */
namespace Velmora.Engine.Tests.Core;

/// <summary>Game code that acts on the scene from inside the engine's own passes.</summary>
public class ReentrancyTests
{
    private sealed class Thrower : Component, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEvent e)
        {
            // Counted before the throw, so the number shows how often the click was delivered.
            Clicks++;
            throw new InvalidOperationException("handler boom");
        }
    }

    private sealed class DestroysOnDestroy : Component
    {
        public Node[] Others = [];
        public int Destroyed;
        protected override void OnDestroy()
        {
            Destroyed++;
            foreach (var n in Others) n.Destroy();
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        public bool DestroySelfOnFirst;
        protected override void Update()
        {
            Updates++;
            // Acts in the first update only, while the engine is still going through the
            // components of that frame.
            if (DestroySelfOnFirst && Updates == 1) Node.Destroy();
        }
    }

    [Fact]
    public void A_throwing_tap_handler_is_logged_and_the_next_tap_still_works()
    {
        var (host, root) = TestScenes.Empty();
        var button = root.CreateChild("button");
        button.Size = new(200, 200);
        button.Position = new(300, 300);
        button.AddComponent(new TestGraphic());
        var thrower = button.AddComponent(new Thrower());
        host.Step();

        host.Tap(button);
        host.Tap(button);

        Assert.Equal(2, thrower.Clicks);
        // The press must be released even though the handler threw; a leftover one could spoil the
        // following tap.
        Assert.Null(host.Game.Events.Pressed);
        Assert.True(host.Game.Log.Contains("handler boom"));
    }

    [Fact]
    public void An_on_destroy_that_destroys_its_siblings_during_a_scene_change_runs_once_and_the_load_finishes()
    {
        var host = new HeadlessHost();
        DestroysOnDestroy? killer = null;
        host.Game.Scenes.Register("A", r =>
        {
            var a = r.CreateChild("a");
            var b = r.CreateChild("b");
            // Created after its two targets under the same root. The scene change destroys all
            // three, so the calls made from OnDestroy overlap with the engine's own teardown.
            killer = r.CreateChild("x").AddComponent(new DestroysOnDestroy { Others = [a, b] });
        });
        host.Game.Scenes.Register("B", r => r.CreateChild("b-content"));
        host.Load("A");

        host.Game.Scenes.Load("B");
        // Load only queues the change; this step carries it out, and the nested destruction with
        // it.
        host.Step();

        Assert.Equal("B", host.Game.Scenes.ActiveScene);
        Assert.NotNull(host.Game.Scenes.Root!.Find("b-content"));
        Assert.Equal(1, killer!.Destroyed);
    }

    [Fact]
    public void A_component_destroyed_during_the_update_pass_does_not_make_another_miss_its_update()
    {
        var (host, root) = TestScenes.Empty();
        var counters = new List<Counter>();
        // The second of four removes itself. If that shifted the list during the pass, the one
        // right after it would be skipped and end with two updates instead of three.
        for (int i = 0; i < 4; i++)
            counters.Add(root.CreateChild("c" + i).AddComponent(new Counter { DestroySelfOnFirst = i == 1 }));
        host.Step(3);

        Assert.Equal(1, counters[1].Updates);
        foreach (var i in new[] { 0, 2, 3 }) Assert.Equal(3, counters[i].Updates);
    }
}
