/*
 * Steps a generated scene through a headless host and reports how long its frames take and how
 * much they allocate. Run reads the options, gives the host a temporary data folder and deletes
 * that folder at the end. Measure registers Build as the scene's builder, loads the scene, runs
 * the warm-up frames and only then the timed ones. Build fills the tree and hands chosen cells to
 * StartTween, BenchSprite and BenchTicker, whose endless loops keep the load the same however many
 * frames are run.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.Routines;
using Velmora.Engine.Scene;
using Velmora.Engine.Tweens;

namespace Velmora.Bench;

/// <summary>
/// A steady scene of 2,000 nodes with sprites, 200 endless tweens and 50 waiting routines,
/// stepped with a fixed delta. Prints the time of one frame (updates, routines, tweens and
/// draw-list building) and the bytes allocated per frame.
/// </summary>
public static class EngineBench
{
    public const int NodeCount = 2_000;
    public const int TweenCount = 200;
    public const int RoutineCount = 50;
    private const float Delta = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 2_000);
        int warmup = Option(args, "--warmup", 600);

        // The process id in the name keeps two benches running at the same time out of each
        // other's folder.
        var data = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Environment.ProcessId);
        try
        {
            return Measure(new HeadlessHost(data, Delta), frames, warmup);
        }
        finally
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so cleaning up does not hide the result of the run.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static int Measure(HeadlessHost host, int frames, int warmup)
    {
        host.Game.Layers.Define("Over", 1); // some cells draw on a higher layer, so the draw list is sorted
        // The layer has to be defined and the builder registered before the load, because Build
        // assigns cells to "Over".
        host.Game.Scenes.Register("Bench", Build);
        host.Load("Bench");
        var game = host.Game;

        for (int i = 0; i < warmup; i++) game.Frame(Delta);
        // The second collection frees objects that were only waiting for their finalizers in the
        // first, so garbage from loading and warm-up does not weigh on the timed frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Allocated before the byte counter is read, so the array itself is not charged to the
        // frames.
        var ticks = new long[frames];
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            game.Frame(Delta);
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        // Both counters are read before the sorting and printing below, which would otherwise add
        // to them. The byte count covers this thread only, while the collection count is for the
        // whole process.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gen0;

        Array.Sort(ticks);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        double mean = 0;
        foreach (var t in ticks) mean += Ms(t);
        mean /= frames;

        Console.WriteLine($"engine: {CountNodes(game.Scenes.Root!) - 1} nodes under the scene root, {game.Tweens.Count} tweens, {game.Routines.Count} routines, {game.DrawList.Count} draw commands");
        Console.WriteLine($"frames measured: {frames} (after {warmup} warm-up), delta {Delta:0.#####} s");
        Console.WriteLine($"median ms/frame: {Ms(ticks[frames / 2]):0.000}");
        // The times are sorted by now, so a percentile is an index: 2,000 frames give 1980 here
        // and 1000 for the median. The array must not be empty, which Option ensures by refusing
        // zero.
        Console.WriteLine($"p99 ms/frame:    {Ms(ticks[Math.Min(frames - 1, (int)(frames * 0.99))]):0.000}");
        Console.WriteLine($"mean ms/frame:   {mean:0.000}");
        Console.WriteLine($"max ms/frame:    {Ms(ticks[^1]):0.000}");
        Console.WriteLine($"allocated bytes/frame: {allocated / (double)frames:0.##} ({allocated} bytes in all, {collections} gen-0 collections)");
        return 0;
    }

    /// <summary>20 panels of 99 nodes each (rows of cells with sprites); one node in four draws,
    /// a few on a higher layer.</summary>
    private static void Build(Node root)
    {
        var sprite = MakeSprite();
        int made = 0, tweens = 0, routines = 0;
        int panels = 20;
        for (int p = 0; p < panels; p++)
        {
            var panel = root.CreateChild("Panel" + p);
            panel.Size = new Vector2(1000, 90);
            panel.Position = new Vector2(540, 50 + p * 92);
            panel.AddComponent(new BenchSprite { Color = new Color(30, 30, 60) });
            made++;
            Node row = panel;
            // Each panel takes 2,000 / 20 - 1 = 99 cells, which with the panel itself makes 100
            // nodes. The test on made stops the total at NodeCount.
            for (int i = 0; made < NodeCount && i < NodeCount / panels - 1; i++)
            {
                // Groups of three nest under a cell so the walk is a tree, not a flat list.
                var parent = i % 3 == 0 ? panel : row;
                var cell = parent.CreateChild("Cell" + i);
                if (i % 3 == 0) row = cell;
                cell.Size = new Vector2(40, 40);
                // Lays the cells out as three lines of 33: i = 0 gives (-480, -28) and i = 98
                // gives (480, 28).
                cell.Position = new Vector2(-480 + (i % 33) * 30, (i / 33) * 28 - 28);
                made++;
                if (i % 4 == 0) cell.AddComponent(new BenchSprite { sprite = i % 8 == 0 ? sprite : null, Color = Color.White });
                // Matches i = 8 and i = 56, both multiples of 4, so the two cells a panel puts on
                // the higher layer do have a sprite to draw.
                if (i % 48 == 8) cell.Layer = "Over";
                // Eleven cells a panel qualify, 220 in all, so the cap is reached in the
                // nineteenth panel and the last one gets no tween.
                if (tweens < TweenCount && i % 9 == 1)
                {
                    StartTween(cell, tweens);
                    tweens++;
                }
                if (routines < RoutineCount && i % 40 == 2)
                {
                    // The waits run from 0.05 to 0.23 seconds in seven steps, so the routines do
                    // not all wake in the same frame.
                    cell.AddComponent(new BenchTicker { seconds = 0.05f + routines % 7 * 0.03f });
                    routines++;
                }
            }
        }
    }

    /// <summary>
    /// Cycles through six kinds of tween by index, so 200 tweens give 33 or 34 of each. Each one
    /// loops without end, which keeps the tween count steady during the measurement.
    /// </summary>
    private static void StartTween(Node node, int index)
    {
        switch (index % 6)
        {
            case 0: node.RotateBy(-360f, 1.5f).SetLoops(-1).SetEase(Ease.InOutSine); break;
            case 1: node.ScaleTo(1.2f, 0.8f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.OutBack); break;
            case 2: node.MoveTo(node.Position + new Vector2(0, 10), 0.6f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.InOutQuad); break;
            case 3: node.FadeTo(0.4f, 1f).SetLoops(-1, LoopType.PingPong); break;
            case 4: node.ScaleTo(1.3f, 1f).SetEase(Ease.Punch).SetLoops(-1).SetRealTime(); break;
            default:
                // Reuses the cell's sprite if Build gave it one and adds one otherwise, so these
                // cells can raise the number of draw commands.
                var g = node.Get<BenchSprite>() ?? node.AddComponent(new BenchSprite { Color = Color.Yellow });
                Tween.Value(node, 0f, 1f, 0.7f, g.SetFill).SetLoops(-1, LoopType.PingPong).SetEase(Ease.OutElastic);
                break;
        }
    }

    private static Sprite MakeSprite()
    {
        var pixels = new byte[16 * 16 * 4];
        // The cast keeps the low byte, so the values wrap: i = 37 gives 259, stored as 3.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
        return new Sprite("bench", 16, 16, pixels);
    }

    private static int CountNodes(Node n)
    {
        int count = 1;
        foreach (var c in n.Children) count += CountNodes(c);
        return count;
    }

    /// <summary>
    /// Returns the number that follows name. The fallback is used if the name is absent or comes
    /// last, or if the value is not a whole number above zero, so "--warmup 0" still runs 600
    /// frames.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }

    /// <summary>A sprite (or flat colour) with a horizontal fill, like an image control.</summary>
    private sealed class BenchSprite : Graphic
    {
        public Sprite? sprite;
        public float fill = 1f;

        public void SetFill(float value) => fill = value;

        public override void Draw(DrawList list, in Matrix3x2 world, float alpha)
        {
            // Held by reference so that the fill settings below are written to the command in the
            // list. At a fill of 1 or more, which an elastic ease can overshoot to, the command
            // stays as AddSprite made it.
            ref var c = ref list.AddSprite(world, Node.LocalRect, sprite, Tinted(alpha));
            if (fill < 1f)
            {
                c.Fill = FillMethod.Horizontal;
                c.FillAmount = fill;
            }
        }
    }

    /// <summary>A routine that waits a little game time, a frame, real time and the end of the frame, forever.</summary>
    private sealed class BenchTicker : Component
    {
        public float seconds = 0.1f;
        public int ticks;

        protected override void Start() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            // Both wait objects are made once and yielded again in each round, so the loop creates
            // none while frames are measured.
            var wait = new WaitForSeconds(seconds);
            var real = new WaitForSecondsRealtime(seconds * 2);
            while (true)
            {
                yield return wait;
                ticks++;
                yield return null;
                yield return real;
                yield return WaitForEndOfFrame.Instance;
                Node.Rotation += 1f;
            }
        }
    }
}
