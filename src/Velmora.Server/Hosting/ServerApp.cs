/*
 * Turns a ServerOptions into a WebApplication that its caller still has to run. Build prepares the
 * data folder and Kestrel, lets AddLogging and AddServices fill the container, and attaches
 * middleware and routes only after builder.Build(). AddServices does more than register: it
 * initializes and seeds the database and connects to Redis on the spot, so a failure there comes
 * out of Build as an exception.
 */
using Velmora.Server.Accounts;
using Velmora.Server.Admin;
using Velmora.Server.Cashier;
using Velmora.Server.Cluster;
using Velmora.Server.Coins;
using Velmora.Server.Configuration;
using Velmora.Server.Content;
using Velmora.Server.DailyTasks;
using Velmora.Server.History;
using Velmora.Server.Logging;
using Velmora.Server.Money;
using Velmora.Server.Realtime;
using Velmora.Server.Referrals;
using Velmora.Server.Security;
using Velmora.Server.Sms;
using Velmora.Server.Storage;
using Velmora.Server.Tournaments;
using Velmora.Server.Web;

namespace Velmora.Server.Hosting;

/// <summary>Builds the web application: services, logging, the middleware order and every area's endpoints.</summary>
public static class ServerApp
{
    /// <summary>
    /// 65,536 bytes. Kestrel refuses a longer body, which also bounds the in-memory copy
    /// UseUnstorableBodyGuard makes of a JSON body.
    /// </summary>
    private const long MaxBodyBytes = 64 * 1024;

    public static WebApplication Build(ServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.DataDir))
        {
            throw new ArgumentException("ServerOptions.DataDir must name a folder.", nameof(options));
        }
        OwnerOnlyFiles.PrepareFolder(options.DataDir);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ServerApp).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
        });

        AddLogging(builder, options);
        AddServices(builder.Services, options);

        // A request that fails parameter binding throws instead of getting a bare 400, so the
        // failure travels up through UseErrorReplies.
        builder.Services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);

        var app = builder.Build();
        // Middleware runs in the order added, so this one wraps those below and their exceptions
        // pass through it.
        app.UseErrorReplies();
        app.UseDoubleSlashRewrite();
        app.UseUnstorableAddressGuard();
        // Called explicitly because WebApplication would otherwise put routing at the front of the
        // pipeline, choosing the endpoint before the path rewrite and the address guard had run.
        app.UseRouting();
        app.UseMiddleware<EditionMiddleware>();
        app.UseMiddleware<SessionMiddleware>();
        app.UseMiddleware<AdminTokenMiddleware>();
        // After the session and admin checks, so that a stranger's body is not read even here.
        app.UseUnstorableBodyGuard();

        MapEndpoints(app, options);
        // The sweep is not registered as a hosted service, so it is started by hand, before the
        // caller runs the app.
        app.Services.GetRequiredService<MatchHistorySweep>().Start();
        return app;
    }

    /// <summary>The log: server.log in the data folder, and the console (standard error) when asked for.</summary>
    private static void AddLogging(WebApplicationBuilder builder, ServerOptions options)
    {
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        // The longest matching category prefix wins: an Information line from Microsoft.AspNetCore
        // is dropped, while one from Microsoft.Hosting.Lifetime passes by the next filter.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        if (options.LogToConsole)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            // With the threshold at the lowest level, console lines go to standard error and leave
            // standard output free.
            builder.Services.Configure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(o =>
                o.LogToStandardErrorThreshold = LogLevel.Trace);
        }
        // Registered through the container so that it is disposed (and the file closed) with the host.
        builder.Services.AddSingleton<ILoggerProvider>(_ => new FileLoggerProvider(Path.Combine(options.DataDir, "server.log"), options.Clock,
            options.LogMaxBytes, options.LogFiles));
    }

    /// <summary>Every area's endpoints; the administration ones only with an admin token.</summary>
    private static void MapEndpoints(WebApplication app, ServerOptions options)
    {
        app.MapAccountApi();
        app.MapWalletApi();
        app.MapPaymentApi();
        app.MapWithdrawalApi();
        app.MapContentApi();
        app.MapTableData();
        app.MapTournamentApi();
        app.MapDailyTaskApi();
        app.MapReferralApi();
        app.MapCoinApi();
        app.MapMatchHistoryApi();
        if (options.AdminToken is { Length: > 0 } token)
        {
            app.MapAdminApi(token);
        }
        app.MapRealtime();
    }

    /// <summary>
    /// The container disposes what it makes by type or factory, but not the ready instances passed
    /// to AddSingleton here.
    /// </summary>
    private static void AddServices(IServiceCollection services, ServerOptions options)
    {
        var database = new Database(options.DataDir, options.Database);
        database.Initialize();
        Seed.ApplyOnce(database, options.Clock);
        // Ledger.Read throws for a player without a coin balance row, so this runs before any
        // request can touch coins.
        if (options.Coins)
        {
            CoinWallets.OpenAll(database, options.StartingCoins, options.Clock);
        }

        services.AddSingleton(options);
        services.AddSingleton(options.Clock);
        services.AddSingleton(database);
        // Stays null without a Redis address; that null then selects the in-process rate limiter
        // and is handed on to AddRealtime.
        SharedRedis? redis = null;
        if (options.Redis is { } redisAddress)
        {
            // Connected now, so that an unreachable Redis stops the start instead of the first request.
            // Made by a factory so that the container disposes it with the host.
            redis = SharedRedis.Connect(redisAddress, options.RedisPrefix, options.NodeId);
            var connected = redis;
            services.AddSingleton(_ => connected);
            services.AddSingleton(sp => sp.GetRequiredService<SharedRedis>().Connection);
        }
        services.AddSingleton(new PasswordHasher(options.PasswordIterations));
        if (redis is null)
        {
            services.AddSingleton<IRateLimiter>(_ => new RateLimiter(options.Clock));
        }
        else
        {
            services.AddSingleton<IRateLimiter, SharedRateLimiter>();
            services.AddSingleton<SharedLimits>();
        }
        services.AddSingleton<Limits>();
        services.AddSingleton<Sessions>();
        // Forwards to the Sessions singleton; registering the type again would create a second
        // instance with its own state.
        services.AddSingleton<ISessionCheck>(sp => sp.GetRequiredService<Sessions>());
        services.AddSingleton<SessionEnds>();
        services.AddSingleton<DevSmsSender>();
        services.AddSingleton(sp => options.SmsSender ?? sp.GetRequiredService<DevSmsSender>());
        services.AddSingleton<OtpService>();
        services.AddSingleton<Payments>();
        services.AddSingleton<Withdrawals>();
        services.AddSingleton(new DailyTaskBook(options.Clock, options.PlayCurrency()));
        // Made here rather than by the container because ServerAdmin, constructed below, must
        // share the same closer and change object that injected services receive.
        var closer = new TournamentCloser(database, options.Clock, options.PlayCurrency(), options.Realtime.CommissionPercent);
        var tournamentChanges = new TournamentChanges();
        services.AddSingleton(closer);
        services.AddSingleton(tournamentChanges);
        services.AddSingleton<TournamentSchedule>();
        // Hosts the singleton registered above, so the schedule the host starts and stops is the
        // one other services get injected.
        services.AddHostedService(sp => sp.GetRequiredService<TournamentSchedule>());
        services.AddSingleton(new ServerAdmin(database, options.Clock, options.PlayCurrency(), closer, tournamentChanges));
        services.AddSingleton(sp => new MatchHistorySweep(database, options.Clock, options.MatchRetentionDays,
            sp.GetRequiredService<ILogger<MatchHistorySweep>>()));
        services.AddRealtime(redis);
    }
}
