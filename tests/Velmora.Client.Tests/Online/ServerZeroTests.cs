/*
 * Runs a real client against a scripted server over a socket, to see what happens when a roll of 0
 * arrives. The test connects, starts a match and sends the roll as raw messages, running client
 * frames in between until each effect is visible. Each wait depends on the one before it, so the
 * order of the steps must be kept.
 */
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Tests.Realtime;

namespace Velmora.Client.Tests.Online;

/// <summary>A game server of the test's own that throws 0, which the reference server never does.</summary>
public sealed class ServerZeroTests
{
    private static readonly TimeSpan Cap = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Runs frames on the test's own thread until the condition holds, because the client advances
    /// only when Frame is called. The short sleep gives the socket time to deliver; after 30
    /// seconds the test fails with the last 30 log lines.
    /// </summary>
    private static void Until(Func<bool> condition, OnlineClient client)
    {
        var deadline = DateTime.UtcNow + Cap;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out; log:\n" + string.Join("\n", client.Host.Game.Log.Recent().TakeLast(30)));
            client.Frame();
            Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_zero_shows_a_face_the_client_draws_and_moves_nothing(bool localThrows)
    {
        await using var server = await ScriptedServer.StartAsync();
        var me = new RealtimePlayer("me-1", "Asha", 2, 50, "token");
        using var client = new OnlineClient(server.Url, me, PawnType.red, 2) { Taps = false };
        bool connected = false;
        client.Client.Socket.ConnectToServer(() => connected = true);
        Until(() => connected, client);
        string first = localThrows ? "me-1" : "bot-2";
        // Three dollar signs make single braces plain JSON, and only triple braces insert a value.
        server.EmitRaw("START_GAME", $$$"""{"currentPlayerId":"{{{first}}}","nextPlayerId":"x","allPlayersId":["me-1","bot-2"],"allProfiles":{"me-1":2,"bot-2":5},"playerNames":{"me-1":"Asha","bot-2":"Bot Ravi"},"playerWallets":{"me-1":"50","bot-2":"0"}}""");
        Until(() => client.Board is { IsStarted: true }, client);
        var board = client.Board!;
        int seat = localThrows ? 0 : 2;
        server.EmitRaw("DICE_ROLLED", $$$"""{"diceValue":0,"playerId":"{{{first}}}","nextPlayerId":"{{{(localThrows ? "bot-2" : "me-1")}}}","dieIndex":0}""");
        // The start of the roll is awaited first; waiting only for its end would succeed at once,
        // before the message had arrived.
        Until(() => board.Dice[seat]!.IsRolling, client);
        Until(() => !board.Dice[seat]!.IsRolling, client);
        Assert.InRange(board.Dice[seat]!.Value, 1, 6);
        Assert.False(client.Events!.SeenDice.ContainsKey(0));
        if (localThrows)
        {
            // The local move value stays 0: nothing can move, and the turn is handed on.
            Assert.Equal(0, board.CurrentDiceValue);
            Until(() => server.Events("SWITCH_PLAYER").Count == 1, client);
        }
        else
        {
            // The roll names the local player as next, so the turn comes over without this client
            // sending a switch.
            Assert.Empty(server.Events("SWITCH_PLAYER"));
            Assert.True(board.CanRollDice);
        }
        Assert.Empty(server.Events("MOVE_PLAYER"));
    }
}
