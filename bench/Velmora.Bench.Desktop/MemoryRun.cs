/*
 * Measures the peak memory and first-frame delay of short program runs and sets them against two
 * floors measured in the same session. Run starts one backend for the --server row, then in each
 * round takes a sample of all four rows through Measure, which wraps a fresh dotnet process in
 * /usr/bin/time. For the two floor rows that process is this same assembly, started with "floor"
 * so that it lands in Floor. When the rounds are done, Run prints the ranges and how far each
 * program row lies above its own floor. The targets are printed for comparison and do not affect
 * the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velmora.Engine.Desktop;

namespace Velmora.Bench.Desktop;

/// <summary>
/// Peak resident memory of one-frame runs of the program, each in a process of its own, against the floors
/// measured the same way in the same run: a bare window that draws once (the floor of the program with
/// <c>--server</c>) and that window beside a bare ASP.NET Core host answering one request (the floor of the
/// program with its embedded backend). Also the first frame's delay from the process start, from the
/// program's log. Each row is the range over a few runs, with the machine's load beside it.
/// </summary>
public static partial class MemoryRun
{
    /// <summary>How far above its floor a one-frame run of the program may peak.</summary>
    public const double TargetAboveFloorMiB = 20;

    /// <summary>How soon after the process start the first frame is to be shown.</summary>
    public const double TargetFirstFrameMs = 500;

    /// <summary>
    /// Must match the program's log message word for word; without a match the sample simply has no
    /// first-frame figure.
    /// </summary>
    [GeneratedRegex(@"first frame shown (\d+) ms after the process started")]
    private static partial Regex FirstFramePattern();

    /// <summary>The floors, run inside this bench's own process ("floor window" or "floor window+host").</summary>
    public static int Floor(string kind)
    {
        // The exit code matters to the parent: Measure throws on anything but 0, so a window that
        // did not draw ends the whole memory run instead of giving too low a floor.
        if (kind == "window") return BareWindow.DrawOnce() ? 0 : 1;
        if (kind != "window+host") return 2;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port. The real address is therefore read from
        // app.Urls only after StartAsync has bound it.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/", () => "ok");
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Urls.First();
        using (var client = new HttpClient())
        {
            client.GetStringAsync(address).GetAwaiter().GetResult();
        }
        // The host is still running while the window draws, so the process's peak covers both
        // together; stopping it first would lower the floor.
        var drawn = BareWindow.DrawOnce();
        app.StopAsync().GetAwaiter().GetResult();
        return drawn ? 0 : 1;
    }

    /// <summary>
    /// FirstFrameMs is null where no log was read or it held no such message, as on the floor rows.
    /// Load is taken just before the run starts.
    /// </summary>
    private sealed record Sample(double PeakMiB, double? FirstFrameMs, string Load);

    public static int Run(int runs)
    {
        if (!File.Exists("/usr/bin/time"))
        {
            Console.Error.WriteLine("/usr/bin/time is missing (Debian package time)");
            return 2;
        }
        var folder = AppContext.BaseDirectory;
        var self = typeof(MemoryRun).Assembly.Location;
        var game = Path.Combine(folder, "Velmora.Desktop.dll");
        var serverDll = Path.Combine(folder, "Velmora.Server.dll");
        // The order matters: samples are added and floors looked up by index. Rows 0 and 1 are the
        // floors of rows 2 and 3.
        var rows = new List<(string Name, List<Sample> Samples)>
        {
            ("bare window", []), ("bare window + ASP.NET Core host", []), ("program --server", []), ("program, embedded backend", []),
        };
        var work = Path.Combine(Path.GetTempPath(), $"velmora-bench-memory-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        try
        {
            var port = FreePort();
            // One server serves all the rounds. It runs outside the processes under /usr/bin/time,
            // so its memory does not count towards the --server row.
            using var server = StartServer(serverDll, port, Path.Combine(work, "server"));
            for (var run = 0; run < runs; run++)
            {
                // Alternated, so that a busy spell on the machine falls on every row alike.
                rows[0].Samples.Add(Measure([self, "floor", "window"], null));
                rows[1].Samples.Add(Measure([self, "floor", "window+host"], null));
                // A new data folder for each run keeps a log from an earlier run out of this
                // sample and starts every run from the same empty state.
                var data = Path.Combine(work, $"server-run-{run}");
                rows[2].Samples.Add(Measure([game, "--server", $"http://127.0.0.1:{port}/", "--frames", "1", "--data", data], data));
                data = Path.Combine(work, $"embedded-run-{run}");
                rows[3].Samples.Add(Measure([game, "--frames", "1", "--data", data], data));
            }
            // Disposing a Process only releases the handle, so the server is ended explicitly
            // before its data folder is deleted.
            server.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"the memory run failed: {e.Message}");
            return 1;
        }
        finally
        {
            // A file that cannot be removed must not hide the result of the run, so these two
            // errors are ignored.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        // Formats lowest to highest, such as "151.2-154.9"; a single value shows twice, and an
        // empty list gives "-", as for the floors' first frame.
        string Range(IEnumerable<double> values) => values.Any()
            ? string.Create(CultureInfo.InvariantCulture, $"{values.Min():0.0}-{values.Max():0.0}")
            : "-";
        double Low(int row) => rows[row].Samples.Min(s => s.PeakMiB);
        Console.WriteLine();
        Console.WriteLine($"Peak resident memory of one-frame runs, {runs} runs each (MiB; first frame in ms from the process start)");
        foreach (var (name, samples) in rows)
        {
            var frames = samples.Where(s => s.FirstFrameMs is not null).Select(s => s.FirstFrameMs!.Value).ToList();
            Console.WriteLine($"  {name,-34} peak {Range(samples.Select(s => s.PeakMiB)),13} MiB   first frame {Range(frames),11} ms   ({string.Join(", ", samples.Select(s => s.Load))})");
        }
        string Above(int row, int floor)
        {
            // Each sample is compared with the lowest sample of its floor, the strictest reading.
            // With floor samples of 150 and 155 and program samples of 165 and 172 this prints
            // "15.0-22.0", whose upper end is over the target of 20.
            var above = rows[row].Samples.Select(s => s.PeakMiB - Low(floor)).ToList();
            return $"{Range(above)} MiB above its floor (target <= {TargetAboveFloorMiB:0})";
        }
        Console.WriteLine($"  program --server:          {Above(2, 0)}, first frame target <= {TargetFirstFrameMs:0} ms");
        Console.WriteLine($"  program, embedded backend: {Above(3, 1)}, first frame target <= {TargetFirstFrameMs:0} ms");
        return 0;
    }

    /// <summary>One run under /usr/bin/time: its peak resident set, and the first frame's delay from its log.</summary>
    private static Sample Measure(string[] args, string? data)
    {
        var load = MachineLoad();
        var report = Path.GetTempFileName();
        try
        {
            var start = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // %M is the peak resident set in kilobytes. -o sends it to a file of its own, so it
            // cannot mix with what the measured program prints.
            foreach (var a in (string[])["-f", "%M", "-o", report, "dotnet", .. args]) start.ArgumentList.Add(a);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start /usr/bin/time");
            // Both pipes are drained while the process runs, so it cannot stall on a full one; the
            // text is used only in the failure message below.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"dotnet {string.Join(' ', args)} ran longer than 2 minutes");
            }
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"dotnet {string.Join(' ', args)} exited with {process.ExitCode}:\n{stdout.Result}{stderr.Result}");
            // Takes the last line with text as the figure. The invariant culture keeps parsing
            // independent of the machine's settings.
            var kb = double.Parse(File.ReadAllLines(report).Last(l => l.Trim().Length > 0).Trim(), CultureInfo.InvariantCulture);
            double? firstFrame = null;
            // The floors pass no data folder and so have no log to read. The path must follow the
            // place where the program writes its log.
            var logFile = data is null ? null : Path.Combine(data, "logs", "velmora.log");
            if (logFile is not null && File.Exists(logFile) && FirstFramePattern().Match(File.ReadAllText(logFile)) is { Success: true } m)
                firstFrame = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            // Kilobytes to MiB: 204800 becomes 200.
            return new Sample(kb / 1024, firstFrame, load);
        }
        finally
        {
            File.Delete(report);
        }
    }

    /// <summary>
    /// Returns once the server has answered a request successfully, so the first measured run does
    /// not wait for its start-up. The caller owns the process and has to end it.
    /// </summary>
    private static Process StartServer(string dll, int port, string data)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[dll, "--urls", $"http://127.0.0.1:{port}", "--data", data]) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the server");
        // The output is read and dropped. The server lives through all the rounds, and an unread
        // pipe could fill and block it.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var limit = Stopwatch.StartNew();
        while (true)
        {
            // Checked before each attempt, so a server that died at start-up is reported at once
            // with its exit code rather than after the full 60 s.
            if (process.HasExited) throw new InvalidOperationException($"the server exited with {process.ExitCode} before answering");
            try
            {
                // A refused connection or the client's 2 s time-out, caught below, means "not
                // ready yet", as does an unsuccessful status; each leads to another try after 100
                // ms until the limit.
                if (client.GetAsync($"http://127.0.0.1:{port}/api/admin/game-version").GetAwaiter().GetResult().IsSuccessStatusCode) return process;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (limit.Elapsed > TimeSpan.FromSeconds(60))
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"the server on port {port} did not answer within 60 s");
            }
            Thread.Sleep(100);
        }
    }

    private static int FreePort()
    {
        // Binding to port 0 has the system pick an unused port. The listener is closed on return,
        // which leaves the port for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>"load 3.41", the machine's one-minute load average.</summary>
    public static string MachineLoad()
    {
        try
        {
            // The first field is the one-minute average: "0.52 0.58 0.59 1/467 1234" gives "load
            // 0.52". Where the file does not exist the result is "load ?", so the measurement
            // still goes ahead.
            return "load " + File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "load ?";
        }
    }
}
