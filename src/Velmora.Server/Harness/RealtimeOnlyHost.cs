using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Velmora.Server.Harness;

/// <summary>
/// A web application that serves only realtime endpoints (no database, no REST), for the protocol conformance and
/// bench modes. It prints "listening on URL" once started, so that a driving process can use port 0.
/// </summary>
internal static class RealtimeOnlyHost
{
    /// <param name="inlineScheduling">
    /// Run request code on the socket threads instead of handing it to the thread pool: fewer thread switches for
    /// many small messages, at the price that a handler which blocks stalls other connections of its thread.
    /// </param>
    /// <param name="direct">When given, WebSocket connections to these routes are served before the HTTP layer.</param>
    public static WebApplication Build(string urls, LogLevel level, bool inlineScheduling = false, Velmora.SocketIO.Harness.DirectWebSocketRoutes? direct = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(RealtimeOnlyHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            if (direct is not null)
            {
                k.ConfigureEndpointDefaults(l => Velmora.SocketIO.Harness.DirectWebSockets.UseDirectWebSockets(l, direct));
            }
        });
        if (inlineScheduling)
        {
            builder.WebHost.UseSockets(o => o.UnsafePreferInlineScheduling = true);
        }
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(level);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // Per-request hosting diagnostics would keep an activity and a log scope alive for each WebSocket's whole life.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Services.Configure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(o =>
            o.LogToStandardErrorThreshold = LogLevel.Trace);
        return builder.Build();
    }

    public static async Task<int> RunAsync(WebApplication app)
    {
        try
        {
            await app.StartAsync();
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("Could not listen: " + e.Message);
            return 1;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        Console.Out.WriteLine("listening on " + address);
        Console.Out.Flush();
        await app.WaitForShutdownAsync();
        return 0;
    }
}
