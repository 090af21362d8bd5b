/*
 * Runs a redis-server child process and hands out its host:port address. StartAsync picks a port,
 * launches the server under taskset and returns an instance only after a TCP connection has
 * succeeded, so whoever holds the object can connect at once. The instance owns the child process,
 * and DisposeAsync ends it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velmora.Realtime.Load;

/// <summary>A throw-away redis-server (nothing saved) on a free loopback port, pinned to given cores.</summary>
internal sealed class RedisProcess : IAsyncDisposable
{
    private readonly Process process;

    private RedisProcess(Process process, string address)
    {
        this.process = process;
        Address = address;
    }

    /// <summary>host:port.</summary>
    public string Address { get; }

    public static async Task<RedisProcess> StartAsync(string cores)
    {
        int port;
        // Binding to port 0 makes the system choose a free port. The listener closes at the end of
        // this block, which frees the number for redis-server to bind.
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        var start = new ProcessStartInfo("taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            ArgumentList =
            {
                "-c", cores, "redis-server", "--bind", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--save", "", "--appendonly", "no", "--loglevel", "warning",
            },
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start redis-server");
        // Both streams are redirected, so something must read them or a full pipe would block the
        // server. The text is dropped.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Up to 200 refused probes, 50 ms apart, make the 10 s of the message below. An exit of
        // the child ends the wait early.
        for (var i = 0; i < 200; i++)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException("redis-server exited at start (is it installed? apt-get install redis-server)");
            }
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return new RedisProcess(process, $"127.0.0.1:{port}");
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        process.Kill();
        throw new InvalidOperationException("redis-server did not listen within 10 s");
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }
}
