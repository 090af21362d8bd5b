using Velmora.Engine;
using Velmora.Server;
using Velmora.Server.Configuration;

namespace Velmora.Desktop;

/// <summary>The backend run inside the program when no <c>--server</c> is given: it listens on a
/// free loopback port and keeps its database in the data folder's <c>server/</c>.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private const string Label = "Program";
    private readonly VelmoraServerHost _host;
    private readonly DeviceLog _log;

    private EmbeddedServer(VelmoraServerHost host, string? devOtp, DeviceLog log)
    {
        _host = host;
        _log = log;
        TourOperator = new EmbeddedTourOperator(host, devOtp);
    }

    public Uri BaseUrl => _host.BaseUrl;

    /// <summary>Cancelled when the backend begins to stop. A stop signal sent to the program (SIGTERM,
    /// Ctrl+C) stops the backend, so the window has to close with it rather than stay without one.</summary>
    public CancellationToken Stopping => _host.Stopping;

    /// <summary>What the guided tour may ask of this backend's operator.</summary>
    public EmbeddedTourOperator TourOperator { get; }

    /// <summary>Starts the backend; null (logged and printed) when it cannot start. For a tour its
    /// matches play the same way every run and its bots and practice tables do not keep the tour
    /// waiting; with <paramref name="coins"/> it plays for virtual coins. <paramref name="adjust"/>
    /// changes the options last (a bench that needs longer turns).</summary>
    public static async Task<EmbeddedServer?> StartAsync(string folder, string? devOtp, DeviceLog log, bool tour = false, bool coins = false,
        Action<ServerOptions>? adjust = null)
    {
        try
        {
            var options = new ServerOptions
            {
                DataDir = folder,
                Urls = "http://127.0.0.1:0",
                DevOtp = devOtp,
                Coins = coins,
            };
            if (tour)
            {
                options.Realtime.Repeatable = true;
                options.Realtime.PracticeFillTime = TimeSpan.FromSeconds(2);
                options.Realtime.StartWait = TimeSpan.FromSeconds(1);
                options.Realtime.BotRollDelay = TimeSpan.FromSeconds(0.3);
                options.Realtime.BotMoveDelay = TimeSpan.FromSeconds(0.2);
                options.Realtime.WalkStepTime = TimeSpan.FromMilliseconds(80);
            }
            adjust?.Invoke(options);
            var host = await VelmoraServerHost.StartAsync(options);
            log.Info(Label, $"embedded {(coins ? "coin " : "")}backend at {host.BaseUrl}, data in {folder}");
            return new EmbeddedServer(host, devOtp, log);
        }
        catch (Exception e)
        {
            log.Error(Label, $"the embedded backend could not start: {e.Message}");
            Console.Error.WriteLine($"velmora: the embedded backend could not start: {e.Message}");
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _host.StopAsync();
            _log.Info(Label, "embedded backend stopped");
        }
        catch (Exception e)
        {
            _log.Warn(Label, $"stopping the embedded backend failed: {e.Message}");
        }
    }
}
