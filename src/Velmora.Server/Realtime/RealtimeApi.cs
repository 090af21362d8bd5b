using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Server.Security;
using Velmora.SocketIO;
using Velmora.SocketIO.Hosting;

namespace Velmora.Server.Realtime;

/// <summary>The running match the caller has a seat in (null when none).</summary>
public sealed record RunningMatchResponse(string? MatchId);

/// <summary>Puts the game service on Socket.IO at /socket.io: connection auth, events in, events out.</summary>
public static class RealtimeApi
{
    private const string IdentityKey = "velmora.identity";

    /// <param name="services">The application's services.</param>
    /// <param name="redis">With several nodes, the Redis they share: room broadcasts then reach the members
    /// on every node.</param>
    public static IServiceCollection AddRealtime(this IServiceCollection services, Cluster.SharedRedis? redis = null)
    {
        services.AddSingleton<MatchHub>();
        var socketOptions = new SocketIOOptions();
        if (redis is not null)
        {
            socketOptions.AdapterFactory = Velmora.SocketIO.Redis.RedisAdapter.Factory(redis.Connection, redis.Prefix);
            // Nodes stand behind a load balancer, which keeps a polling session on its node by this cookie.
            socketOptions.Cookie = "io";
        }
        // Heartbeats and handshake timeouts measure the network, so they run on the machine's clock like the
        // flood bucket, not on the server's clock for turns, sessions and dates: a test that moves that clock
        // by minutes must not time out connections whose pongs are simply still on their way.
        services.AddSingleton(sp => new SocketIOServer(socketOptions,
            sp.GetService<ILoggerFactory>()?.CreateLogger("Velmora.SocketIO"), TimeProvider.System));
        return services;
    }

    public static IEndpointRouteBuilder MapRealtime(this IEndpointRouteBuilder app)
    {
        var hub = app.ServiceProvider.GetRequiredService<MatchHub>();
        if (app.ServiceProvider.GetService<Cluster.SharedLimits>() is { } sharedLimits)
        {
            hub.ShareLimits(sharedLimits);
        }
        app.MapGet("/api/player/match", RunningMatch).RequireSession();
        app.MapSocketIO("/socket.io", server =>
        {
            // Every socket is in the room named by its id, on every node through the adapter.
            hub.UseSocketRoute((socketId, name, args) => server.Main.To(socketId).Emit(name, args));
            // As the host stops, before the mapping closes every session.
            server.Engine.Closing += () => hub.Stopping(TimeSpan.FromSeconds(1));
            server.Main.Use((socket, _) =>
            {
                var identity = hub.Authenticate(socket.Handshake.Query.GetValueOrDefault("token"),
                    Text(socket.Handshake.Auth, "playerId"), Text(socket.Handshake.Auth, "sessionToken"));
                if (identity is null)
                {
                    if (hub.Drops.First("refused", "game connections", socket.Handshake.RemoteAddress?.ToString() ?? "an unknown address", "unauthorized"))
                    {
                        server.Logger.LogWarning("Refused a game connection from {Address}: unauthorized", socket.Handshake.RemoteAddress);
                    }
                    return ValueTask.FromResult<SocketIOConnectError?>(new SocketIOConnectError("unauthorized"));
                }
                socket.Data[IdentityKey] = identity;
                return ValueTask.FromResult<SocketIOConnectError?>(null);
            });
            server.Main.OnConnection(socket =>
            {
                var connection = new SocketConnection(socket, hub);
                socket.Disconnected += (_, _) => hub.Disconnected(connection);
                socket.OnAny(e => Receive(hub, connection, e));
                socket.OnUnreadable(u => hub.Receive(connection, u.Name, [], u.Name.Length, u.Reason));
                hub.Connected(connection, (Identity)socket.Data[IdentityKey]!);
                if (!socket.Connected)
                {
                    hub.Disconnected(connection);
                }
            });
        });
        return app;
    }

    /// <summary>Whether the caller has a seat in a running match: a program that starts again returns to it.</summary>
    public static async Task<IResult> RunningMatch(HttpContext context, MatchHub hub) =>
        Results.Json(new RunningMatchResponse(await hub.RunningMatchOf(SessionMiddleware.CallerOf(context).PlayerId)));

    private static string? Text(JsonElement auth, string key) =>
        auth.ValueKind == JsonValueKind.Object && auth.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static void Receive(MatchHub hub, SocketConnection connection, SocketIOEvent e)
    {
        var size = e.Name.Length + e.Attachments.Sum(a => a.Length);
        foreach (var arg in e.Args)
        {
            size += arg.GetRawText().Length;
        }
        JsonNode?[] args = [];
        if (size <= hub.Options.MaxEventBytes)
        {
            try
            {
                args = e.Args.Select(a => a.ValueKind == JsonValueKind.Null ? null : JsonNode.Parse(a.GetRawText())).ToArray();
            }
            catch (JsonException)
            {
                // Nested past the parser's depth: handled as an event without a usable payload, so it is refused.
            }
        }
        hub.Receive(connection, e.Name, args, size);
    }

    private sealed class SocketConnection(SocketIOSocket socket, MatchHub hub) : IPlayerConnection
    {
        public string Id => socket.Id;

        public void Emit(string eventName, params JsonNode?[] args)
        {
            var copy = args.Cast<object?>().ToArray();
            hub.Send(() =>
            {
                if (socket.Connected)
                {
                    socket.Emit(eventName, copy);
                }
            });
        }

        public void Disconnect() => hub.Send(() => socket.Disconnect());
    }
}
