/*
 * Plays at stake 0 against bots, whose arrival and moves hang on the fixture's hand-driven clock.
 * Each test sends its request, calls Sync so that the server has handled it, and only then
 * advances the clock; advancing earlier could start the fill time too late. The tests share the
 * clock and the dice script, so each one plays its match out or leaves it before the next begins.
 */
namespace Velmora.Server.Tests.Realtime;

/// <summary>The practice table: bots take the empty seats after the fill time and play after their delays.</summary>
public sealed class PracticeTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    [Fact]
    public async Task A_practice_match_against_a_bot_is_played_to_the_end_and_moves_no_money()
    {
        await using var me = await server.Player(recharge: 10);
        await me.Emit("MATCH_MAKING", new { playerId = me.PlayerId, profile = 0, playerWallet = 10.0, playerName = "x", playersCount = 2, roomAmount = 0 });
        await me.Sync();
        Assert.Empty(me.Pending("START_GAME"));
        server.Advance(TimeSpan.FromSeconds(5));
        var t = await Table.Started(server, [me]);
        var botId = t.Ids.Single(id => id != me.PlayerId);
        Assert.StartsWith("Bot ", (string)t.Start["playerNames"]![botId]!);
        Assert.Equal(0m, (decimal)t.Start["stake"]!);
        // The bot throws 1s that move nothing, the player walks every pawn home.
        while (t.BotsTurn)
        {
            await t.Play(1);
        }
        await t.PlayToWin();
        var win = await me.NextPayload("ON_PLAYER_WIN");
        Assert.Equal(me.PlayerId, (string)win["playerId"]!);
        Assert.Equal(0m, (decimal)win["prize"]!);
        Assert.Equal((10m, 0m), await server.Wallet(me.Session!));
        var player = await TestServer.Json(await server.Login(me.Session!.Mobile));
        Assert.Equal(0, (int)player["matchesPlayed"]!);
    }

    [Fact]
    public async Task A_bot_moves_a_pawn_after_its_delays_and_never_sits_at_a_staked_table()
    {
        await using var me = await server.Player(recharge: 10);
        await me.Emit("MATCH_MAKING", new { playerId = me.PlayerId, profile = 0, playerWallet = 10.0, playerName = "x", playersCount = 2, roomAmount = 10 });
        await me.Sync();
        // Longer than the five seconds that fill a practice table, so a bot that could sit at a
        // stake of 10 would be there by now.
        server.Advance(TimeSpan.FromSeconds(6));
        await me.Sync();
        Assert.Empty(me.Pending("START_GAME"));
        await me.EmitNone("LEAVE_MATCH");
        await me.Emit("MATCH_MAKING", new { playerId = me.PlayerId, profile = 0, playerWallet = 10.0, playerName = "x", playersCount = 2, roomAmount = 0 });
        await me.Sync();
        server.Advance(TimeSpan.FromSeconds(5));
        var t = await Table.Started(server, [me]);
        // If the player is first, its 1 moves nothing and passes the turn, so the 6 queued next
        // goes to the bot.
        if (!t.BotsTurn)
        {
            await t.Play(1);
        }
        server.Dice.Queue(6);
        server.Advance(TimeSpan.FromSeconds(1.5));
        var rolled = await me.NextPayload("DICE_ROLLED");
        Assert.Equal(6, (int)rolled["diceValue"]!);
        await me.Sync();
        Assert.Empty(me.Pending("PLAYER_MOVED"));
        // The throw came within 1.5 seconds of the turn and the move had not; this further second
        // brings it, 2.5 in all.
        server.Advance(TimeSpan.FromSeconds(1));
        var moved = await me.NextPayload("PLAYER_MOVED");
        Assert.Equal(1, (int)moved["pawnNo"]!);
        server.Advance(TimeSpan.FromMilliseconds(250));
        // A 6 earns another throw, so the next player is the bot that rolled.
        Assert.Equal((string)rolled["playerId"]!, (string)(await me.NextPayload("PLAYER_FINISHED_MOVING"))["nextPlayerId"]!);
        // Leaving ends the match (the bot is the last one in), so its bot plays no further on this server's clock.
        await me.EmitNone("LEAVE_MATCH");
        await me.NextPayload("PLAYER_OUT");
    }

    [Fact]
    public async Task When_only_bots_are_left_the_match_ends()
    {
        await using var me = await server.Player();
        await me.Emit("MATCH_MAKING", new { playerId = me.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 4, roomAmount = 0 });
        await me.Sync();
        server.Advance(TimeSpan.FromSeconds(5));
        var t = await Table.Started(server, [me]);
        Assert.Equal(3, t.Ids.Count(id => id != me.PlayerId));
        await me.EmitNone("LEAVE_MATCH");
        Assert.Equal("left", (string)(await me.NextPayload("PLAYER_OUT"))["reason"]!);
        // The clock is not advanced after the leave, so the match must end by itself and not by
        // the bots playing on. The match id keeps the search from finding another test's line in
        // the shared log.
        await server.WaitForLog($"Match {t.MatchId} won by BOT");
    }
}
