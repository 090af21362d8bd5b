/*
 * Pins down when component callbacks run as nodes are added, hidden, copied, destroyed, carried
 * between scenes or shut down with their game. Most tests attach a Probe, change the tree, advance
 * frames with Step and compare the probe's journal and update count. Some effects are immediate,
 * such as OnFirstActive and OnEnable on an active node, while Start, scene changes and queued
 * actions wait for the next Step. Asserts placed before a Step therefore matter as much as those
 * after it.
 */
namespace Velmora.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Components_run_awake_enable_start_then_update_each_frame()
    {
        var (host, root) = TestScenes.Empty();
        var probe = root.CreateChild("a").AddComponent(new Probe());
        // No frame has run yet: adding the component to an active node is enough for these two
        // calls. Start follows in the first frame, which also counts as an update, so 3 steps give
        // 3 updates.
        Assert.Equal(["p.OnFirstActive", "p.OnEnable"], probe.Journal);
        host.Step(3);
        Assert.Equal(["p.OnFirstActive", "p.OnEnable", "p.Start"], probe.Journal);
        Assert.Equal(3, probe.Updates);
    }

    [Fact]
    public void Inactive_parent_defers_awake_and_toggling_active_enables_and_disables()
    {
        var (host, root) = TestScenes.Empty();
        var panel = root.CreateChild("panel");
        panel.SetVisible(false);
        var probe = panel.CreateChild("child").AddComponent(new Probe());
        host.Step();
        Assert.Empty(probe.Journal);
        Assert.Equal(0, probe.Updates);

        panel.SetVisible(true);
        host.Step();
        panel.SetVisible(false);
        host.Step(2);
        Assert.Equal(["p.OnFirstActive", "p.OnEnable", "p.Start", "p.OnDisable"], probe.Journal);
        // Only the single step taken while the panel was visible counts; the one before and the
        // two after add nothing.
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void Destroying_a_subtree_destroys_every_component_once()
    {
        var (host, root) = TestScenes.Empty();
        // Both probes write to one list, so the order between parent and child can be checked and
        // not just the order within each.
        var journal = new List<string>();
        var parent = root.CreateChild("parent");
        parent.AddComponent(new Probe { Journal = journal, Label = "parent" });
        parent.CreateChild("child").AddComponent(new Probe { Journal = journal, Label = "child" });
        host.Step();
        journal.Clear();

        parent.Destroy();
        // A second Destroy must do nothing, or the journal would hold some entries twice. The
        // expected order also shows the child finishing before its parent.
        parent.Destroy();
        host.Step();
        Assert.Equal(["child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy"], journal);
        Assert.Empty(root.Children);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_keep_running()
    {
        var (host, root) = TestScenes.Empty();
        var bad = root.CreateChild("bad").AddComponent(new Probe { ThrowInUpdate = true });
        var good = root.CreateChild("good").AddComponent(new Probe());
        host.Step(2);
        // The failing probe still counts 2 updates, so an exception is logged but does not take
        // the component out of later frames.
        Assert.Equal(2, bad.Updates);
        Assert.Equal(2, good.Updates);
        Assert.True(host.Game.Log.Contains("Probe.Update on bad failed"));
    }

    [Fact]
    public void Instantiate_copies_values_and_points_inner_references_at_the_copies()
    {
        var (host, root) = TestScenes.Empty();
        var template = new Node("template") { Position = new(5, 6), Rotation = 30 };
        var label = template.CreateChild("label");
        // Covers three kinds of reference: a node inside the template, a node outside it, and an
        // inside node held in a list. The first and third must be redirected to the copy's child,
        // while the outside one stays as it is.
        var holder = template.AddComponent(new Holder { Target = label, Outside = root, Targets = [label] });

        var copy = Node.Instantiate(template, root);
        var copied = copy.Get<Holder>()!;
        Assert.NotSame(holder, copied);
        Assert.Same(copy.GetChild(0), copied.Target);
        Assert.Same(copy.GetChild(0), copied.Targets[0]);
        Assert.Same(root, copied.Outside);
        Assert.Equal(new System.Numerics.Vector2(5, 6), copy.Position);
        Assert.Equal(30, copy.Rotation);
        // Redirecting must change the copy only; the template keeps pointing at its own label and
        // can be instantiated again.
        Assert.Same(label, holder.Target);
        Assert.True(copied.Awoken);
        Assert.False(holder.Awoken); // the template is not in the scene
    }

    private sealed class Holder : Component
    {
        public Node? Target;
        public Node? Outside;
        public List<Node> Targets = new();
        public bool Awoken;
        protected override void OnFirstActive() => Awoken = true;
    }

    [Fact]
    public void Scene_load_happens_at_the_end_of_the_frame_and_persistent_nodes_survive()
    {
        var host = new HeadlessHost();
        var built = new List<string>();
        host.Game.Scenes.Register("A", r => { built.Add("A"); r.CreateChild("a-content"); });
        host.Game.Scenes.Register("B", r => { built.Add("B"); r.CreateChild("b-content"); });
        host.Load("A");
        var keeper = host.Game.Scenes.Root!.CreateChild("keeper");
        var probe = keeper.AddComponent(new Probe());
        // The keeper was created under scene A's root, so without this call it would go away with
        // that scene.
        host.Game.KeepAcrossScenes(keeper);

        // Load accepts the request and returns true, but A stays active until the frame ends, so
        // code running in the current frame does not lose its nodes midway.
        Assert.True(host.Game.Scenes.Load("B"));
        Assert.Equal("A", host.Game.Scenes.ActiveScene);
        host.Step();
        Assert.Equal("B", host.Game.Scenes.ActiveScene);
        Assert.NotNull(host.Game.Scenes.Root!.Find("b-content"));
        Assert.False(keeper.IsDestroyed);
        Assert.DoesNotContain("p.OnDestroy", probe.Journal);

        // An unknown name is refused with false and a log entry, and the current scene is neither
        // left nor rebuilt: each builder has run once.
        Assert.False(host.Game.Scenes.Load("Nowhere"));
        host.Step();
        Assert.Equal("B", host.Game.Scenes.ActiveScene);
        Assert.True(host.Game.Log.Contains("unknown scene \"Nowhere\""));
        Assert.Equal(["A", "B"], built);
    }

    [Fact]
    public void Actions_queued_from_other_threads_run_on_the_frame_thread()
    {
        var (host, _) = TestScenes.Empty();
        int frameThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 means the action has not run.
        int ranOn = -1;
        var t = new Thread(() => host.Game.RunOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Join makes sure the action is already queued when the next assert reads -1, which shows
        // that it waits for a frame and did not merely arrive late.
        t.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(frameThread, ranOn);
    }

    [Fact]
    public void A_game_that_shuts_down_destroys_its_components_and_leaves_another_game_running()
    {
        var (oldHost, root) = TestScenes.Empty();
        var probe = root.CreateChild("old").AddComponent(new Probe());
        var keeper = new Node("keeper");
        // This probe sits under the persistent root and the other under the scene root, so both
        // trees are checked for destruction at shutdown.
        oldHost.Game.PersistentRoot.AddChild(keeper);
        var kept = keeper.AddComponent(new Probe { Label = "k" });

        var (host, newRoot) = TestScenes.Empty();
        // Starting a second game does not end the first; that takes an explicit Shutdown.
        Assert.False(oldHost.Game.IsShutDown);
        oldHost.Game.Shutdown();
        Assert.True(oldHost.Game.IsShutDown);
        Assert.False(host.Game.IsShutDown);
        Assert.Contains("p.OnDestroy", probe.Journal);
        Assert.Contains("k.OnDestroy", kept.Journal);

        // A component of the ended game toggled later does not disturb the new game's updates.
        var fresh = newRoot.CreateChild("fresh").AddComponent(new Probe());
        probe.Enabled = false;
        host.Step(2);
        Assert.Equal(2, fresh.Updates);
    }
}
