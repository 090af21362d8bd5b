/*
 * Runs matches on a server that stores them, restarts it or takes a match away from it, and checks
 * that play goes on and the prize is paid once. RestartAndReconnect drops the human players,
 * restarts the server and puts their new connections into the Table, whose own model of the board
 * the tests compare with what the new process sends. Each stored match carries an epoch that rises
 * when a process claims it, and writes made with an older epoch are refused. Time moves only
 * through server.Advance, so the timer tests count exact seconds.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Configuration;
using Velmora.Server.Realtime;

namespace Velmora.Server.Tests.Realtime;

/// <summary>A server that stores every match as it changes, so that a restarted process plays its matches on.</summary>
public sealed class StoringServer : RealtimeServer
{
    /// <summary>
    /// The high limit on missed turns keeps turns that run out while the clock is advanced from
    /// putting a player out, so the timer test sees the drop grace do it.
    /// </summary>
    protected override void Configure(ServerOptions options)
    {
        base.Configure(options);
        options.Realtime.StoreMatches = true;
        options.Realtime.MissedTurnsLimit = 1000;
    }

    /// <summary>The stored state rows of running matches: (match, epoch, state text).</summary>
    public List<(string Match, long Epoch, string State)> StoredStates()
    {
        // Reads the rows through a database handle of its own, so the result is what was really
        // stored and not what the server holds in memory. The finally block closes the pooled
        // connections even when the query throws.
        var database = TestDatabase.Open(DataDir);
        try
        {
            return database.Read(c => Storage.Database.Query(c, "SELECT match_id, epoch, state FROM match_states",
                r => (r.GetString(0), r.GetInt64(1), r.GetString(2))));
        }
        finally
        {
            database.ClosePooledConnections();
        }
    }
}

/// <summary>
/// A stored match outlives its process: the server is stopped mid-match and a new one on the same database takes it
/// over where it stood (board, turn, die counter, chat, timers, bots) and plays it to one result, paid once.
/// </summary>
public sealed class StoredMatchTests(StoringServer server) : IClassFixture<StoringServer>
{
    /// <summary>The players drop, the server restarts, and they connect to the new process.</summary>
    private async Task<List<GameClient>> RestartAndReconnect(Table t)
    {
        // Each disconnect is awaited so that the old process has dealt with it before it is
        // stopped.
        foreach (var old in t.Humans)
        {
            await old.DisposeAsync();
            await server.WaitForDisconnect(old.PlayerId);
        }
        await server.Restart();
        var back = new List<GameClient>();
        // The list is copied because Replace swaps the table's clients while the loop runs. The
        // old session is used again, so it too has to outlive the restart.
        foreach (var old in t.Humans.ToList())
        {
            var now = await GameClient.Connect(server.Host.BaseUrl, old.Session!);
            t.Replace(old, now);
            back.Add(now);
        }
        return back;
    }

    [Fact]
    public async Task A_staked_match_goes_on_after_a_restart_where_it_stood_and_its_prize_is_paid_once()
    {
        var a = await server.Player(recharge: 100);
        var b = await server.Player(recharge: 100);
        var t = await Table.Queue(server, [a, b], 20);
        // Three throws, 6, 4 and 3, use die indexes 0 to 2, so the state after the restart must
        // give 3 as the next index.
        await t.Play(6, 1);
        await t.Play(4, 1);
        await t.Play(3);
        await t.Current.Emit("send_predefined", new { messageId = 1, playerId = t.Current.PlayerId, playerName = "x" });
        foreach (var c in t.Humans)
        {
            await c.NextPayload("new_chat_message");
        }
        // The row is kept from before the restart, both for its epoch and for the search for the
        // seed at the end.
        var stored = server.StoredStates().Single(s => s.Match == t.MatchId);
        Assert.Equal(1, stored.Epoch);

        var back = await RestartAndReconnect(t);
        // The model was built by the test as it played, so it is an independent check of the board
        // the new process loaded.
        var board = t.Model;
        foreach (var c in back)
        {
            var state = await c.NextPayload("MATCH_STATE");
            Assert.Equal(t.MatchId, (string)state["matchId"]!);
            Assert.Equal(t.Ids[board.CurrentPlayer], (string)state["currentPlayerId"]!);
            Assert.Equal(3, (int)state["dieIndex"]!);
            var players = state["players"]!.AsArray();
            for (var p = 0; p < t.Ids.Count; p++)
            {
                Assert.Equal(Enumerable.Range(0, 4).Select(k => board.StepOf(p, k)), players[p]!["pawns"]!.AsArray().Select(v => (int)v!));
            }
        }
        // Taking the match over raised the epoch from 1 to 2, which shuts out late writes from the
        // old process.
        Assert.Equal(2, server.StoredStates().Single(s => s.Match == t.MatchId).Epoch);
        await back[1].EmitNone("get_chat_history");
        Assert.Equal(["Good luck!"], (await back[1].Next("chat_history")).Args.Select(m => (string)m!["content"]!));

        // Played on by the new process: the dice counter goes on from where it was, and the match ends with one result.
        var roller = t.Current;
        await t.Play(2, 1);
        // The fourth throw has index 3: a counter begun again would give 0 and repeat dice already
        // used.
        Assert.All(t.Humans, c => Assert.Equal((roller.PlayerId, 3), ((string)c.Last("DICE_ROLLED").Payload["playerId"]!, (int)c.Last("DICE_ROLLED").Payload["dieIndex"]!)));
        var loser = t.Current;
        var winner = t.Other;
        await loser.EmitNone("LEAVE_MATCH");
        var win = await winner.NextPayload("ON_PLAYER_WIN");
        Assert.Equal(winner.PlayerId, (string)win["playerId"]!);
        // Each paid 20 of 100, which leaves 80. The prize is 2 x 20 less a tenth, 36, and goes to
        // the winnings.
        Assert.Equal((80m, 36m), await server.Wallet(winner.Session!));
        Assert.Equal((80m, 0m), await server.Wallet(loser.Session!));
        Assert.Empty(server.Host.Admin.CheckLedger());
        // The row is gone once the result is recorded, so a later restart finds no match to play
        // on.
        Assert.DoesNotContain(server.StoredStates(), s => s.Match == t.MatchId);
        // The seed the result reveals was never in the store as it stands.
        var seed = (string)win["diceSeed"]!;
        // The seed is looked for as hex in either case and as Base64, where case matters and the
        // comparison is exact.
        Assert.DoesNotContain(seed, stored.State, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Convert.ToBase64String(Convert.FromHexString(seed)), stored.State, StringComparison.Ordinal);
        foreach (var c in back)
        {
            await c.DisposeAsync();
        }
    }

    /// <summary>
    /// The turn has 9 s. Five pass before the restart and three after it, so at 8 s nothing may
    /// happen, and one more second ends the turn. A timer started afresh by the new process would
    /// have 5 s left at that point.
    /// </summary>
    [Fact]
    public async Task The_turn_timer_runs_on_from_its_stored_deadline_and_a_player_who_never_comes_back_is_put_out()
    {
        var a = await server.Player(recharge: 100);
        var b = await server.Player(recharge: 100);
        var t = await Table.Queue(server, [a, b], 20);
        var mover = t.Current;
        var waiter = t.Other;
        server.Advance(TimeSpan.FromSeconds(5)); // of the 9 s the turn gets
        await mover.DisposeAsync();
        await waiter.DisposeAsync();
        await server.WaitForDisconnect(waiter.PlayerId);
        await server.Restart();
        await using var back = await GameClient.Connect(server.Host.BaseUrl, waiter.Session!);
        await back.NextPayload("MATCH_STATE");
        server.Advance(TimeSpan.FromSeconds(3));
        // Sync lets a switch sent too early arrive before its absence is checked.
        await back.Sync();
        Assert.Empty(back.Pending("SWITCH_PLAYER"));
        server.Advance(TimeSpan.FromSeconds(1));
        var passed = await back.NextPayload("SWITCH_PLAYER");
        Assert.Equal((mover.PlayerId, waiter.PlayerId), ((string)passed["passedBy"]!, (string)passed["passedTo"]!));
        // The mover's connection ended with the old process: the seat waits the drop grace, then the waiter wins.
        server.Advance(TimeSpan.FromSeconds(26));
        // By now 3 + 1 + 26 = 30 s have passed on the clock since the restart.
        var outMessage = await back.NextPayload("PLAYER_OUT");
        Assert.Equal((mover.PlayerId, "dropped"), ((string)outMessage["playerId"]!, (string)outMessage["reason"]!));
        Assert.Equal(waiter.PlayerId, (string)(await back.NextPayload("ON_PLAYER_WIN"))["playerId"]!);
        Assert.Equal((80m, 36m), await server.Wallet(waiter.Session!));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }

    [Fact]
    public async Task A_bot_plays_on_after_the_restart()
    {
        var me = await server.Player(recharge: 10);
        await me.Emit("MATCH_MAKING", new { playerId = me.PlayerId, profile = 0, playerWallet = 10.0, playerName = "x", playersCount = 2, roomAmount = 0 });
        // The search must have reached the server before the clock moves, or the wait for a bot
        // would not count the 5 s.
        await me.Sync();
        server.Advance(TimeSpan.FromSeconds(5));
        var t = await Table.Started(server, [me]);
        // Either side may begin. When the human does, a throw of 1 hands the turn to the bot, so
        // the restart always falls on the bot's turn.
        if (!t.BotsTurn)
        {
            await t.Play(1);
        }
        var back = await RestartAndReconnect(t);
        await back[0].NextPayload("MATCH_STATE");
        // The bot throws, moves and ends its walk after its delays, on the new process.
        server.Dice.Queue(6);
        // The clock has stood still since the bot's turn began, so its throw is still to come and
        // takes the queued 6. The steps then follow its delays: throw, move of pawn 1, end of the
        // walk.
        server.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(6, (int)(await back[0].NextPayload("DICE_ROLLED"))["diceValue"]!);
        server.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, (int)(await back[0].NextPayload("PLAYER_MOVED"))["pawnNo"]!);
        server.Advance(TimeSpan.FromMilliseconds(250));
        await back[0].NextPayload("PLAYER_FINISHED_MOVING");
        await back[0].EmitNone("LEAVE_MATCH");
        await back[0].DisposeAsync();
    }

    /// <summary>
    /// Plays the part of other nodes by claiming the match straight in the server's own database. A
    /// claim succeeds only with the current epoch and returns the next one; a second claim with the
    /// old epoch gets null.
    /// </summary>
    [Fact]
    public async Task A_node_that_lost_the_match_to_another_writes_nothing_and_pays_nothing()
    {
        var a = await server.Player(recharge: 100);
        var b = await server.Player(recharge: 100);
        var t = await Table.Queue(server, [a, b], 20);
        var states = new MatchStates(server.Host.Services.GetRequiredService<Storage.Database>(), server.Clock);
        var stored = states.Load(t.MatchId)!;
        // Another node takes the match over: this one's next change is not written and not announced.
        Assert.Equal(stored.Epoch + 1, states.Claim(t.MatchId, stored.Epoch, "another-node"));
        Assert.Null(states.Claim(t.MatchId, stored.Epoch, "a-third-node"));
        server.Dice.Queue(6);
        // The server still believes it owns the match, and finds out when it tries to store this
        // throw.
        await t.Current.Emit("ROLL_DICE_REQUEST", new { playerId = t.Current.PlayerId });
        await server.WaitForLog($"Match {t.MatchId} leaves this node");
        foreach (var c in t.Humans)
        {
            await c.Sync();
            Assert.Empty(c.Pending("DICE_ROLLED"));
        }
        // The unchanged version shows that the throw left no trace in the store; a direct Save
        // with the old epoch is turned down as well.
        Assert.Equal(stored.Version, states.Load(t.MatchId)!.Version);
        Assert.False(await states.Save(t.MatchId, stored.Epoch, "{}"));
        var records = new MatchRecords(server.Host.Services.GetRequiredService<Storage.Database>(), server.Clock, Money.Currency.Rupees);
        // Nobody has won by play; the first human is simply named as winner to try the payment.
        var winner = t.Humans.First();
        // The old epoch makes Finish throw and the wallet stays at 80 and 0. The same call with
        // the claimed epoch pays the 36, so the epoch alone decides.
        await Assert.ThrowsAsync<MatchStates.Fenced>(() => records.Finish(t.MatchId, MatchRecords.Staked, winner.Session!.RecordId, 3600, [a.Session!.RecordId, b.Session!.RecordId], stored.Epoch));
        Assert.Equal((80m, 0m), await server.Wallet(winner.Session!));
        await records.Finish(t.MatchId, MatchRecords.Staked, winner.Session!.RecordId, 3600, [a.Session!.RecordId, b.Session!.RecordId], stored.Epoch + 1);
        Assert.Equal((80m, 36m), await server.Wallet(winner.Session!));
        Assert.Empty(server.Host.Admin.CheckLedger());
        await a.DisposeAsync();
        await b.DisposeAsync();
    }
}
