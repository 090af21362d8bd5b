/*
 * Carries one run of the program from its arguments to its exit code. Run parses the options,
 * settles the data folder and opens the log and settings; RunWithData wraps the backends' lifetime
 * around RunWindow, which opens the window, starts the client and plays the game or hands over to
 * RunTour. Cleanup sits in finally and using blocks, so things close in this order: window, coin
 * backend, embedded backend, settings, log, then the temporary folder. The static
 * _keepTemporaryData carries a failed tour step from RunTour back to Run.
 */
using Velmora.Client.Tour;
using Velmora.Engine.Desktop;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The desktop program: reads the options, prepares the data folder, starts the backend (the
/// embedded one unless a server is given), opens the window and runs the game, a screenshot
/// run or the tour. Exit codes: 0 done, 1 failed at run time, 2 bad options.
/// </summary>
public static class ProgramMain
{
    private const string Label = "Program";
    /// <summary>Set when a tour step failed, so its temporary data folder is kept for inspection.</summary>
    private static bool _keepTemporaryData;

    public static int Run(string[] args, Func<string, string?> environment)
    {
        NativeHeap.Settle();
        // Options are checked before any folder, log or window exists, so a bad value leaves
        // nothing behind.
        if (!ProgramOptions.TryParse(args, environment, out var options, out var error))
        {
            Console.Error.WriteLine($"velmora: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(ProgramOptions.Usage());
            return 0;
        }

        string data;
        bool temporary;
        try
        {
            data = options.ResolveDataFolder(() => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Path.GetTempPath(), out temporary);
            // Resolving only computes the path; the folder must be created here before the log and
            // settings use it. The exceptions caught below end with code 2, because another --data
            // value can cure them.
            DataFolder.Create(data);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"velmora: cannot use the data folder: {e.Message}");
            return 2;
        }

        var log = new DeviceLog();
        log.OpenFile(Path.Combine(data, "logs"));
        log.Info(Label, $"data folder {data}{(temporary ? " (temporary, for this tour)" : "")}");
        var settings = StoredSettings.Load(data, log);
        int code;
        try
        {
            code = RunWithData(options, data, log, settings);
        }
        finally
        {
            // Runs even when the game throws; the settings are saved while the log file is still
            // open.
            settings.Save();
            log.CloseFile();
        }
        // Deletion comes last, after the log inside the folder is closed. The flag is needed
        // beside the code because a tour that ran to its end returns 0 even when a step failed.
        if (temporary && code == 0 && !_keepTemporaryData) DataFolder.TryDelete(data);
        else if (temporary) Console.Error.WriteLine($"velmora: the tour's data folder is kept for inspection: {data}");
        return code;
    }

    private static int RunWithData(ProgramOptions options, string data, DeviceLog log, StoredSettings settings)
    {
        // Stays null with --server, so the ?. calls below then yield no embedded backend.
        Task<EmbeddedServer?>? starting = null;
        EmbeddedServer? embedded = null;
        CoinTourBackend? coinTour = null;
        if (options.ServerUrl is null)
        {
            // The backend starts beside the window: the window and its fonts take as long again as the backend,
            // and the first frame needs the backend's address only once both are ready.
            starting = Task.Run(() => EmbeddedServer.StartAsync(Path.Combine(data, "server"), options.EmbeddedDevOtp, log, options.IsTour, options.Coins));
            // The tour's coin step plays against a coin backend of its own beside this one.
            if (options.IsTour && !options.Coins) coinTour = new CoinTourBackend(Path.Combine(data, "server-coins"), options.EmbeddedDevOtp, log);
        }
        else if (options.DevOtp is not null)
        {
            log.Warn(Label, "--dev-otp only applies to the embedded backend; ignored with --server");
        }
        try
        {
            // RunWindow calls the delegate once its window exists, which waits for the backend
            // there. Storing the result in the captured variable lets the finally block stop it.
            return RunWindow(options, data, log, settings, () =>
            {
                embedded = starting?.GetAwaiter().GetResult();
                return embedded;
            }, coinTour);
        }
        finally
        {
            if (coinTour is not null) coinTour.DisposeAsync().AsTask().GetAwaiter().GetResult();
            // A window that could not open still stops the backend started beside it.
            embedded ??= starting?.GetAwaiter().GetResult();
            // Reached after RunWindow has returned, so the window is gone before its backend
            // stops. If the start failed, the task gave null and there is nothing to stop.
            if (embedded is not null) embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int RunWindow(ProgramOptions options, string data, DeviceLog log, StoredSettings settings,
        Func<EmbeddedServer?> backend, ICoinTourBackend? coinTour)
    {
        DesktopHost host;
        try
        {
            // A tour reads no input, so stray keys or clicks cannot disturb its steps.
            host = new DesktopHost(new DesktopHostOptions { ReadInput = !options.IsTour }, data, log, settings);
        }
        catch (InvalidOperationException e)
        {
            log.Error(Label, e.Message);
            Console.Error.WriteLine($"velmora: {e.Message}");
            return 1;
        }
        var embedded = backend();
        // Null when the embedded backend failed to start; ClientBridge.Start then uses the
        // client's default server URL.
        var server = embedded?.BaseUrl ?? options.ServerUrl;
        var tourOperator = embedded?.TourOperator;
        var backendStopping = embedded?.Stopping ?? CancellationToken.None;
        // Disposal runs in reverse: the stop callback is unregistered first, so it cannot call
        // RequestClose on a disposed host. With --server the token is None and the callback never
        // runs.
        using (host)
        using (backendStopping.Register(() =>
        {
            log.Info(Label, "the embedded backend is stopping: closing the window");
            host.RequestClose();
        }))
        {
            var game = host.Game;
            var start = ClientBridge.Start(game, options, server, tourOperator, coinTour: coinTour);
            game.Scenes.LoadNow(start);

            if (options.TourFolder is { } tourFolder) return RunTour(host, tourFolder);

            host.Run(options.Frames ?? 0, options.ScreenshotPath);
            if (options.ScreenshotPath is { } shot)
            {
                // Both checks are needed: a file from an earlier run would satisfy File.Exists
                // although this run's picture failed.
                bool written = host.FailedScreenshots == 0 && File.Exists(shot);
                if (!written)
                {
                    Console.Error.WriteLine($"velmora: the screenshot {shot} was not written");
                    return 1;
                }
                Console.WriteLine($"screenshot {Path.GetFullPath(shot)} after {host.FramesRun} frames");
            }
            return 0;
        }
    }

    /// <summary>
    /// Adds the runner under the persistent root, runs the window until the runner finishes or the
    /// window is closed, then prints one line per step and the totals.
    /// </summary>
    private static int RunTour(DesktopHost host, string folder)
    {
        var node = host.Game.PersistentRoot.CreateChild("Tour");
        var runner = node.AddComponent(new TourRunner { OutputFolder = Path.GetFullPath(folder) });
        runner.Finished += _ => host.RequestClose();
        // Must be set before Run, since TourContrast.Write reads the collected texts afterwards.
        host.KeepPictureTexts = true;
        host.Run();
        // Closing the window early ends Run with the runner unfinished. The result is 1, which
        // also keeps a temporary folder.
        if (!runner.IsDone)
        {
            Console.Error.WriteLine("velmora: the tour was stopped before it finished");
            return 1;
        }
        _keepTemporaryData = runner.Results.Any(r => !r.Passed);
        foreach (var r in runner.Results)
            Console.WriteLine($"tour step {r.Name}: {(r.Passed ? "ok" : "FAILED: " + r.Error)}{string.Concat(r.Screenshots.Select(s => " " + Path.GetFileName(s)))}");
        Console.WriteLine($"tour: {runner.Results.Count(r => r.Passed)} of {runner.Results.Count} steps passed, pictures in {Path.GetFullPath(folder)}");
        Console.WriteLine(TourContrast.Write(host.PictureTexts, folder, host.Game.Log));
        return 0;
    }
}
