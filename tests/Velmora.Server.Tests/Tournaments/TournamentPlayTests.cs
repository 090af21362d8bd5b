/*
 * Drives scripted clients through joining over HTTP, asking for matches over the game connection,
 * and the close that ranks the entrants and pays them. The full path is: Ongoing saves a
 * tournament, Join takes the fee, Queue seats the clients at a Table, PlayToWin ends the match,
 * and the schedule, the admin API or the command line closes the tournament. The tests of the
 * class share one server and its clock, so dates are reckoned from the clock's present time, and
 * each test makes its own tournaments and players. The coin and restart tests borrow the internal
 * helpers.
 */
using System.Net;
using System.Text.Json.Nodes;
using Velmora.Server.Content;
using Velmora.Server.Money;
using Velmora.Server.Tests.Realtime;
using Velmora.Server.Tournaments;

namespace Velmora.Server.Tests.Tournaments;

/// <summary>Tournaments played over the real server by scripted players: entry, matches, points, closing and prizes.</summary>
public sealed class TournamentPlayTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    /// <summary>A tournament being played now (ending in an hour) with a prize pool of up to 900 from fees of 10.</summary>
    internal static string Ongoing(RealtimeServer server, TournamentFormat format, string status = "ongoing", int startMinutes = -1)
    {
        // The server's clock, not the machine's: tests move it with Advance, so a fixed date or
        // the real time could fall outside the tournament. A negative startMinutes puts the start
        // in the past, a positive one in the future.
        var now = server.Clock.GetUtcNow();
        return server.Host.Admin.SaveTournament(new TournamentDetail("", "Test Cup", Storage.Clock.Iso(now.AddMinutes(startMinutes)),
            Storage.Clock.Iso(now.AddHours(1)), 10, 900, 0, 100, status), format);
    }

    /// <summary>
    /// Joining is what costs the fee, so the player needs 10 in the wallet beforehand. The fee
    /// comes out of the recharge money first and then out of the winnings.
    /// </summary>
    internal static async Task Join(TestServer server, GameClient c, string tournament) =>
        await TestServer.Json(await server.Send(HttpMethod.Post, "/api/tournaments/join",
            new { playerId = c.PlayerId, tournamentId = tournament }, c.Session));

    /// <summary>The clients ask for a match of the tournament; each receives START_GAME and answers it.</summary>
    internal static async Task<Table> Queue(RealtimeServer server, IReadOnlyList<GameClient> clients, string tournament)
    {
        // playersCount stays 2 even when four clients queue for a four-seat tournament, and they
        // still get one table of four: the size comes from the tournament's format, not from this
        // request.
        foreach (var c in clients)
        {
            await c.Emit("MATCH_MAKING", new
            {
                playerId = c.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 2, roomAmount = 0, tournamentId = tournament,
            });
        }
        return await Table.Started(server, clients);
    }

    /// <summary>
    /// Plays one two-player match to its end, checks what both clients are told, and returns the
    /// winner so that the caller can pair winners in a further match.
    /// </summary>
    private async Task<GameClient> PlayMatch(List<GameClient> pair, string tournament)
    {
        var table = await Queue(server, pair, tournament);
        Assert.Equal(tournament, (string?)table.Start["tournamentId"]);
        // The fee was paid on joining, so a match itself has no stake.
        Assert.Equal(0m, (decimal)table.Start["stake"]!);
        // Read before play starts: PlayToWin lets the player whose turn it is now win, and the
        // placings below are checked against that.
        var winner = table.Current;
        await table.PlayToWin();
        foreach (var c in pair)
        {
            var win = await c.NextPayload("ON_PLAYER_WIN");
            var placings = win["placings"]!.AsArray();
            // Written as place:player:points, so a win by A over B reads "1:A:3,2:B:0". Both
            // clients must get the same text.
            Assert.Equal($"1:{winner.PlayerId}:3,2:{pair.Single(p => p != winner).PlayerId}:0",
                string.Join(",", placings.Select(p => $"{p!["place"]}:{p["playerId"]}:{p["points"]}")));
        }
        return winner;
    }

    [Fact]
    public async Task Four_entrants_play_the_tournament_close_at_its_end_and_are_paid_by_rank_with_ties_shared()
    {
        // With a cap of 2, a first round and a meeting of its winners use up the matches of both
        // finalists, which sets up the refusal tested further down.
        var id = Ongoing(server, TournamentFormat.Default with { MatchCap = 2 });
        var players = new List<GameClient>();
        for (var i = 0; i < 4; i++)
        {
            // Exactly one fee each: joining empties the wallet, so whatever is in it after the
            // close is the prize.
            players.Add(await server.Player(recharge: 10));
        }
        // Has the money for the fee but never joins, so the refusal can't be due to an empty
        // wallet.
        await using var stranger = await server.Player(recharge: 10);
        try
        {
            foreach (var p in players)
            {
                await Join(server, p, id);
            }
            // Someone who has not entered is refused, and no bot ever fills a tournament table.
            await stranger.Emit("MATCH_MAKING", new { playerId = stranger.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 2, roomAmount = 0, tournamentId = id });
            Assert.Equal("not_entered", (string?)(await stranger.NextPayload("REQUEST_REFUSED"))["reason"]);

            var first = await PlayMatch([players[0], players[1]], id);
            var second = await PlayMatch([players[2], players[3]], id);
            // The winners meet: best ends on 3 + 3 = 6 points, the runner-up on 3 + 0 = 3, and the
            // two first-round losers stay on 0 after one match.
            var best = await PlayMatch([first, second], id);
            var runnerUp = best == first ? second : first;
            // Both have played their two matches.
            await best.Emit("MATCH_MAKING", new { playerId = best.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 2, roomAmount = 0, tournamentId = id });
            Assert.Equal("match_cap_reached", (string?)(await best.NextPayload("REQUEST_REFUSED"))["reason"]);

            var detail = await TestServer.Json(await server.Send(HttpMethod.Get, $"/api/tournaments/{id}", session: best.Session));
            Assert.Equal((6, 2, 1), ((int)detail["points"]!, (int)detail["matchesPlayed"]!, (int)detail["rank"]!));
            // Four fees of 10 make 40, less the 10% commission. That is far below the 900 the
            // tournament allows, so the fees decide the pool.
            Assert.Equal(36m, (decimal)detail["currentPrizePool"]!);
            // A new login ends the game connection's session: from here on the player uses the new one.
            var bestSession = TestServer.ToSession((await TestServer.Json(await server.Login(best.Session!.Mobile))).ToJsonString());
            Assert.Equal(6, (int)bestSession.Player["tournamentPoints"]!);

            // The end passes: the schedule closes it and pays 50/30/20 of the 36 the fees left after commission.
            server.Advance(TimeSpan.FromHours(1) + TournamentSchedule.Period * 2);
            var losers = players.Where(p => p != best && p != runnerUp).ToList();
            // The schedule pays in its own time, so the first prize is polled for. The other
            // wallets are then read without waiting, which needs the prizes of one close to become
            // visible together.
            await WaitFor(async () => (await server.Wallet(bestSession)).WinWallet == 18m);
            Assert.Equal((0m, 18m), await server.Wallet(bestSession));
            Assert.Equal((0m, 10.8m), await server.Wallet(runnerUp.Session!));
            foreach (var l in losers)
            {
                // Tied for 3rd on no points after one match: they share 3rd and 4th.
                Assert.Equal((0m, 3.6m), await server.Wallet(l.Session!));
            }
            Assert.Empty(server.Host.Admin.CheckLedger());

            var board = (await TestServer.Json(await server.Send(HttpMethod.Get, $"/api/tournaments/{id}/leaderboard?offset=0&limit=10", session: bestSession))).AsArray();
            // Rows read rank:player:points:prize. The two at rank 3 are equal and may come in
            // either order, so their ids are replaced by a plain 3 before comparing.
            Assert.Equal($"1:{best.PlayerId}:6:18,2:{runnerUp.PlayerId}:3:10.8,3:3:0:3.6,3:3:0:3.6",
                string.Join(",", board.Select(r => $"{r!["rank"]}:{((int)r["rank"]! < 3 ? (string)r["playerId"]! : "3")}:{r["points"]}:{r["prize"]}")));
            var list = (await TestServer.Json(await server.Send(HttpMethod.Get, "/api/tournaments", session: runnerUp.Session))).AsArray();
            // The list is fetched with the runner-up's session, so yourRank and yourPoints are
            // that player's own: 2nd with 3 points.
            var mine = list.Single(t => (string)t!["_id"]! == id)!;
            Assert.Equal(("completed", 2, 3), ((string)mine["status"]!, (int)mine["yourRank"]!, (int)mine["yourPoints"]!));
            // Freed: the players may join another tournament, and the closing is not done twice.
            Assert.Equal("", (string)(await TestServer.Json(await server.Login(best.Session!.Mobile)))["tournamentId"]!);
            Assert.Equal(0, (int)(await TestServer.Json(await server.Login(best.Session!.Mobile)))["tournamentPoints"]!);
            Assert.Throws<Admin.AdminException>(() => server.Host.Admin.CloseTournament(id));
        }
        finally
        {
            // The clients live in a list, which await using can't cover, so they are disposed here
            // even when an assertion fails.
            foreach (var p in players)
            {
                await p.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task A_four_player_table_gives_5_3_1_0_by_place_and_a_player_who_leaves_scores_nothing()
    {
        // MinPlayers goes up with TableSize: one full table is the whole field of this tournament.
        var id = Ongoing(server, TournamentFormat.Default with { TableSize = 4, MinPlayers = 4 });
        var players = new List<GameClient>();
        for (var i = 0; i < 4; i++)
        {
            players.Add(await server.Player(recharge: 10));
            await Join(server, players[^1], id);
        }
        try
        {
            var table = await Queue(server, players, id);
            Assert.Equal(4, table.Ids.Count);
            var winner = table.Current;
            await table.PlayToWin();
            var placings = (await winner.NextPayload("ON_PLAYER_WIN"))["placings"]!.AsArray();
            foreach (var p in players.Where(p => p != winner))
            {
                await p.NextPayload("ON_PLAYER_WIN");
            }
            // Nobody else left home: the others follow in seat order.
            var order = new[] { winner.PlayerId }.Concat(table.Ids.Where(p => p != winner.PlayerId)).ToList();
            // The points are paired with the places in order, giving
            // "A:5:false,B:3:false,C:1:false,D:0:false". The lower-case false is how a JSON node
            // prints; a C# bool would print False and never match.
            Assert.Equal(string.Join(",", order.Zip([5, 3, 1, 0], (p, n) => $"{p}:{n}:false")),
                string.Join(",", placings.Select(p => $"{p!["playerId"]}:{p["points"]}:{p["out"]}")));

            // The next match: once play has begun the others leave one by one. The last one in wins; those put out,
            // the last to leave placed first among them, score nothing whatever their place.
            foreach (var p in players)
            {
                await p.Emit("MATCH_MAKING", new { playerId = p.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 4, roomAmount = 0, tournamentId = id });
            }
            var again = await Table.Started(server, players);
            // One turn is enough for the match to have begun, so those who leave next are placed
            // as put out.
            await again.Play(1);
            var stayer = players[0];
            var leavers = players.Skip(1).ToList();
            foreach (var leaver in leavers)
            {
                await leaver.EmitNone("LEAVE_MATCH");
                // Each departure is confirmed before the next player leaves. Without the wait the
                // requests of different connections could overtake each other, and the order of
                // the placings would not be settled.
                await stayer.NextPayload("PLAYER_OUT", o => (string?)o["playerId"] == leaver.PlayerId);
            }
            var last = (await stayer.NextPayload("ON_PLAYER_WIN"))["placings"]!.AsArray();
            // If B, C and D leave in that order, the placings read A, D, C, B: 5 points for A and
            // 0 with out set for the rest, although D's 2nd place would otherwise give 3.
            var expected = new[] { $"{stayer.PlayerId}:5:false" }.Concat(leavers.AsEnumerable().Reverse().Select(l => $"{l.PlayerId}:0:true"));
            Assert.Equal(string.Join(",", expected), string.Join(",", last.Select(p => $"{p!["playerId"]}:{p["points"]}:{p["out"]}")));
            var board = (await TestServer.Json(await server.Send(HttpMethod.Get, $"/api/tournaments/{id}/leaderboard", session: stayer.Session))).AsArray();
            // The stayer is simply the first client of the list and may have taken any place in
            // the first match, so its points are looked up: 2nd there gives 3, and 3 + 5 = 8 in
            // total.
            var firstMatch = new[] { 5, 3, 1, 0 }[order.IndexOf(stayer.PlayerId)];
            Assert.Equal(firstMatch + 5, (int)board.Single(r => (string)r!["playerId"]! == stayer.PlayerId)!["points"]!);
            // A match that a player left still counts as played.
            Assert.All(board, r => Assert.Equal(2, (int)r!["matchesPlayed"]!));
        }
        finally
        {
            foreach (var p in players)
            {
                await p.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task An_operators_close_from_the_command_line_takes_the_commission_it_is_given()
    {
        var id = Ongoing(server, TournamentFormat.Default);
        await using var a = await server.Player(recharge: 10);
        await using var b = await server.Player(recharge: 10);
        await Join(server, a, id);
        await Join(server, b, id);
        var output = new StringWriter();
        var error = new StringWriter();
        // Runs the command inside the test process with the running server's data directory and
        // database, so it closes the same tournament the server knows. The two writers catch its
        // result and its error text.
        var code = Admin.AdminCommand.Run(new Cli.CommandLine(["admin", "tournaments", "close", id, "--commission", "25",
            "--data", server.DataDir, .. TestDatabase.AdminArguments(server.DataDir)]), output, error);
        // The error text becomes the failure message, since an exit code alone would not tell why
        // the command failed.
        Assert.True(code == 0, error.ToString());
        // 20 in fees less 25%, not the 10% a server started without --commission keeps.
        Assert.Contains("\"poolPaise\": 1500", output.ToString());
        // Both on no points share 1st and 2nd: (50% + 30%) of 15, halved.
        Assert.Equal((0m, 6m), await server.Wallet(a.Session!));
        Assert.Equal((0m, 6m), await server.Wallet(b.Session!));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    [Fact]
    public async Task A_match_running_at_the_end_finishes_and_counts_before_the_close_pays()
    {
        var now = server.Clock.GetUtcNow();
        // Saved directly instead of through Ongoing, because the end has to be a second away: late
        // enough to seat a match, early enough to pass while that match runs.
        var id = server.Host.Admin.SaveTournament(new TournamentDetail("", "Late Cup", Storage.Clock.Iso(now.AddMinutes(-5)),
            Storage.Clock.Iso(now.AddSeconds(1)), 10, 900, 0, 100, "ongoing"), TournamentFormat.Default);
        await using var a = await server.Player(recharge: 10);
        await using var b = await server.Player(recharge: 10);
        await Join(server, a, id);
        await Join(server, b, id);
        var table = await Queue(server, [a, b], id);
        // Past the end (within one turn's time): the schedule looks and waits for the match.
        var schedule = (TournamentSchedule)server.Host.Services.GetService(typeof(TournamentSchedule))!;
        server.Advance(TimeSpan.FromSeconds(2));
        schedule.Tick();
        // Closing now would rank both on no points and split the prizes equally, 7.2 each, instead
        // of 9 and 5.4.
        Assert.False(server.Host.Admin.GetTournament(id)!.Closed);
        var winner = table.Current;
        await table.PlayToWin();
        // The result must be in before the next Tick, or the schedule could still find the match
        // running.
        await winner.NextPayload("ON_PLAYER_WIN");
        schedule.Tick();
        Assert.True(server.Host.Admin.GetTournament(id)!.Closed);
        // Its 3 points won 1st: 50% of the 18 left by the fees.
        Assert.Equal((0m, 9m), await server.Wallet(winner.Session!));
        Assert.Equal((0m, 5.4m), await server.Wallet((winner == a ? b : a).Session!));
    }

    [Fact]
    public async Task Too_few_entrants_at_the_start_cancel_it_and_every_fee_goes_back()
    {
        var id = Ongoing(server, TournamentFormat.Default, status: "upcoming", startMinutes: 1);
        // A fee of 10 takes all 4 of the recharge money and 6 of the 20 won, leaving 14. The mixed
        // wallet shows whether the refund puts each part back where it came from.
        await using var only = await server.Player(recharge: 4, win: 20);
        await Join(server, only, id);
        Assert.Equal((0m, 14m), await server.Wallet(only.Session!));
        server.Advance(TimeSpan.FromMinutes(1) + TournamentSchedule.Period * 2);
        await WaitFor(async () => (await server.Wallet(only.Session!)) == (4m, 20m));
        var t = server.Host.Admin.GetTournament(id)!;
        // A cancelled tournament also ends with the status completed; the Cancelled flag is what
        // tells it from one that was played.
        Assert.Equal(("completed", true), (t.Detail.Status, t.Cancelled));
        Assert.Empty(server.Host.Admin.CheckLedger());
        Assert.Equal("", (string)(await TestServer.Json(await server.Login(only.Session!.Mobile)))["tournamentId"]!);
    }

    [Fact]
    public async Task Several_closers_at_once_pay_the_prizes_once()
    {
        var id = Ongoing(server, TournamentFormat.Default);
        var players = new List<GameClient>();
        for (var i = 0; i < 3; i++)
        {
            players.Add(await server.Player(recharge: 10));
            await Join(server, players[^1], id);
        }
        try
        {
            // Each closer has its own connections, as each node of a cluster has.
            var outcomes = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
                new TournamentCloser(TestDatabase.Open(server.DataDir), server.Clock, Currency.Rupees, 10m).Close(id))));
            Assert.Single(outcomes, o => o is not null);
            // Three tied on nothing share the whole 27.
            foreach (var p in players)
            {
                // Three fees make 30, less 10% is 27. The three equal ranks cover 50% + 30% + 20%,
                // so nothing is left over and each gets 9.
                Assert.Equal((0m, 9m), await server.Wallet(p.Session!));
            }
            Assert.Empty(server.Host.Admin.CheckLedger());
        }
        finally
        {
            foreach (var p in players)
            {
                await p.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task A_match_of_a_tournament_that_is_not_being_played_is_refused()
    {
        // Entry is open before the start, so the player does join; what is refused is the match,
        // half an hour too early.
        var id = Ongoing(server, TournamentFormat.Default, status: "upcoming", startMinutes: 30);
        await using var c = await server.Player(recharge: 10);
        await Join(server, c, id);
        await c.Emit("MATCH_MAKING", new { playerId = c.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 2, roomAmount = 0, tournamentId = id });
        Assert.Equal("tournament_not_ongoing", (string?)(await c.NextPayload("REQUEST_REFUSED"))["reason"]);
        // Three different refusals: an unknown tournament is not found, a request without a
        // session is unauthorized, and a limit of 0 is a bad request rather than an empty page.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Send(HttpMethod.Get, "/api/tournaments/nope/leaderboard", session: c.Session)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Send(HttpMethod.Get, $"/api/tournaments/{id}")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Send(HttpMethod.Get, $"/api/tournaments/{id}/leaderboard?limit=0", session: c.Session)).StatusCode);
        // Past its end a tournament still marked ongoing takes no more entries (the schedule has not closed it yet).
        var now = server.Clock.GetUtcNow();
        var over = server.Host.Admin.SaveTournament(new TournamentDetail("", "Over Cup", Storage.Clock.Iso(now.AddHours(-2)),
            Storage.Clock.Iso(now.AddMinutes(-1)), 10, 900, 0, 100, "ongoing"), TournamentFormat.Default);
        await using var late = await server.Player(recharge: 10);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Send(HttpMethod.Post, "/api/tournaments/join",
            new { playerId = late.PlayerId, tournamentId = over }, late.Session)).StatusCode);
        // The refused entry must not have cost the fee.
        Assert.Equal((10m, 0m), await server.Wallet(late.Session!));
    }

    [Fact]
    public async Task The_admin_endpoints_create_with_a_format_update_it_and_close()
    {
        // Sends an admin request and returns its JSON, or throws with the reply's text when the
        // status is not a success. Requests that are meant to fail therefore can't go through it.
        async Task<JsonNode> Admin(HttpMethod method, string path, object? body = null)
        {
            var request = new HttpRequestMessage(method, new Uri(server.Host.BaseUrl, path));
            request.Headers.Add("x-admin-token", "test-admin-token");
            if (body is not null)
            {
                request.Content = System.Net.Http.Json.JsonContent.Create(body);
            }
            var response = await server.Http.SendAsync(request);
            // The "is var" always matches; it is there to read the body before the status is
            // looked at, so the error text is at hand for the exception.
            return await TestServer.JsonAnyStatus(response) is var json && response.IsSuccessStatusCode ? json : throw new Xunit.Sdk.XunitException(json.ToJsonString());
        }
        var now = server.Clock.GetUtcNow();
        // Without an _id the PUT creates a tournament and answers with its new id; the later ones
        // name that id and change it. The shares add up to 40 + 25 + 15 + 20 = 100%.
        var created = await Admin(HttpMethod.Put, "/api/admin/tournaments", new
        {
            name = "Api Cup", startDate = Storage.Clock.Iso(now.AddHours(-1)), endDate = Storage.Clock.Iso(now.AddHours(1)),
            entryFee = 10, prizePool = 900, maxPlayers = 50, status = "ongoing", tableSize = 4, matchCap = 5, guaranteed = true,
            prizeTable = new[] { new { from = 1, to = 1, percent = 40 }, new { from = 2, to = 2, percent = 25 }, new { from = 3, to = 3, percent = 15 }, new { from = 4, to = 10, percent = 20 } },
        });
        var id = (string)created["id"]!;
        var t = server.Host.Admin.GetTournament(id)!;
        // The request has no minimum of players, and it comes out as 4, the same as the table
        // size.
        Assert.Equal((4, 5, 4, true, 4), (t.Format.TableSize, t.Format.MatchCap, t.Format.MinPlayers, t.Format.Guaranteed, t.Format.Prizes.Count));
        // A change that leaves the format out keeps it.
        await Admin(HttpMethod.Put, "/api/admin/tournaments", new
        {
            _id = id, name = "Api Cup 2", startDate = t.Detail.StartDate, endDate = t.Detail.EndDate, entryFee = 10, prizePool = 900, maxPlayers = 50,
            status = "ongoing",
        });
        Assert.Equal(("Api Cup 2", 5), (server.Host.Admin.GetTournament(id)!.Detail.Name, server.Host.Admin.GetTournament(id)!.Format.MatchCap));
        // Built by hand because a refusal is expected. One band of 60% leaves 40% of the pool to
        // nobody, so the table is turned down.
        var refused = new HttpRequestMessage(HttpMethod.Put, new Uri(server.Host.BaseUrl, "/api/admin/tournaments"))
        {
            Content = System.Net.Http.Json.JsonContent.Create(new
            {
                _id = id, name = "X", startDate = t.Detail.StartDate, endDate = t.Detail.EndDate, entryFee = 10, prizePool = 900, maxPlayers = 50,
                status = "ongoing", prizeTable = new[] { new { from = 1, to = 1, percent = 60 } },
            }),
        };
        refused.Headers.Add("x-admin-token", "test-admin-token");
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.SendAsync(refused)).StatusCode);

        // Nobody has entered, so the close cancels the tournament instead of paying prizes.
        var closed = await Admin(HttpMethod.Post, $"/api/admin/tournaments/{id}/close");
        Assert.True((bool)closed["cancelled"]!);
        Assert.Equal(("completed", true), (server.Host.Admin.GetTournament(id)!.Detail.Status, server.Host.Admin.GetTournament(id)!.Closed));
    }

    /// <summary>
    /// Asks again every 20 ms until the condition holds, and fails the test after GameClient.Cap.
    /// The deadline runs on real time, since the server's clock jumps when a test advances it. An
    /// exception from the condition ends the wait at once.
    /// </summary>
    internal static async Task WaitFor(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + GameClient.Cap;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "The condition never held.");
            await Task.Delay(20);
        }
    }
}
