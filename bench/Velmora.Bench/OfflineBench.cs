using Velmora.Client.Texts;
using System.Diagnostics;
using Velmora.Client.Offline;
using Velmora.Engine.Hosting;

namespace Velmora.Bench;

/// <summary>
/// Plays whole four-player offline games headless: a scripted tapper taps Play, START, the die
/// and the first highlighted piece, on a fixed-step clock. Prints games per second, the median
/// cost of a mid-game frame (updates, routines, tweens and draw-list building) and the bytes
/// allocated per frame while pieces walk. A walking frame is one in which the same walks are
/// under way from start to end: none begins and none ends in it. Frames in which a walk ends or
/// begins (the end of a move and the next turn's start, a capture sending a piece home) are
/// counted apart; the frames that run inside a tap (where a move begins) are not measured.
/// </summary>
public static class OfflineBench
{
    private const float Delta = 0.05f;

    public static int Run(string[] args)
    {
        int games = Option(args, "--games", 20);
        var data = Path.Combine(Path.GetTempPath(), "velmora-offline-bench-" + Environment.ProcessId);
        try
        {
            return Measure(new HeadlessHost(data, Delta), games);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static int Measure(HeadlessHost host, int games)
    {
        OfflineScene.Register(host.Game.Scenes, host.Game.Texts());
        host.Load(OfflineScene.Name);
        var root = host.Game.Scenes.Root!;
        var logic = root.GetInChildren<GameLogic>(includeInactive: true)!;
        logic.DiceSource = new ScriptedDiceSource(seed: 7);

        var midGame = new List<long>(200_000);
        var walkingBytes = new List<long>(200_000);
        var changeBytes = new List<long>(20_000);
        long framesInAll = 0, wallTicks = 0;
        int played = 0, walkingFramesWithAllocation = 0, changeFramesWithAllocation = 0;
        host.Tap(root.FindDeep("Players4")!);

        for (int g = 0; g < games + 1; g++) // the first game warms up and is not counted
        {
            bool counted = g > 0;
            long gameStart = Stopwatch.GetTimestamp();
            host.Tap(root.FindDeep("Play")!);
            host.Tap(root.FindDeep("Start")!);
            int frames = 0;
            while (!logic.IsGameOver && frames < 2_000_000)
            {
                var tap = OfflineAutoPlayer.NextTap(logic);
                if (tap is not null) { host.Tap(tap); frames += 2; continue; }
                int walksBefore = logic.ActiveWalks;
                long begunBefore = logic.WalksBegun;
                int onBoard = 0;
                foreach (var p in logic.GlobalPieces) if (p.CurrentIndex >= 0) onBoard++;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Game.Frame(Delta);
                long t = Stopwatch.GetTimestamp() - t0;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                frames++;
                if (!counted) continue;
                if (onBoard >= 6) midGame.Add(t);
                if (walksBefore == 0 && logic.ActiveWalks == 0) continue;
                if (walksBefore == logic.ActiveWalks && begunBefore == logic.WalksBegun)
                {
                    walkingBytes.Add(bytes);
                    if (bytes > 0) walkingFramesWithAllocation++;
                }
                else
                {
                    changeBytes.Add(bytes);
                    if (bytes > 0) changeFramesWithAllocation++;
                }
            }
            host.StepSeconds(2f);
            host.Tap(root.FindDeep("HomeFromGameOver")!);
            if (!counted) continue;
            played++;
            framesInAll += frames;
            wallTicks += Stopwatch.GetTimestamp() - gameStart;
        }

        midGame.Sort();
        walkingBytes.Sort();
        changeBytes.Sort();
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        double seconds = wallTicks / (double)Stopwatch.Frequency;
        Console.WriteLine($"offline: {played} four-player games, {framesInAll} frames at {Delta} s ({framesInAll / (double)played:0} frames a game)");
        Console.WriteLine($"games per second: {played / seconds:0.00}");
        Console.WriteLine($"median ms/frame mid-game (6+ pieces out): {Ms(midGame[midGame.Count / 2]):0.000}   p99 {Ms(midGame[(int)(midGame.Count * 0.99)]):0.000}");
        Console.WriteLine($"allocated bytes/frame while pieces walk (no walk begins or ends in the frame): median {Median(walkingBytes)}, mean {Mean(walkingBytes):0.0}, max {Max(walkingBytes)}, frames with any allocation {walkingFramesWithAllocation} of {walkingBytes.Count}");
        Console.WriteLine($"allocated bytes/frame where a walk ends or begins (end of a move, capture, next turn; the tap frames that begin a move are not measured): median {Median(changeBytes)}, mean {Mean(changeBytes):0.0}, max {Max(changeBytes)}, frames with any allocation {changeFramesWithAllocation} of {changeBytes.Count}");
        return 0;
    }

    private static long Median(List<long> sorted) => sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    private static double Mean(List<long> values) => values.Count == 0 ? 0 : values.Average();
    private static long Max(List<long> sorted) => sorted.Count == 0 ? 0 : sorted[^1];

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
