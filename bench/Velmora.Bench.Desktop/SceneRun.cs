using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Velmora.Client.Offline;
using Velmora.Client.Shared;
using Velmora.Desktop;
using Velmora.Engine.Desktop;
using Velmora.Engine.Hosting;
using Velmora.Engine.Logging;
using Velmora.Engine.Scene;
using Velmora.Engine.Settings;
using Velmora.Engine.Tour;

namespace Velmora.Bench.Desktop;

/// <summary>
/// Runs the desktop program's host and client (with the embedded backend) in a window on the
/// current display, brings it to a named scene with the tour's own steps, lets it settle, then
/// runs a number of frames and prints the wall time, the process's CPU time (user and system,
/// every thread), how many of the frames were drawn and how many allocated on the game's thread.
/// The "opening" row instead runs from the tap on the practice table to the match's first turn
/// and gives its longest frame and what the frames allocated.
/// </summary>
public static class SceneRun
{
    public static readonly string[] Scenes = ["login", "lobby", "matchmaking", "match", "opening", "walking"];
    private const int SettleFrames = 120;
    /// <summary>The longest frame the opening of a match may take.</summary>
    private const double OpeningFrameTarget = 50;

    /// <summary>The machine's load average over the last minute (the machine may be shared).</summary>
    public static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "-"; }
        catch (UnauthorizedAccessException) { return "-"; }
    }

    /// <summary>From the tap on the practice table to the first turn of the match: every frame's
    /// time and what it allocated on the game's thread.</summary>
    private static int Opening(DesktopHost host)
    {
        var game = host.Game;
        Velmora.Client.Lobby.LobbyUI lobby = ClientObjects.InScene<Velmora.Client.Lobby.LobbyUI>(game) ?? throw new InvalidOperationException("no lobby");
        for (int i = 0; i < 240; i++) host.Frame(); // the step before's status message times out
        lobby.StartQuickMatchmaking(0);
        var limit = Stopwatch.StartNew();
        var frame = new Stopwatch();
        double longest = 0, openingMs = 0;
        long total = 0, mostBytes = 0, openingBytes = 0;
        int frames = 0, slow = 0;
        string? lastScene = game.Scenes.ActiveScene;
        while (!(OnlineRows.Board(game) is { IsStarted: true } b && b.RingRunning))
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the match did not open");
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame.Restart();
            host.Frame();
            double ms = frame.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            total += bytes;
            if (ms > OpeningFrameTarget) slow++;
            longest = Math.Max(longest, ms);
            mostBytes = Math.Max(mostBytes, bytes);
            if (game.Scenes.ActiveScene != lastScene)
            {
                lastScene = game.Scenes.ActiveScene;
                if (lastScene == Velmora.Client.Online.GameScene.Name) (openingMs, openingBytes) = (ms, bytes);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result scene=opening frames={frames} longest={longest:0.0}ms over{OpeningFrameTarget:0}ms={slow} opening={openingMs:0.0}ms openingbytes={openingBytes} mostbytes={mostBytes} totalbytes={total} load={Load()}"));
        return 0;
    }

    public static int Run(string scene, int frames)
    {
        if (!Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"unknown scene {scene}; one of: {string.Join(", ", Scenes)}");
            return 2;
        }
        var data = Path.Combine(Path.GetTempPath(), $"velmora-bench-desktop-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        var log = new DeviceLog { ToConsole = false };
        log.OpenFile(Path.Combine(data, "logs"));
        var settings = StoredSettings.Load(data, log);
        Action<Velmora.Server.Configuration.ServerOptions>? adjust = scene == "match" ? o => o.Realtime.TurnTime = OnlineRows.MatchTurnTime : null;
        var server = EmbeddedServer.StartAsync(Path.Combine(data, "server"), ProgramOptions.TourDevOtp, log, adjust: adjust).GetAwaiter().GetResult();
        var failed = true;
        try
        {
            if (server is null) throw new InvalidOperationException("the embedded backend did not start");
            using var host = new DesktopHost(new DesktopHostOptions { ReadInput = false, Audio = false }, data, log, settings);
            var options = new ProgramOptions { DevOtp = ProgramOptions.TourDevOtp };
            var start = ClientBridge.Start(host.Game, options, server.BaseUrl, server.TourOperator);
            host.Game.Scenes.LoadNow(start);
            Prepare(host, scene);
            if (scene == "opening")
            {
                int code = Opening(host);
                failed = false;
                return code;
            }
            for (int i = 0; i < SettleFrames; i++) Step(host, scene);

            long drawnBefore = FramesDrawn(host);
            var process = Process.GetCurrentProcess();
            process.Refresh();
            var user0 = process.UserProcessorTime;
            var system0 = process.PrivilegedProcessorTime;
            int allocating = 0;
            long mostBytes = 0;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Step(host, scene);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0) allocating++;
                mostBytes = Math.Max(mostBytes, bytes);
            }
            watch.Stop();
            process.Refresh();
            double user = (process.UserProcessorTime - user0).TotalSeconds;
            double system = (process.PrivilegedProcessorTime - system0).TotalSeconds;
            long drawn = FramesDrawn(host) - drawnBefore;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result scene={scene} frames={frames} drawn={drawn} wall={watch.Elapsed.TotalSeconds:0.000} user={user:0.000} system={system:0.000} allocating={allocating} most={mostBytes} load={Load()}"));
            if (scene == "match" && !(OnlineRows.Board(host.Game) is { } board && OnlineRows.IsOwnTurn(board)))
                Console.WriteLine("warning: the player's turn ended while the match row was measured");
            failed = false;
            return 0;
        }
        finally
        {
            if (server is not null) server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            settings.Save();
            log.CloseFile();
            // A failed run keeps its folder: the program's and the backend's logs say what went wrong.
            if (failed) Console.Error.WriteLine($"the run failed; its logs are kept in {data}");
            else
                try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Frames drawn so far: builds that draw every frame have no count of their own.</summary>
    private static long FramesDrawn(DesktopHost host) =>
        typeof(DesktopHost).GetProperty("FramesDrawn")?.GetValue(host) is long drawn ? drawn : host.FramesRun;

    private static void Prepare(DesktopHost host, string scene)
    {
        var steps = scene switch
        {
            "login" => [],
            "lobby" => Steps(host.Game, "auth-register", "lobby-home"),
            "matchmaking" => [.. Steps(host.Game, "auth-register", "lobby-home", "lobby-withdrawal"), new TourStep("bench-matchmaking", c => OnlineRows.Search(c, OnlineRows.WaitingStake))],
            "match" => [.. Steps(host.Game, "auth-register", "lobby-home", "lobby-withdrawal"), new TourStep("bench-match", OnlineRows.OwnTurn) { TimeoutSeconds = 120 }],
            "opening" => Steps(host.Game, "auth-register", "lobby-home", "lobby-withdrawal"),
            _ => [.. Steps(host.Game, "offline-select", "offline-names"), new TourStep("bench-walking", StartGame)],
        };
        if (steps.Count == 0)
        {
            for (int i = 0; i < 60 && host.Game.Scenes.ActiveScene != "Auth"; i++) host.Frame();
            return;
        }
        var runner = host.Game.PersistentRoot.CreateChild("BenchTour").AddComponent(new TourRunner
        {
            Steps = steps,
            OutputFolder = Path.Combine(Path.GetTempPath(), $"velmora-bench-pictures-{Environment.ProcessId}"),
        });
        var limit = Stopwatch.StartNew();
        while (!runner.IsDone)
        {
            if (limit.Elapsed > TimeSpan.FromMinutes(3)) throw new TimeoutException($"the scene {scene} was not reached");
            host.Frame();
        }
        var failed = runner.Results.FirstOrDefault(r => !r.Passed);
        if (failed is not null) throw new InvalidOperationException($"step {failed.Name} failed: {failed.Error}");
        try { Directory.Delete(runner.OutputFolder, recursive: true); } catch (IOException) { }
        runner.Node.Destroy();
    }

    private static List<TourStep> Steps(Game game, params string[] names) =>
        names.Select(n => game.Tours.Steps.FirstOrDefault(s => s.Name == n) ?? throw new InvalidOperationException($"no tour step {n}")).ToList();

    private static IEnumerator StartGame(TourContext c)
    {
        // The same throws every run, with sixes often enough that pieces leave home and walk.
        int[] pattern = [6, 5, 6, 4, 6, 5, 3, 6, 6, 4];
        var dice = new ScriptedDiceSource(Enumerable.Repeat(pattern, 400).SelectMany(p => p), 1);
        if (Logic(c.Game) is { } logic) logic.DiceSource = dice;
        yield return c.Tap("Start");
        // Three times the pace (as the tour plays), so that pieces are walking most of the time
        // rather than the game waiting between turns.
        c.Game.Clock.TimeScale = 3f;
        yield return c.WaitUntil(() => Logic(c.Game) is { IsPlaying: true }, 10f, "the game");
    }

    private static GameLogic? Logic(IGame game) => ClientObjects.InScene<GameLogic>(game);

    private static Node? NextTap(GameLogic logic) => logic.ActiveWalks != 0 ? null : OfflineAutoPlayer.NextTap(logic);

    private static bool _pressed;

    /// <summary>One frame; in the offline game a player taps the die or a piece whenever the game waits.</summary>
    private static void Step(DesktopHost host, string scene)
    {
        if (scene == "walking" && Logic(host.Game) is { } logic)
        {
            var input = host.Game.Input;
            if (_pressed)
            {
                input.PointerHeld = false;
                input.PointerReleased = true;
                _pressed = false;
            }
            else if (NextTap(logic) is { } node)
            {
                input.PointerPosition = node.WorldCenter;
                input.PointerPressed = true;
                input.PointerHeld = true;
                _pressed = true;
            }
        }
        else if (scene == "match" && OnlineRows.Board(host.Game) is { } board && board.TimeLeft < 1f)
        {
            // One turn's ring lasts seven seconds: refilled, the player's turn lasts through the measured frames.
            board.ResetTimer();
        }
        host.Frame();
    }
}
