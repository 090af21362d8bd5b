using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.SocketIO.EngineIO;

namespace Velmora.SocketIO.Hosting;

/// <summary>Registers and maps Socket.IO (and raw Engine.IO) servers in an ASP.NET Core application.</summary>
public static class SocketIOEndpoints
{
    /// <summary>
    /// Registers a singleton <see cref="SocketIOServer"/> with these options; its logger and <see cref="TimeProvider"/>
    /// come from the container when registered there.
    /// </summary>
    public static IServiceCollection AddSocketIO(this IServiceCollection services, Action<SocketIOOptions>? configure = null)
    {
        var options = new SocketIOOptions();
        configure?.Invoke(options);
        services.TryAddSingleton(sp => new SocketIOServer(options,
            sp.GetService<ILoggerFactory>()?.CreateLogger("Velmora.SocketIO"),
            sp.GetService<TimeProvider>()));
        return services;
    }

    /// <summary>
    /// Maps the registered <see cref="SocketIOServer"/> at <paramref name="path"/> (e.g. "/socket.io"), after letting
    /// <paramref name="configure"/> set up its namespaces.
    /// </summary>
    public static SocketIOServer MapSocketIO(this IEndpointRouteBuilder endpoints, string path, Action<SocketIOServer>? configure = null)
    {
        var server = endpoints.ServiceProvider.GetRequiredService<SocketIOServer>();
        configure?.Invoke(server);
        endpoints.MapSocketIO(path, server);
        return server;
    }

    /// <summary>Maps a server built by hand at <paramref name="path"/>.</summary>
    public static IEndpointConventionBuilder MapSocketIO(this IEndpointRouteBuilder endpoints, string path, SocketIOServer server) =>
        MapPath(endpoints, path, server.Engine);

    /// <summary>Maps a raw Engine.IO server at <paramref name="path"/> (e.g. "/engine.io").</summary>
    public static IEndpointConventionBuilder MapEngineIO(this IEndpointRouteBuilder endpoints, string path, EngineIOServer server) =>
        MapPath(endpoints, path, server);

    private static IEndpointConventionBuilder MapPath(IEndpointRouteBuilder endpoints, string path, EngineIOServer server)
    {
        // Open sessions would hold the host's stop for its whole shutdown time-out: they are closed as the stop begins.
        endpoints.ServiceProvider.GetService<IHostApplicationLifetime>()?.ApplicationStopping.Register(server.CloseAll);
        Microsoft.AspNetCore.Http.RequestDelegate handler = server.HandleAsync;
        var trimmed = "/" + path.Trim('/');
        var group = endpoints.MapGroup(trimmed);
        group.Map("/", handler);
        group.Map("/{**rest}", handler);
        return group;
    }
}
