using System.Diagnostics;
using Velmora.Client.Offline;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// Plays whole four-player offline games headless: a scripted tapper taps Play, START, the die
/// and the first highlighted piece, on a fixed-step clock. Prints games per second, the median
/// cost of a mid-game frame (updates, routines, tweens and draw-list building) and the bytes
/// allocated per frame while pieces walk.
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
        StoredSettings.Current = StoredSettings.InMemory();
        OfflineScene.Register(host.Game.Scenes);
        host.Load(OfflineScene.Name);
        var root = host.Game.Scenes.Root!;
        var logic = GameLogic.instance!;
        logic.diceSource = new ScriptedDiceSource(seed: 7);

        var midGame = new List<long>(200_000);
        var walkingBytes = new List<long>(200_000);
        long framesInAll = 0, wallTicks = 0;
        int played = 0, walkingFramesWithAllocation = 0;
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
                bool walking = logic.ActiveWalks > 0;
                int onBoard = 0;
                foreach (var p in logic.globalPieces) if (p.currentIndex >= 0) onBoard++;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Game.Frame(Delta);
                long t = Stopwatch.GetTimestamp() - t0;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                frames++;
                if (!counted) continue;
                if (onBoard >= 6) midGame.Add(t);
                if (walking && logic.ActiveWalks > 0)
                {
                    walkingBytes.Add(bytes);
                    if (bytes > 0) walkingFramesWithAllocation++;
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
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        double seconds = wallTicks / (double)Stopwatch.Frequency;
        Console.WriteLine($"offline: {played} four-player games, {framesInAll} frames at {Delta} s ({framesInAll / (double)played:0} frames a game)");
        Console.WriteLine($"games per second: {played / seconds:0.00}");
        Console.WriteLine($"median ms/frame mid-game (6+ pieces out): {Ms(midGame[midGame.Count / 2]):0.000}   p99 {Ms(midGame[(int)(midGame.Count * 0.99)]):0.000}");
        Console.WriteLine($"allocated bytes/frame while pieces walk: median {walkingBytes[walkingBytes.Count / 2]}, mean {walkingBytes.Average():0.0}, frames with any allocation {walkingFramesWithAllocation} of {walkingBytes.Count}");
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
