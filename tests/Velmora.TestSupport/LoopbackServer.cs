using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Velmora.TestSupport;

/// <summary>
/// The test servers' one set-up: a web application on 127.0.0.1 with a free port, logging only where a test asks,
/// started before its address is read and stopped on dispose. The test maps its own endpoints between
/// <see cref="Builder"/> and <see cref="StartAsync"/>.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private LoopbackServer(WebApplication app, Uri url)
    {
        App = app;
        Url = url;
    }

    public WebApplication App { get; }

    /// <summary>The server's address, ending in "/".</summary>
    public Uri Url { get; }

    /// <summary>The address without the final "/" (for clients that add the path themselves).</summary>
    public string Base => Url.ToString().TrimEnd('/');

    /// <summary>A slim web application builder listening on 127.0.0.1, port 0, with no log providers but <paramref name="logs"/>.</summary>
    /// <param name="logs">Where the server's log goes (nowhere when not given).</param>
    /// <param name="level">The lowest level that reaches <paramref name="logs"/>.</param>
    public static WebApplicationBuilder Builder(ILoggerProvider? logs = null, LogLevel level = LogLevel.Information)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        if (logs is not null)
        {
            builder.Logging.SetMinimumLevel(level);
            builder.Logging.AddProvider(logs);
        }
        return builder;
    }

    /// <summary>Starts the application and reads the port it got.</summary>
    public static async Task<LoopbackServer> StartAsync(WebApplication app)
    {
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackServer(app, new Uri(address.TrimEnd('/') + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
