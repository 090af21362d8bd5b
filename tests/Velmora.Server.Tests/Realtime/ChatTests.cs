/*
 * Drives the chat of a two-player match through real client connections and checks what each side
 * receives. Match seats the two players, and Line builds a typed message that carries a false
 * sender name. The first test follows one match from the catalogue sent at the start to a refusal
 * after leaving; the second moves the server's clock by hand to get past the message limit and
 * fill the history. Answers are read in the order they arrive, so the order of the sends matters.
 */
using System.Text.Json.Nodes;

namespace Velmora.Server.Tests.Realtime;

/// <summary>Chat in a match: phrases, stickers and typed lines to everyone, the catalogue, the history and the limits.</summary>
public sealed class ChatTests(PatientServer server) : IClassFixture<PatientServer>
{
    /// <summary>
    /// Each player is given exactly the stake of 10, enough for one match.
    /// </summary>
    private async Task<Table> Match()
    {
        var a = await server.Player(recharge: 10);
        var b = await server.Player(recharge: 10);
        return await Table.Queue(server, [a, b], 10);
    }

    /// <summary>
    /// The false name would show up in the output if the server echoed it instead of using the one
    /// it has recorded.
    /// </summary>
    private static object Line(GameClient c, string text) => new { text, playerId = c.PlayerId, playerName = "forged name" };

    [Fact]
    public async Task Phrases_stickers_and_lines_reach_everyone_with_the_senders_recorded_name()
    {
        var t = await Match();
        var (a, b) = (t.Seats[0]!, t.Seats[1]!);
        var assets = await a.NextPayload("chat_assets");
        Assert.Equal(["messages", "stickers"], TestServer.Keys(assets));
        Assert.Equal(["id", "text"], TestServer.Keys(assets["messages"]![0]!));
        Assert.Equal(["id", "name", "emoji"], TestServer.Keys(assets["stickers"]![0]!));
        Assert.Equal((string)t.Start["playerNames"]![b.PlayerId]!, (string)(await a.NextPayload("player_joined_chat"))["playerName"]!);

        await a.Emit("send_predefined", new { messageId = 1, playerId = a.PlayerId, playerName = "forged name" });
        await a.Emit("send_sticker", new { stickerId = 4, playerId = a.PlayerId, playerName = "forged name" });
        // The direction mark U+202E, the bell character and the outer spaces must all go, which
        // leaves "hello there" with its single inner space.
        await a.Emit("send_message", Line(a, "  hello\u202E there\u0007  "));
        // The sender gets its own messages back too, and both players see the three in the order
        // they were sent.
        foreach (var c in new[] { a, b })
        {
            var phrase = await c.NextPayload("new_chat_message");
            Assert.Equal(["type", "id", "playerId", "playerName", "content", "timestamp"], TestServer.Keys(phrase));
            Assert.Equal(("predefined", "Good luck!"), ((string)phrase["type"]!, (string)phrase["content"]!));
            Assert.Equal((string)t.Start["playerNames"]![a.PlayerId]!, (string)phrase["playerName"]!);
            var sticker = await c.NextPayload("new_chat_message");
            Assert.Equal(["type", "id", "playerId", "playerName", "content", "stickerId", "stickerName", "timestamp"], TestServer.Keys(sticker));
            Assert.Equal(("sticker", 4, "thumbs_up"), ((string)sticker["type"]!, (int)sticker["stickerId"]!, (string)sticker["stickerName"]!));
            var line = await c.NextPayload("new_chat_message");
            Assert.Equal(("text", "hello there"), ((string)line["type"]!, (string)line["content"]!));
        }
        await b.EmitNone("get_chat_history");
        var history = await b.Next("chat_history");
        Assert.Equal(["predefined", "sticker", "text"], history.Args.Select(m => (string)m!["type"]!));

        await a.Emit("send_predefined", new { messageId = 999, playerId = a.PlayerId, playerName = "x" });
        Assert.Equal("unknown_chat_item", (string)(await a.NextPayload("REQUEST_REFUSED"))["reason"]!);
        // Nothing is left of this text once invisible characters and white space are removed, so
        // it is refused instead of being sent on empty.
        await a.Emit("send_message", Line(a, " \u200F\t "));
        Assert.Equal("malformed", (string)(await a.NextPayload("REQUEST_REFUSED"))["reason"]!);
        // A line that is too long is cut to its first 200 characters, not refused. It is the sixth
        // send with no Advance in between, yet it passes the limit of five, so the two refused
        // sends before it cannot both have counted.
        await a.Emit("send_message", Line(a, new string('x', 300)));
        Assert.Equal(200, ((string)(await b.NextPayload("new_chat_message", m => (string?)m["type"] == "text" && ((string)m["content"]!).StartsWith('x')))["content"]!).Length);

        await a.EmitNone("LEAVE_MATCH");
        Assert.Equal((string)t.Start["playerNames"]![a.PlayerId]!, (string)(await b.NextPayload("player_left_chat"))["playerName"]!);
        // Leaving ends the right to write at once; the filter picks the refusal of this event from
        // any others waiting.
        await a.Emit("send_message", Line(a, "after the match"));
        Assert.Equal("not_in_match", (string)(await a.NextPayload("REQUEST_REFUSED", r => (string?)r["event"] == "send_message"))["reason"]!);
    }

    [Fact]
    public async Task Each_player_may_send_five_messages_in_ten_seconds_and_the_last_hundred_are_kept()
    {
        var t = await Match();
        var (a, b) = (t.Seats[0]!, t.Seats[1]!);
        // 21 batches of 5 make 105 lines, numbered 0 to 104, which is five more than the history
        // holds.
        for (var batch = 0; batch < 21; batch++)
        {
            for (var i = 0; i < 5; i++)
            {
                await a.Emit("send_message", Line(a, $"line {batch * 5 + i}"));
            }
            if (batch == 0)
            {
                await a.Emit("send_message", Line(a, "one too many"));
                Assert.Equal("chat_limit", (string)(await a.NextPayload("REQUEST_REFUSED"))["reason"]!);
            }
            // The server must have handled the whole batch before the clock moves. A line handled
            // after the move would count towards the next ten seconds and push that batch over its
            // limit.
            await a.Sync();
            server.Advance(TimeSpan.FromSeconds(10));
        }
        await b.EmitNone("get_chat_history");
        var history = (await b.Next("chat_history")).Args;
        Assert.Equal(100, history.Count);
        Assert.Equal("line 5", (string)history[0]!["content"]!);
        Assert.Equal("line 104", (string)history[99]!["content"]!);
        Assert.DoesNotContain(history, m => (string?)m!["content"] == "one too many");
    }
}
