using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Velmora.SocketIO.Hosting;
using Velmora.TestSupport;

namespace Velmora.SocketIO.Redis.Tests;

/// <summary>
/// One Socket.IO server process as a node: Kestrel on 127.0.0.1 with a free port, its own Redis connection
/// and the Redis adapter under a prefix that the test's nodes share. Clients say "join" (ack: their socket
/// id) and "send" (room or "" for all, except-list, arguments, optional binary), and the node broadcasts.
/// Like the real server with Redis, it sets the "io" cookie that the load balancer keeps sessions by.
/// </summary>
public sealed class RedisNode : IAsyncDisposable
{
    private readonly LoopbackServer host;

    private RedisNode(LoopbackServer host, SocketIOServer server, ConnectionMultiplexer redis, ListLogger logs)
    {
        this.host = host;
        Server = server;
        Redis = redis;
        Url = host.Url;
        Logs = logs;
    }

    public SocketIOServer Server { get; }

    public ConnectionMultiplexer Redis { get; }

    public Uri Url { get; }

    public ListLogger Logs { get; }

    public RedisAdapter Adapter => (RedisAdapter)Server.Main.Adapter;

    public static async Task<RedisNode> StartAsync(string redisAddress, string prefix)
    {
        var logs = new ListLogger(LogLevel.Trace);
        var redis = await ConnectionMultiplexer.ConnectAsync(redisAddress);
        var server = new SocketIOServer(new SocketIOOptions { AdapterFactory = RedisAdapter.Factory(redis, prefix), Cookie = "io" }, logs);
        var app = LoopbackServer.Builder().Build();
        app.MapSocketIO("/socket.io", server);
        // What the load balancer's health check asks the real server for.
        app.MapGet("/api/admin/game-version", () => "{}");
        server.Main.OnConnection(socket =>
        {
            socket.On("join", e =>
            {
                socket.Join(e.Args[0].GetString()!);
                e.Ack?.Send(socket.Id);
            });
            socket.On("send", e =>
            {
                // ["room" or "", ["except", ...], payload, withBinary]
                var room = e.Args[0].GetString()!;
                var except = e.Args[1].EnumerateArray().Select(x => x.GetString()!).ToArray();
                var payload = e.Args[2].Clone();
                object?[] args = e.Args[3].GetBoolean() ? [payload, new byte[] { 0, 1, 2, 250, 255 }] : [payload];
                var broadcast = room.Length > 0 ? server.Main.To(room) : null;
                foreach (var x in except)
                {
                    broadcast = broadcast is null ? server.Main.Except(x) : broadcast.Except(x);
                }
                if (broadcast is null)
                {
                    server.Main.Emit("said", args);
                }
                else
                {
                    broadcast.Emit("said", args);
                }
                e.Ack?.Send();
            });
        });
        return new RedisNode(await LoopbackServer.StartAsync(app), server, redis, logs);
    }

    public async ValueTask DisposeAsync()
    {
        Server.Engine.CloseAll();
        await host.DisposeAsync();
        Adapter.Dispose();
        await Redis.DisposeAsync();
    }
}
