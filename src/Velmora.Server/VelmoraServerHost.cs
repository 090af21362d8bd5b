using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Velmora.Server.Admin;
using Velmora.Server.Configuration;
using Velmora.Server.Hosting;

namespace Velmora.Server;

/// <summary>The backend running in this process, for the desktop program, the tests and the load command.</summary>
public sealed class VelmoraServerHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private bool stopped;

    private VelmoraServerHost(WebApplication app, Uri baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
        Admin = app.Services.GetRequiredService<ServerAdmin>();
    }

    /// <summary>Where the server listens, always ending in "/".</summary>
    public Uri BaseUrl { get; }

    /// <summary>Administration in-process: credit wallets, set the version, decide withdrawals, edit content.</summary>
    public ServerAdmin Admin { get; }

    /// <summary>The running server's services: tests and the benches reach the game service, the database
    /// and the open connections through them.</summary>
    public IServiceProvider Services => app.Services;

    public static async Task<VelmoraServerHost> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        if (options.DevOtp is not null && !Accounts.Validation.IsOtp(options.DevOtp))
        {
            throw new ArgumentException("The development OTP must be 4 to 8 digits.", nameof(options));
        }
        if (options.StartingCoins is < 0 or > 100_000_000 || options.DailyCoinGrant is < 0 or > 100_000_000)
        {
            throw new ArgumentException("Starting coins and the daily coin grant must be whole numbers from 0 to 100000000.", nameof(options));
        }
        var app = ServerApp.Build(options);
        // Made now rather than at the first OTP, so that a bad OTP key stops the start.
        app.Services.GetRequiredService<Accounts.OtpService>();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmora.Server");
        if (options.DevOtp is not null)
        {
            logger.LogWarning("Development OTP is fixed: every OTP is the configured code. Never use this in production.");
        }
        await app.StartAsync(ct);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server reported no address.");
        var baseUrl = new Uri(address.EndsWith('/') ? address : address + "/");
        logger.LogInformation("Velmora server listening on {BaseUrl}, data in {DataDir}, database {Database}", baseUrl,
            Path.GetFullPath(options.DataDir), app.Services.GetRequiredService<Storage.Database>().Description);
        if (app.Services.GetService<Cluster.SharedRedis>() is { } redis)
        {
            logger.LogInformation("Node {NodeId} shares rooms and limits through Redis at {Redis} (prefix {Prefix})",
                redis.NodeId, redis.Description, redis.Prefix);
        }
        return new VelmoraServerHost(app, baseUrl);
    }

    public async Task StopAsync()
    {
        if (stopped)
        {
            return;
        }
        stopped = true;
        var database = app.Services.GetRequiredService<Storage.Database>();
        await app.StopAsync();
        await app.DisposeAsync();
        database.ClosePooledConnections();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    /// <summary>Cancelled when the host begins to stop: by <see cref="StopAsync"/> or by a stop signal
    /// (SIGTERM, SIGINT), which the host's lifetime takes for its own.</summary>
    public CancellationToken Stopping => app.Lifetime.ApplicationStopping;

    /// <summary>Completes when the host is shutting down (Ctrl+C in the standalone program).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => app.WaitForShutdownAsync(ct);
}
