using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velmora.TestSupport;

/// <summary>
/// HAProxy (Debian's haproxy) running the repository's deploy/haproxy.cfg as it is, with the balancer on a
/// free loopback port and the given node addresses; stopped on dispose.
/// </summary>
public sealed class TestLoadBalancer : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Also the lock object: the output handlers append on other threads while a test may be
    /// reading.
    /// </summary>
    private readonly System.Text.StringBuilder output = new();

    private TestLoadBalancer(Process process, Uri url)
    {
        this.process = process;
        Url = url;
    }

    /// <summary>The balancer's address, ending in "/".</summary>
    public Uri Url { get; }

    /// <summary>What haproxy printed (warnings, alerts).</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    /// <summary>The configuration file the tests and the README use.</summary>
    public static string ConfigPath { get; } = FindConfig();

    /// <summary>
    /// How long a node newly started behind the balancer takes to pass the health checks it needs in a row (the
    /// configuration's <c>rise</c> checks, <c>inter</c> apart), plus half a second for the checks' own round trips.
    /// The configuration has no statistics socket to ask, so the tests wait this long before players come.
    /// </summary>
    public static TimeSpan TimeForNodesToRise { get; } = RiseTime(File.ReadAllText(ConfigPath));

    private static TimeSpan RiseTime(string config)
    {
        var line = config.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("default-server ", StringComparison.Ordinal));
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string After(string word) => words[Array.IndexOf(words, word) + 1];
        var inter = After("inter");
        var seconds = inter.EndsWith("ms", StringComparison.Ordinal)
            ? double.Parse(inter[..^2], System.Globalization.CultureInfo.InvariantCulture) / 1000
            : double.Parse(inter.TrimEnd('s'), System.Globalization.CultureInfo.InvariantCulture);
        var rise = int.Parse(After("rise"), System.Globalization.CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(seconds * rise + 0.5);
    }

    /// <param name="node1">host:port of the first node.</param>
    /// <param name="node2">host:port of the second node.</param>
    public static async Task<TestLoadBalancer> StartAsync(string node1, string node2)
    {
        var port = FreePort();
        // The -db option keeps haproxy in the foreground, so the process held here is the one that
        // serves and gets killed.
        var start = new ProcessStartInfo("haproxy")
        {
            ArgumentList = { "-db", "-f", ConfigPath },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["VELMORA_LB_BIND"] = $"127.0.0.1:{port}";
        start.Environment["VELMORA_NODE1"] = node1;
        start.Environment["VELMORA_NODE2"] = node2;
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("haproxy did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws Win32Exception when the executable cannot be started, typically
            // because it is not installed.
            throw new InvalidOperationException("These tests need HAProxy: apt-get install haproxy (.ci/run does).", e);
        }
        var balancer = new TestLoadBalancer(process, new Uri($"http://127.0.0.1:{port}/"));
        // Both handlers are attached before reading begins, so the first lines are not missed;
        // constant reading also keeps haproxy from blocking on a full pipe.
        process.OutputDataReceived += (_, e) => balancer.Append(e.Data);
        process.ErrorDataReceived += (_, e) => balancer.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            // Checked before each probe, so a rejected configuration fails at once with haproxy's
            // own messages instead of after the deadline.
            if (process.HasExited)
            {
                throw new InvalidOperationException($"haproxy exited with code {process.ExitCode}: {balancer.Output}");
            }
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return balancer;
            }
            catch (SocketException)
            {
                // Nothing listens yet; try again shortly.
                await Task.Delay(50);
            }
        }
        // Dispose leaves the collected text in place, so the message below can still quote it.
        balancer.Dispose();
        throw new InvalidOperationException("haproxy did not listen within 10 s: " + balancer.Output);
    }

    private void Append(string? line)
    {
        // A null line marks the end of the stream.
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private static string FindConfig()
    {
        // Tries the binaries' folder first and then each parent, so the nearest deploy/haproxy.cfg
        // wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "deploy", "haproxy.cfg");
            if (File.Exists(path))
            {
                return path;
            }
        }
        throw new InvalidOperationException("deploy/haproxy.cfg was not found above " + AppContext.BaseDirectory);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose, and the number can be read only after Start. The listener
        // is closed on return, leaving the port for haproxy to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        try
        {
            process.Kill(entireProcessTree: true);
            // Kill does not wait for the end, so up to 5 s are allowed for the process to go.
            process.WaitForExit(5_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }
}
