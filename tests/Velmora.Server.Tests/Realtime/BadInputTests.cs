using System.Text.Json.Nodes;

namespace Velmora.Server.Tests.Realtime;

/// <summary>Malformed events are refused and logged and leave the match as it was; huge ones and floods are dropped.</summary>
public sealed class BadInputTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    private const string Me = "$me";
    private const string Other = "$other";

    /// <summary>Event, its argument as JSON ("$me" stands for the sender's id, "$other" for the opponent's; empty for none), the reason
    /// (or the answer, for an event that ignores its argument).</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "ROLL_DICE_REQUEST", "", "malformed" },
        { "ROLL_DICE_REQUEST", "\"{\\\"playerId\\\":\\\"$me\\\"}\"", "malformed" },
        { "ROLL_DICE_REQUEST", "[1,2]", "malformed" },
        { "ROLL_DICE_REQUEST", "{\"playerId\":7}", "malformed" },
        { "ROLL_DICE_REQUEST", "{\"playerId\":\"$other\"}", "not_your_player" },
        { "ROLL_DICE_REQUEST", "{\"playerId\":\"$me\"}", "not_your_turn" },
        { "PLAYER_FINISHED_MOVING", "{\"diceValue\":6,\"playerId\":\"$me\",\"richedTheDestination\":false}", "not_your_turn" },
        { "get_chat_history", "{\"event\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}", "chat_history" },
        { "MOVE_PLAYER", "{\"pawnNo\":1,\"playerId\":\"$me\"}", "malformed" },
        { "MOVE_PLAYER", "{\"diceValue\":\"6\",\"pawnNo\":1,\"playerId\":\"$me\"}", "malformed" },
        { "MOVE_PLAYER", "{\"diceValue\":6.5,\"pawnNo\":1,\"playerId\":\"$me\"}", "malformed" },
        { "MOVE_PLAYER", "{\"diceValue\":6,\"pawnNo\":{\"a\":{\"b\":[1]}},\"playerId\":\"$me\"}", "malformed" },
        { "MOVE_PLAYER", "{\"diceValue\":6,\"pawnNo\":1,\"playerId\":\"$me\"}", "not_your_turn" },
        { "PLAYER_FINISHED_MOVING", "{\"diceValue\":6,\"playerId\":\"$me\",\"richedTheDestination\":\"yes\"}", "malformed" },
        { "SWITCH_PLAYER", "{\"playerId\":\"$me\"}", "malformed" },
        { "SWITCH_PLAYER", "\"not json\"", "malformed" },
        { "SWITCH_PLAYER", "\"[1]\"", "malformed" },
        { "AVOID_SWITCHING_PLAYER", "{\"playerId\":\"$me\",\"diceValue\":6}", "malformed" },
        { "AVOID_SWITCHING_PLAYER", "\"{\\\"playerId\\\":\\\"$other\\\",\\\"diceValue\\\":6}\"", "not_your_player" },
        { "ON_GAME_STARTED", "{\"playerId\":\"$me\",\"clientSeed\":\"no spaces, please\"}", "malformed" },
        { "ON_PLAYER_WIN", "{\"playerId\":\"$me\"}", "false_win_claim" },
        { "MATCH_MAKING", "{\"playerId\":\"$me\",\"profile\":0,\"playerWallet\":1,\"playerName\":\"x\",\"playersCount\":\"2\",\"roomAmount\":10}", "malformed" },
        { "MATCH_MAKING", "{\"playerId\":\"$me\",\"profile\":0,\"playerWallet\":\"1\",\"playerName\":\"x\",\"playersCount\":2,\"roomAmount\":10}", "malformed" },
        { "createRoom", "null", "malformed" },
        { "joinRoom", "\"{\\\"roomId\\\":5}\"", "malformed" },
        { "EXIT_ROOM", "{\"roomId\":\"ABCDEF\"}", "malformed" },
        { "START_GAME_IN_ROOM", "{\"roomName\":\"ABCDEF\"}", "not_in_room" },
        { "send_sticker", "{\"stickerId\":-1,\"playerId\":\"$me\",\"playerName\":\"x\"}", "unknown_chat_item" },
        { "send_message", "{\"text\":5,\"playerId\":\"$me\",\"playerName\":\"x\"}", "malformed" },
        { "no_such_event", "{}", "unknown_event" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_malformed_event_is_refused_and_logged_and_the_match_does_not_change(string eventName, string json, string reason)
    {
        var a = await server.Player(recharge: 10);
        var b = await server.Player(recharge: 10);
        var t = await Table.Queue(server, [a, b], 10);
        var sender = t.Other; // not the player to throw: nothing it may do changes the board
        var before = await State(sender);
        json = json.Replace(Me, sender.PlayerId).Replace(Other, t.Current.PlayerId);
        if (json.Length == 0)
        {
            await sender.EmitNone(eventName);
        }
        else
        {
            await sender.Socket.EmitAsync(eventName, JsonNode.Parse(json) is { } node ? System.Text.Json.JsonSerializer.Deserialize<System.Text.Json.JsonElement>(node.ToJsonString()) : null!);
        }
        if (reason == "chat_history")
        {
            // An argument the event does not take is ignored.
            await sender.Next("chat_history");
        }
        else
        {
            var refused = await sender.NextPayload("REQUEST_REFUSED");
            Assert.Equal((eventName, reason), ((string)refused["event"]!, (string)refused["reason"]!));
            Assert.False(string.IsNullOrEmpty((string?)refused["message"]));
            Assert.Contains($"Refused {eventName} from {sender.PlayerId}: {reason}", server.ServerLog());
        }
        Assert.Equal(before, await State(sender));
        // The connection still works: the player to throw still may.
        await t.Roll(3);
    }

    private static async Task<string> State(GameClient c)
    {
        await c.Emit("MATCH_MAKING", new { playerId = c.PlayerId, profile = 0, playerWallet = 0, playerName = "x", playersCount = 2, roomAmount = 10 });
        return (await c.NextPayload("MATCH_STATE")).ToJsonString();
    }

    [Fact]
    public async Task An_event_nested_too_deeply_to_read_is_refused_as_malformed_and_the_connection_goes_on()
    {
        var a = await server.Player(recharge: 10);
        var b = await server.Player(recharge: 10);
        var t = await Table.Queue(server, [a, b], 10);
        var sender = t.Other;
        sender.Socket.JsonSerializer = new SocketIOClient.JsonSerializer.SystemTextJsonSerializer
        {
            OptionsProvider = () => new System.Text.Json.JsonSerializerOptions { MaxDepth = 256 },
        };
        object deep = 1;
        for (var i = 0; i < 100; i++)
        {
            deep = new[] { deep };
        }

        await sender.Socket.EmitAsync("ROLL_DICE_REQUEST", deep);

        var refused = await sender.NextPayload("REQUEST_REFUSED");
        Assert.Equal(("ROLL_DICE_REQUEST", "malformed"), ((string)refused["event"]!, (string)refused["reason"]!));
        Assert.Contains($"Refused ROLL_DICE_REQUEST from {sender.PlayerId}: malformed, data nested deeper than 64 levels", server.ServerLog());
        await t.Roll(3);
    }

    [Fact]
    public async Task An_event_larger_than_16_KiB_is_dropped_and_logged()
    {
        var a = await server.Player(recharge: 10);
        var b = await server.Player(recharge: 10);
        var t = await Table.Queue(server, [a, b], 10);
        await a.Emit("send_message", new { text = new string('x', 17 * 1024), playerId = a.PlayerId, playerName = "x" });
        await a.Sync();
        Assert.Empty(a.Pending("new_chat_message"));
        Assert.DoesNotContain(a.Pending("REQUEST_REFUSED"), r => (string?)r.Payload["event"] == "send_message");
        Assert.Contains($"Dropped an event of", server.ServerLog());
        await a.Emit("send_message", new { text = new string('y', 100), playerId = a.PlayerId, playerName = "x" });
        await a.NextPayload("new_chat_message");
        Assert.Equal(2, t.Seats.Count);
    }
}
