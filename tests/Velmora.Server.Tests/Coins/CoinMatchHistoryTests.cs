/*
 * Plays one two-player coin match to its end by having a player leave, then reads it back over
 * HTTP both as a single record and as a row in the winner's history.
 */
using Velmora.Server.Tests.Realtime;

namespace Velmora.Server.Tests.Coins;

/// <summary>The coin edition records its matches in coins.</summary>
public sealed class CoinMatchHistoryTests(CoinServer server) : IClassFixture<CoinServer>
{
    [Fact]
    public async Task A_coin_match_is_recorded_in_coins_and_listed_for_its_players()
    {
        await using var a = await server.Player();
        await using var b = await server.Player();
        var t = await Table.Queue(server, [a, b], 50);
        // Leaving hands the win to the other player, so no dice need to be thrown.
        await b.EmitNone("LEAVE_MATCH");
        // The win is awaited before the record is requested, so the match has ended by then.
        await a.NextPayload("ON_PLAYER_WIN");
        var record = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/matches/" + t.MatchId, session: b.Session)))["match"]!;
        Assert.Equal(("COIN", 50m, 90m, a.PlayerId), ((string)record["currency"]!, (decimal)record["stake"]!, (decimal)record["prize"]!, (string)record["winnerId"]!));
        var row = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/matches/history/" + a.PlayerId, session: a.Session)))["matches"]![0]!;
        // The history shows the net result for that player: prize 90 less stake 50 is 40.
        Assert.Equal((t.MatchId, 40m, 1), ((string)row["matchId"]!, (decimal)row["money"]!, (int)row["placing"]!));
    }
}
