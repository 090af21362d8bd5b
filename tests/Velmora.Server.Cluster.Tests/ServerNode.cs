/*
 * Runs the server as a child dotnet process that tests reach over loopback and end either abruptly
 * or politely. StartAsync is the way to get an instance, and it returns only after an HTTP request
 * has succeeded, so callers can connect straight away. Diagnostics come from the log file in the
 * data folder rather than from the process output, so they can still be read after the process has
 * ended.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velmora.Server.Cluster.Tests;

/// <summary>One Velmora.Server process of the cluster under test, on its own port and data folder.</summary>
public sealed class ServerNode : IDisposable
{
    private readonly Process process;

    private ServerNode(Process process, string nodeId, int port, string dataDir)
    {
        this.process = process;
        NodeId = nodeId;
        Port = port;
        DataDir = dataDir;
    }

    public string NodeId { get; }
    public int Port { get; }
    public string DataDir { get; }
    public string HostPort => $"127.0.0.1:{Port}";
    public Uri Url => new($"http://127.0.0.1:{Port}/");
    public bool Exited => process.HasExited;

    public static async Task<ServerNode> StartAsync(string nodeId, string dataDir, IReadOnlyDictionary<string, string> environment,
        params string[] arguments)
    {
        var port = FreePort();
        Directory.CreateDirectory(dataDir);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll"));
        // Caller arguments follow the fixed ones.
        foreach (var a in new[] { "--urls", $"http://127.0.0.1:{port}", "--data", dataDir, "--node-id", nodeId }.Concat(arguments))
        {
            start.ArgumentList.Add(a);
        }
        // These are laid over the environment inherited from the test process; variables not named
        // here keep their inherited values.
        foreach (var (k, v) in environment)
        {
            start.Environment[k] = v;
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        // The output is discarded, but it must be read: a redirected pipe that nobody empties
        // fills up and blocks the server on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var node = new ServerNode(process, nodeId, port, dataDir);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            // Checked before each request, so a server that crashes at start fails the test at
            // once with its log instead of using up the 60 seconds.
            Assert.False(process.HasExited, $"{nodeId} exited at start: {node.Log()}");
            try
            {
                using var response = await http.GetAsync(new Uri(node.Url, "api/admin/game-version"));
                if (response.IsSuccessStatusCode)
                {
                    return node;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }
            // Reached after a refused connection, a request timeout or a non-success status, all
            // of which count as not ready yet.
            Assert.True(DateTime.UtcNow < deadline, $"{nodeId} never answered: {node.Log()}");
            await Task.Delay(100);
        }
    }

    /// <summary>The node's server.log as it stands.</summary>
    public string Log()
    {
        var path = Path.Combine(DataDir, "server.log");
        if (!File.Exists(path))
        {
            return "";
        }
        // Sharing read and write lets the log be opened while the running server still has it open
        // for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>kill -9: the process ends at once, letting nothing go.</summary>
    public void KillHard()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
    }

    /// <summary>SIGTERM, as a service manager stops the server; true when the process has exited within <paramref name="cap"/>.</summary>
    public bool Terminate(TimeSpan cap)
    {
        // Process.Kill would end the server without warning, so the signal is sent through the
        // kill command. Waiting for that command only confirms the signal was sent; the server's
        // own exit is awaited below, for at most the cap.
        using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!)
        {
            kill.WaitForExit();
        }
        return process.WaitForExit(cap);
    }

    /// <summary>
    /// Works after KillHard or Terminate too, since a process that has already exited is not killed
    /// again.
    /// </summary>
    public void Dispose()
    {
        KillHard();
        process.Dispose();
    }

    /// <summary>
    /// Binding to port 0 makes the system choose; the listener is closed on return so that the
    /// server can bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
