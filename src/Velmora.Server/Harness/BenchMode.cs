using System.Text.Json;
using Velmora.Server.Cli;
using Velmora.SocketIO;
using Velmora.SocketIO.Harness;
using Velmora.SocketIO.Hosting;

namespace Velmora.Server.Harness;

/// <summary>
/// The load-test server (<c>--bench</c>): "join" puts the socket in the room its argument names; "roll"
/// <c>{room, playerId, t}</c> is answered to the whole room with "rolled" <c>{playerId, diceValue, t}</c>.
/// Nothing else is served. With <c>--redis HOST:PORT</c> (and <c>--redis-prefix</c>) rooms span every bench
/// server on that Redis server.
/// </summary>
public static class BenchMode
{
    public static Task<int> RunAsync(CommandLine cl)
    {
        var direct = cl.Option("direct-websockets") == "false" ? null : new DirectWebSocketRoutes();
        var app = RealtimeOnlyHost.Build(cl.Option("urls") ?? "http://127.0.0.1:3100", LogLevel.Warning,
            inlineScheduling: cl.Option("inline-scheduling") == "true", direct);
        var socketOptions = new SocketIOOptions();
        if (cl.Option("redis") is { } redisAddress)
        {
            // Several bench servers sharing one Redis server: a room's "rolled" reaches its members on all of them.
            var redis = Cluster.SharedRedis.Connect(redisAddress, cl.Option("redis-prefix") ?? "velmora-bench:", "bench-" + Environment.ProcessId);
            socketOptions.AdapterFactory = Velmora.SocketIO.Redis.RedisAdapter.Factory(redis.Connection, redis.Prefix);
        }
        var server = new SocketIOServer(socketOptions, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmora.SocketIO"));
        direct?.Add("/socket.io", server.Engine);
        Map(app, server);
        return RealtimeOnlyHost.RunAsync(app);
    }

    public static void Map(IEndpointRouteBuilder endpoints, SocketIOServer server)
    {
        var nsp = server.Main;
        nsp.OnConnection(socket =>
        {
            socket.On("join", e =>
            {
                if (e.Args.Count > 0 && e.Args[0].ValueKind == JsonValueKind.String)
                {
                    socket.Join(e.Args[0].GetString()!);
                }
            });
            socket.On("roll", e =>
            {
                if (e.Args.Count == 0 || e.Args[0].ValueKind != JsonValueKind.Object
                    || !e.Args[0].TryGetProperty("room", out var room) || room.ValueKind != JsonValueKind.String)
                {
                    return;
                }
                var roll = e.Args[0];
                nsp.To(room.GetString()!).Emit("rolled", new Rolled(
                    roll.TryGetProperty("playerId", out var player) ? player : default,
                    Random.Shared.Next(1, 7),
                    roll.TryGetProperty("t", out var t) ? t : default));
            });
        });
        endpoints.MapSocketIO("/socket.io", server);
    }

    private sealed record Rolled(JsonElement PlayerId, int DiceValue, JsonElement T);
}
