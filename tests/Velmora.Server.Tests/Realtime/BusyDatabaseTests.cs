using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Realtime;
using Velmora.Server.Storage;

namespace Velmora.Server.Tests.Realtime;

/// <summary>
/// While another write holds the database (a wallet operation, say), a match that starts or ends waits for its
/// transaction without holding up anyone else who calls the game service: socket events and timers never
/// park a thread on it, so a burst of them cannot starve the thread pool that the waiting writes need.
/// </summary>
public sealed class BusyDatabaseTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_match_write_waiting_for_the_database_holds_no_caller_of_the_game_service(bool matchStarts)
    {
        var a = await server.Player(recharge: 20);
        var b = await server.Player(recharge: 20);
        var bystander = await server.Register();
        var hub = server.Host.Services.GetRequiredService<MatchHub>();
        var database = server.Host.Services.GetRequiredService<Database>();
        var probe = new ProbeConnection();
        try
        {
            var table = matchStarts ? null : await Table.Queue(server, [a, b], 10);
            using var release = new ManualResetEventSlim();
            var holding = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var holder = Task.Run(() => database.WriteAsync((_, _) =>
            {
                holding.SetResult();
                release.Wait(GameClient.Cap * 3);
                return 0;
            }));
            await holding.Task;
            if (matchStarts)
            {
                foreach (var c in new[] { a, b })
                {
                    await c.Emit("MATCH_MAKING", new
                    {
                        playerId = c.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 2, roomAmount = 10,
                    });
                    await server.WaitForLog($"Player {c.PlayerId} queued for");
                }
            }
            else
            {
                await a.EmitNone("LEAVE_MATCH");
                await server.WaitForLog($"{a.PlayerId} is out (left)");
            }
            // The game service's work now waits for its transaction; another player's connection and event return at once.
            var calls = Task.Run(() =>
            {
                hub.Connected(probe, new Identity(bystander.RecordId, bystander.PlayerId, "Bystander", 0));
                hub.Receive(probe, Events.GetChatHistory, [], 16);
            });
            var returned = await Task.WhenAny(calls, Task.Delay(GameClient.Cap)) == calls;
            release.Set();
            await holder;
            Assert.True(returned, "A call into the game service waited for the database.");

            // Once the database is free everything happens, in order and once.
            await probe.Received(Events.RequestRefused); // the bystander is in no match
            if (matchStarts)
            {
                table = await Table.Started(server, [a, b]);
                Assert.Equal((10m, 0m), await server.Wallet(a.Session!));
                Assert.Equal((10m, 0m), await server.Wallet(b.Session!));
            }
            else
            {
                var win = await b.NextPayload("ON_PLAYER_WIN");
                Assert.Equal((b.PlayerId, 18m), ((string)win["playerId"]!, (decimal)win["prize"]!));
                Assert.Equal((10m, 18m), await server.Wallet(b.Session!));
                Assert.Equal((10m, 0m), await server.Wallet(a.Session!));
            }
            Assert.NotNull(table);
            Assert.Empty(server.Host.Admin.CheckLedger());
        }
        finally
        {
            hub.Disconnected(probe);
            await a.DisposeAsync();
            await b.DisposeAsync();
        }
    }

    /// <summary>A connection held by the test itself, to call the game service directly from a thread of its choosing.</summary>
    private sealed class ProbeConnection : IPlayerConnection
    {
        private readonly ConcurrentDictionary<string, TaskCompletionSource> seen = new();

        public string Id => "probe";

        public void Emit(string eventName, params JsonNode?[] args) => Seen(eventName).TrySetResult();

        public void Disconnect()
        {
        }

        public async Task Received(string eventName)
        {
            var task = Seen(eventName).Task;
            Assert.True(await Task.WhenAny(task, Task.Delay(GameClient.Cap)) == task, "The probe never received " + eventName);
        }

        private TaskCompletionSource Seen(string eventName) =>
            seen.GetOrAdd(eventName, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
    }
}
