using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velmora.TestSupport;

/// <summary>
/// The Redis server the tests of several nodes share. VELMORA_TEST_REDIS (host:port, as .ci/run sets
/// it) names one; without it, a throw-away redis-server of this test process is started on a free
/// loopback port (nothing saved) and stopped when the process ends. Tests stay apart by taking a
/// fresh <see cref="NewPrefix"/> for their keys and channels.
/// </summary>
public static class TestRedis
{
    public const string Variable = "VELMORA_TEST_REDIS";

    private static readonly Lazy<string> address = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>host:port of the shared Redis server; throws with what to do when there is none.</summary>
    public static string Address => address.Value;

    /// <summary>A key and channel prefix no other test uses.</summary>
    public static string NewPrefix(string what) => $"test:{what}:{Guid.NewGuid():N}:";

    private static string Find()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given)
        {
            return given;
        }
        var port = FreePort();
        Process process;
        try
        {
            process = Process.Start(new ProcessStartInfo("redis-server")
            {
                ArgumentList = { "--bind", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                                 "--save", "", "--appendonly", "no", "--protected-mode", "yes", "--loglevel", "warning" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            }) ?? throw new InvalidOperationException("redis-server did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException(
                $"These tests need Redis: install redis-server (apt-get install redis-server) or set {Variable} to host:port.", e);
        }
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                process.Kill();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
        };
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"redis-server exited with code {process.ExitCode} at start.");
            }
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return $"127.0.0.1:{port}";
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new InvalidOperationException("redis-server did not listen within 10 s.");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
