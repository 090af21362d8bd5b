using System.Diagnostics;

namespace Velmora.Realtime.Load;

/// <summary>A server under test in its own process, pinned to given cores with taskset.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process? process;

    private ServerProcess(Process? process, Uri url, long started)
    {
        this.process = process;
        Url = url;
        Started = started;
    }

    public Uri Url { get; }

    /// <summary>A server started by hand (e.g. under a profiler): no CPU or memory figures.</summary>
    public static ServerProcess External(Uri url) => new(null, url, Stopwatch.GetTimestamp());

    /// <summary>The <see cref="Stopwatch"/> timestamp taken just before the process was started.</summary>
    public long Started { get; }

    public static async Task<ServerProcess> StartAsync(string cores, string program, IEnumerable<string> args, string workingDirectory,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(cores);
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        var started = Stopwatch.GetTimestamp();
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new BenchFailure($"could not start {program} (taskset -c {cores})");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new BenchFailure($"could not start taskset for {program}: {e.Message}", e);
        }
        // The last lines it wrote, to say why a server that never listened did not.
        var said = new Queue<string>();
        void Keep(string? line)
        {
            if (line is null) return;
            lock (said)
            {
                // Stack traces come as one long line each: their start says enough.
                said.Enqueue(line.Length > 240 ? line[..240] + " ..." : line);
                if (said.Count > 8) said.Dequeue();
            }
        }
        string Said()
        {
            lock (said) return said.Count == 0 ? "" : ":\n    " + string.Join("\n    ", said);
        }
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginErrorReadLine();
        using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            while (true)
            {
                var line = await process.StandardOutput.ReadLineAsync(cap.Token);
                if (line is null)
                {
                    await process.WaitForExitAsync(CancellationToken.None);
                    throw new BenchFailure($"{program} (on cores {cores}) exited with {process.ExitCode} before listening{Said()}");
                }
                Keep(line);
                if (line.StartsWith("listening on ", StringComparison.Ordinal))
                {
                    // Keep draining its output so that it never blocks on a full pipe.
                    _ = process.StandardOutput.ReadToEndAsync();
                    return new ServerProcess(process, new Uri(line["listening on ".Length..].Trim()), started);
                }
            }
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new BenchFailure($"{program} (on cores {cores}) did not say it was listening within 30 s{Said()}");
        }
    }

    /// <summary>User and system CPU time the server process has used so far (from /proc; zero where it cannot be read).</summary>
    public TimeSpan CpuTime()
    {
        if (process is null)
        {
            return TimeSpan.Zero;
        }
        try
        {
            // The fields after the command name, which is in parentheses and may hold spaces.
            var stat = File.ReadAllText($"/proc/{process.Id}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture)
                        + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
            // USER_HZ is 100 on every Linux build this runs on.
            return TimeSpan.FromSeconds(ticks / 100.0);
        }
        catch (IOException)
        {
            return TimeSpan.Zero;
        }
    }

    /// <summary>Resident memory of the server process (taskset execs the program, so the pid is the server's).</summary>
    public long ResidentBytes()
    {
        if (process is null)
        {
            return 0;
        }
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
                return kb * 1024;
            }
        }
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        if (process is null)
        {
            return;
        }
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await process.WaitForExitAsync(cap.Token);
            }
            catch (OperationCanceledException)
            {
            }
        }
        process.Dispose();
    }
}
