using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Velmora.Client.Tests.Auth;

/// <summary>A small loopback HTTP server that answers every request with one fixed status and
/// body, for the answers the reference server does not give (a 500, for example).</summary>
public sealed class StatusServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private StatusServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The server's address, ending in "/".</summary>
    public string BaseUrl { get; }
    public List<string> Paths { get; } = new();

    public static async Task<StatusServer> StartAsync(int status, string body = "")
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        StatusServer? self = null;
        app.Run(async ctx =>
        {
            lock (self!.Paths) self.Paths.Add(ctx.Request.Path.Value ?? "");
            ctx.Response.StatusCode = status;
            if (body.Length > 0)
            {
                ctx.Response.ContentType = "application/json";
                await ctx.Response.WriteAsync(body);
            }
        });
        await app.StartAsync();
        var address = app.Urls.First();
        self = new StatusServer(app, address.TrimEnd('/') + "/");
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
