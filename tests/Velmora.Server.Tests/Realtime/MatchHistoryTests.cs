/*
 * Plays matches to their various ends over live game connections, then reads the stored records
 * back over HTTP as a player, a stranger or the administrator. Table.Queue seats the players, the
 * match ends by play, by someone leaving or by a server restart, and the test waits for that end
 * before it asks for the record. The retention and restart tests are classes of their own because
 * a class fixture is shared within one class: jumping the clock by months or restarting the host
 * would disturb the other tests.
 */
using System.Net;
using System.Text.Json.Nodes;
using Velmora.Rules;

namespace Velmora.Server.Tests.Realtime;

/// <summary>Matches that ended, as their players and the administrators read them back.</summary>
public sealed class MatchHistoryTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    /// <summary>
    /// Unwraps the "match" member, so it suits only a session that may read the record; refused
    /// reads call server.Send directly to look at the status.
    /// </summary>
    private async Task<JsonObject> Record(string matchId, Session s) =>
        (JsonObject)(await TestServer.Json(await server.Send(HttpMethod.Get, "/api/matches/" + matchId, session: s)))["match"]!;

    /// <summary>
    /// Asks for the session's own history. The query is appended as it stands, so it must bring its
    /// own question mark.
    /// </summary>
    private async Task<JsonObject> History(Session s, string query = "") =>
        (JsonObject)await TestServer.Json(await server.Send(HttpMethod.Get, "/api/matches/history/" + s.PlayerId + query, session: s));

    /// <summary>
    /// Returns the raw response so that callers can check refusals too. The leading slash is
    /// trimmed to make the path relative to the base address; it would otherwise replace any path
    /// the base has.
    /// </summary>
    private async Task<HttpResponseMessage> Admin(string path)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Host.BaseUrl, path.TrimStart('/')));
        request.Headers.Add("x-admin-token", server.Options.AdminToken);
        return await server.Http.SendAsync(request);
    }

    /// <summary>
    /// Counts in the database itself, since the API would not show a duplicate row. A table name
    /// cannot be a query parameter and goes into the text, so pass only constants; the match id is
    /// bound.
    /// </summary>
    private long Rows(string table, string matchId)
    {
        var database = TestDatabase.Open(server.DataDir);
        try
        {
            return Convert.ToInt64(database.Read(c => Storage.Database.Scalar(c, $"SELECT COUNT(*) FROM {table} WHERE match_id = $m", null, ("$m", matchId))),
                System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            // This Database is a second one beside the server's, so the connections it pooled are
            // closed here even when the count throws.
            database.ClosePooledConnections();
        }
    }

    [Fact]
    public async Task A_won_match_is_recorded_once_with_its_result_seeds_and_every_move_for_its_players_only()
    {
        await using var a = await server.Player(recharge: 50);
        await using var b = await server.Player(recharge: 50);
        await using var stranger = await server.Player();
        var t = await Table.Queue(server, [a, b], 10);
        // Taken before play starts: the checks below rely on PlayToWin letting the player whose
        // turn it is now win.
        var winner = t.Current;
        var loser = t.Other;
        await t.PlayToWin();
        var win = await winner.NextPayload("ON_PLAYER_WIN");
        // Both players get ON_PLAYER_WIN, whose payload names the winner, so the loser waits for
        // the same event.
        await loser.NextPayload("ON_PLAYER_WIN");

        var record = await Record(t.MatchId, loser.Session!);
        // The whole list of names is compared, so a field added to or dropped from the record
        // fails here until the list is updated.
        Assert.Equal(("matchId,kind,tournamentId,status,stake,prize,commission,winnerId,players,firstPlayerId,diceCommitment,diceSeed,"
            + "clientSeeds,throws,moves,finalBoard,startedAt,endedAt,currency").Split(','), TestServer.Keys(record));
        Assert.Equal("playerId,playerName,profileImageIndex,bot,seat,placing,out,money".Split(','), TestServer.Keys(record["players"]![0]!));
        Assert.Equal(t.MatchId, (string)record["matchId"]!);
        Assert.Equal(("staked", "finished", winner.PlayerId), ((string)record["kind"]!, (string)record["status"]!, (string)record["winnerId"]!));
        // Two stakes of 10 make 20; the commission takes 2 and leaves a prize of 18.
        Assert.Equal((10m, 18m, 2m), ((decimal)record["stake"]!, (decimal)record["prize"]!, (decimal)record["commission"]!));
        // The commitment was announced at the start and the seed only with the win, so the record
        // is compared with what the players were told at each moment.
        Assert.Equal((string)t.Start["diceCommitment"]!, (string)record["diceCommitment"]!);
        Assert.Equal((string)win["diceSeed"]!, (string)record["diceSeed"]!);
        Assert.Equal(win["clientSeeds"]!.ToJsonString(), record["clientSeeds"]!.ToJsonString());
        Assert.NotNull(record["startedAt"]);
        Assert.NotNull(record["endedAt"]);
        var players = record["players"]!.AsArray();
        Assert.Equal(t.Ids, players.Select(p => (string)p!["playerId"]!));
        var byId = players.ToDictionary(p => (string)p!["playerId"]!, p => p!);
        // Money is the net result: the winner gets 18 after staking 10, which is 8, and the loser
        // is down his 10.
        Assert.Equal((1, 8m), ((int)byId[winner.PlayerId]["placing"]!, (decimal)byId[winner.PlayerId]["money"]!));
        Assert.Equal((2, -10m), ((int)byId[loser.PlayerId]["placing"]!, (decimal)byId[loser.PlayerId]["money"]!));

        // The moves replay through the rules to the board the table ended on, throws numbered as DICE_ROLLED numbers them.
        var board = GameState.Start(RuleSet.Online, 2, t.Ids.IndexOf((string)record["firstPlayerId"]!));
        var throws = 0;
        foreach (var move in record["moves"]!.AsArray())
        {
            switch ((string)move!["type"]!)
            {
                case "throw":
                    // The first throw must have index 0 and each later one the next number, so a
                    // missing or repeated throw fails. Afterwards the counter equals the number of
                    // throws, which is checked against the record's total.
                    Assert.Equal(throws++, (int)move["dieIndex"]!);
                    board = board.Roll((int)move["diceValue"]!).State;
                    break;
                case "move":
                    // Recorded pawns count from 1 and the rules count from 0, so pawn 1 is
                    // Apply(0). Comparing both steps catches a wrong move where it happens, not
                    // only on the last board.
                    var result = board.Apply((int)move["pawnNo"]! - 1);
                    Assert.Equal((result.From, result.To), ((int)move["from"]!, (int)move["to"]!));
                    board = result.State;
                    break;
                // A turn entry leaves the replayed board alone; only its reason is checked.
                case "turn":
                    Assert.Contains((string)move["reason"]!, new[] { "noMove", "moveEnded", "thirdSix", "timeout", "playerOut" });
                    break;
            }
        }
        Assert.Equal(throws, (int)record["throws"]!);
        Assert.True(board.IsOver);
        var final = record["finalBoard"]!.AsArray();
        for (var p = 0; p < 2; p++)
        {
            // The expected steps come from the table's own model of the game, not from the
            // recorded moves, so the stored board is checked against a separate source.
            Assert.Equal(Enumerable.Range(0, 4).Select(k => t.Model.StepOf(p, k)), final[p]!["pawns"]!.AsArray().Select(v => (int)v!));
        }
        // One row for the match and one for each of its two players; an ending stored twice would
        // raise these counts.
        Assert.Equal((1L, 2L), (Rows("match_records", t.MatchId), Rows("match_record_players", t.MatchId)));

        // Someone who did not play it hears what an unknown id gets; the admin reads it whole.
        var foreign = await server.Send(HttpMethod.Get, "/api/matches/" + t.MatchId, session: stranger.Session);
        var unknown = await server.Send(HttpMethod.Get, "/api/matches/NOSUCHMATCH", session: stranger.Session);
        Assert.Equal((HttpStatusCode.NotFound, HttpStatusCode.NotFound), (foreign.StatusCode, unknown.StatusCode));
        // The bodies must match as well as the statuses, or the reply would tell a stranger that
        // the match exists.
        Assert.Equal(await unknown.Content.ReadAsStringAsync(), await foreign.Content.ReadAsStringAsync());
        var admin = await Admin("/api/admin/matches/" + t.MatchId);
        Assert.Equal(HttpStatusCode.OK, admin.StatusCode);
        Assert.Equal(record.ToJsonString(), (await TestServer.Json(admin))["match"]!.ToJsonString());

        // Single also fails if the history lists the match twice.
        var row = (await History(loser.Session!))["matches"]!.AsArray().Single(m => (string)m!["matchId"]! == t.MatchId)!;
        Assert.Equal((2, -10m, "staked"), ((int)row["placing"]!, (decimal)row["money"]!, (string)row["kind"]!));
        Assert.Equal("matchId,kind,tournamentId,status,startedAt,endedAt,opponents,stake,prize,placing,money".Split(','), TestServer.Keys(row));
        Assert.Equal(winner.PlayerId, (string)row["opponents"]![0]!["playerId"]!);
        Assert.Empty((await History(stranger.Session!))["matches"]!.AsArray());
        // Only the player himself reads his history.
        var others = await server.Send(HttpMethod.Get, "/api/matches/history/" + winner.PlayerId, session: loser.Session);
        Assert.NotEqual(HttpStatusCode.OK, others.StatusCode);
    }

    [Fact]
    public async Task A_match_called_off_before_play_is_recorded_as_called_off_with_every_refund()
    {
        await using var a = await server.Player(recharge: 50);
        await using var b = await server.Player(recharge: 50);
        // With sendStarted false nobody has reported ON_GAME_STARTED yet. Only b does so below, so
        // the match is still waiting for a when a leaves, and is called off instead of won.
        var t = await Table.Queue(server, [a, b], 20, sendStarted: false);
        await b.Emit("ON_GAME_STARTED", new { playerId = b.PlayerId, clientSeed = "seed-b" });
        // The two players use separate connections, with no order between their events. Waiting
        // here makes sure that the server has handled b's start before a leaves.
        await b.Sync();
        await a.EmitNone("LEAVE_MATCH");
        Assert.True((bool)(await b.NextPayload("PLAYER_OUT"))["calledOff"]!);
        var record = await Record(t.MatchId, a.Session!);
        Assert.Equal("cancelled", (string)record["status"]!);
        Assert.Empty(record["moves"]!.AsArray());
        var players = record["players"]!.AsArray().ToDictionary(p => (string)p!["playerId"]!, p => p!);
        // Even the one who left gets the stake back: 20 paid and 20 refunded make money 0, while
        // "out" still says why the match ended.
        Assert.Equal((20m, 0m, "left"), ((decimal)players[a.PlayerId]["refund"]!, (decimal)players[a.PlayerId]["money"]!,
            (string)players[a.PlayerId]["out"]!));
        Assert.Equal(20m, (decimal)players[b.PlayerId]["refund"]!);
        var row = (await History(b.Session!))["matches"]!.AsArray().Single()!;
        Assert.Equal(("cancelled", 0m), ((string)row["status"]!, (decimal)row["money"]!));
        // A match called off has no result, so there is no place to show.
        Assert.Null(row["placing"]);
    }

    [Fact]
    public async Task History_pages_newest_first_and_admin_stats_count_matches_per_day()
    {
        await using var a = await server.Player();
        var ids = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            await using var b = await server.Player();
            // A stake of 0 makes a practice match, so these players need no recharge.
            var t = await Table.Queue(server, [a, b], 0);
            await b.EmitNone("LEAVE_MATCH");
            await a.NextPayload("ON_PLAYER_WIN");
            ids.Add(t.MatchId);
            // Moves the server's clock between matches so that their times differ and newest first
            // has one right answer.
            server.Clock.Advance(TimeSpan.FromMinutes(1));
        }
        // The ids were collected oldest first; reversed, they stand in the order the history
        // should list them.
        ids.Reverse();
        var first = await History(a.Session!, "?limit=2");
        // The total counts all three matches although the page holds two; the second request, from
        // offset 2, gets the one left.
        Assert.Equal((3L, 0, 2), ((long)first["total"]!, (int)first["offset"]!, (int)first["limit"]!));
        Assert.Equal(ids[..2], first["matches"]!.AsArray().Select(m => (string)m!["matchId"]!));
        var rest = await History(a.Session!, "?offset=2&limit=2");
        Assert.Equal(ids[2..], rest["matches"]!.AsArray().Select(m => (string)m!["matchId"]!));
        Assert.All(first["matches"]!.AsArray(), m => Assert.Equal((1, "practice"), ((int)m!["placing"]!, (string)m["kind"]!)));
        // Values out of range are refused, not pulled back into it: a limit of 0 or 51, a negative
        // offset, or text in place of a number.
        foreach (var bad in new[] { "?limit=0", "?limit=51", "?offset=-1", "?limit=x" })
        {
            var reply = await server.Send(HttpMethod.Get, "/api/matches/history/" + a.PlayerId + bad, session: a.Session);
            Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        }
        var stats = await TestServer.Json(await Admin("/api/admin/matches/stats?days=30"));
        // At least 3, not exactly 3, because other tests of this class play on the same server and
        // their matches may be counted too.
        Assert.True(stats["perDay"]!.AsArray().Sum(d => (int)d!["matches"]!) >= 3);
        Assert.Equal(HttpStatusCode.BadRequest, (await Admin("/api/admin/matches/stats?days=0")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Get, "/api/admin/matches/stats")).StatusCode);
    }
}

/// <summary>A server of its own for the retention sweep, whose clock jumps by months.</summary>
public sealed class MatchRetentionTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    [Fact]
    public async Task Records_older_than_the_retention_time_are_swept_and_the_played_counts_stay()
    {
        await using var a = await server.Player(recharge: 10);
        await using var b = await server.Player(recharge: 10);
        var t = await Table.Queue(server, [a, b], 10);
        await b.EmitNone("LEAVE_MATCH");
        await a.NextPayload("ON_PLAYER_WIN");
        var path = "/api/admin/matches/" + t.MatchId;
        // Builds a new request on each call, since an HttpRequestMessage cannot be sent twice and
        // the loop below asks repeatedly.
        async Task<HttpStatusCode> Status()
        {
            var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Host.BaseUrl, path.TrimStart('/')));
            request.Headers.Add("x-admin-token", server.Options.AdminToken);
            return (await server.Http.SendAsync(request)).StatusCode;
        }
        // The jumps below are chosen around this setting: 179 days leave the record in place, and
        // 2 more make 181, past the limit. If the setting changes, change them too.
        Assert.Equal(180, server.Options.MatchRetentionDays);
        server.Clock.Advance(TimeSpan.FromDays(179));
        Assert.Equal(HttpStatusCode.OK, await Status());
        server.Clock.Advance(TimeSpan.FromDays(2));
        // The sweep does not finish within the clock's jump, so the status is polled. The deadline
        // uses real time because the server's clock moves only when the test advances it.
        var deadline = DateTime.UtcNow + GameClient.Cap;
        while (await Status() != HttpStatusCode.NotFound)
        {
            Assert.True(DateTime.UtcNow < deadline, "The record was never swept");
            await Task.Delay(20);
        }
        // The counts must outlive the record: both played one match, and a won it because b left.
        foreach (var (c, won) in new[] { (a, 1), (b, 0) })
        {
            var player = await TestServer.Json(await server.Login(c.Session!.Mobile));
            Assert.Equal((1, won), ((int)player["matchesPlayed"]!, (int)player["matchesWon"]!));
        }
    }
}

/// <summary>A server of its own, restarted under a running match.</summary>
public sealed class RefundedMatchRecordTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    [Fact]
    public async Task A_match_a_restart_refunds_is_recorded_as_refunded_with_what_each_got_back()
    {
        var a = await server.Player(recharge: 30);
        var b = await server.Player(recharge: 30);
        var t = await Table.Queue(server, [a, b], 20);
        // A throw and a move put the match under way, so the restart interrupts real play and not
        // a match still waiting to start.
        await t.Play(6, 1);
        // Closing a client leaves its Session object readable, and the requests after the restart
        // still use it.
        await a.DisposeAsync();
        await b.DisposeAsync();
        await server.Restart();
        var record = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/matches/" + t.MatchId, session: a.Session)))["match"]!;
        Assert.Equal("refunded", (string)record["status"]!);
        Assert.Equal([20m, 20m], record["players"]!.AsArray().Select(p => (decimal)p!["refund"]!));
        Assert.Equal((string)t.Start["diceCommitment"]!, (string)record["diceCommitment"]!);
        // The stake took the 30 down to 10, and the refund of 20 brings it back to 30, paid once.
        Assert.Equal((30m, 0m), await server.Wallet(a.Session!));
    }
}
