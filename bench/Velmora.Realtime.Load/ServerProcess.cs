/*
 * Starts a server program under taskset and learns its URL from the "listening on" line that the
 * program prints. StartAsync reads standard output until that line comes, then returns an instance
 * that owns the child process. While the server runs, ResidentBytes samples its memory from /proc,
 * which ties this code to Linux. DisposeAsync kills the process.
 */
using System.Diagnostics;

namespace Velmora.Realtime.Load;

/// <summary>A server under test in its own process, pinned to given cores with taskset.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri url)
    {
        this.process = process;
        Url = url;
    }

    public Uri Url { get; }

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
        // Adds to the inherited environment and replaces variables of the same name; null adds
        // nothing.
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
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + program);
        // Standard error is drained by events from the start. Standard output is read line by line
        // below instead, because it carries the URL.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // One 30 s budget covers the whole wait, not each line. When it runs out, ReadLineAsync
        // throws OperationCanceledException.
        using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(cap.Token)
                       ?? throw new InvalidOperationException(program + " exited before listening");
            if (line.StartsWith("listening on ", StringComparison.Ordinal))
            {
                // Keep draining its output so that it never blocks on a full pipe.
                _ = process.StandardOutput.ReadToEndAsync();
                return new ServerProcess(process, new Uri(line["listening on ".Length..].Trim()));
            }
        }
    }

    /// <summary>Resident memory of the server process (taskset execs the program, so the pid is the server's).</summary>
    public long ResidentBytes()
    {
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                // The kernel reports kibibytes: "VmRSS:    2048 kB" yields "2048", and 2048 * 1024
                // = 2097152 bytes.
                var kb = long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
                return kb * 1024;
            }
        }
        // Zero means that the status had no VmRSS line, not that the server uses no memory.
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            // Waits at most 10 s for the killed tree to end; a timeout is swallowed so that
            // disposal still completes.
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
