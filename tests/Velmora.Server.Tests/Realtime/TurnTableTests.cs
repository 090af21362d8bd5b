/*
 * Plays scripted matches against the running server and checks who may act, who is told what, and
 * who throws next. Each test seats fresh players through TwoPlayers or Table.Queue, then acts
 * either through Table, which moves its own board model along and checks each announcement against
 * it, or by raw Emit calls, which leave that model where it was. Raw calls are used for refused,
 * late or missing messages. Time passes only by server.Advance and dice are scripted, so a test
 * first brings the server to a known turn and then moves the clock or queues a die. Sync comes
 * before a check that nothing arrived.
 */
using System.Text.Json.Nodes;

namespace Velmora.Server.Tests.Realtime;

/// <summary>Each case of the server's turn table, as the clients see it.</summary>
public sealed class TurnTableTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    /// <summary>
    /// Each player recharges 100, so a stake of 10 leaves 90. With sendStarted false no client
    /// answers START_GAME, and the match is left waiting before its first turn.
    /// </summary>
    private async Task<Table> TwoPlayers(int stake = 10, bool sendStarted = true)
    {
        var a = await server.Player(recharge: 100);
        var b = await server.Player(recharge: 100);
        return await Table.Queue(server, [a, b], stake, sendStarted);
    }

    /// <summary>
    /// Matches on the refused event's name, so that a refusal of some other request is not taken
    /// for the expected one.
    /// </summary>
    private static async Task<string> Refusal(GameClient c, string eventName) =>
        (string)(await c.NextPayload("REQUEST_REFUSED", p => (string?)p["event"] == eventName))["reason"]!;

    [Fact]
    public async Task Start_the_first_turn_waits_for_every_ON_GAME_STARTED_or_the_start_wait()
    {
        var t = await TwoPlayers(sendStarted: false);
        Assert.Equal(["currentPlayerId", "nextPlayerId", "allPlayersId", "allProfiles", "playerNames", "playerWallets", "matchId", "stake", "prize", "diceCommitment", "kind"],
            TestServer.Keys(t.Start));
        Assert.Equal("staked", (string)t.Start["kind"]!);
        Assert.Equal(t.Ids, TestServer.Keys(t.Start["playerNames"]!));
        Assert.Equal(t.Ids, TestServer.Keys(t.Start["playerWallets"]!));
        // 100 recharged less the stake of 10: the stake is already taken when START_GAME is sent.
        // The amount travels as a string.
        Assert.Equal("90", (string)t.Start["playerWallets"]![t.Ids[0]]!);
        // Only one of the two clients answers, so the first turn has not begun and even the player
        // named to start is refused a throw.
        await t.Current.Emit("ON_GAME_STARTED", new { playerId = t.Current.PlayerId, clientSeed = "abc" });
        await t.Current.Emit("ROLL_DICE_REQUEST", new { playerId = t.Current.PlayerId });
        Assert.Equal("not_your_turn", await Refusal(t.Current, "ROLL_DICE_REQUEST"));
        // The start wait runs out here, and the first turn begins without the other client's
        // answer. Table.Roll then checks that the throw is announced for the expected player.
        server.Advance(TimeSpan.FromSeconds(5));
        await t.Roll(3);
    }

    [Fact]
    public async Task Roll_names_who_throws_next_if_it_moves_nothing_and_only_p_may_throw_once()
    {
        var t = await TwoPlayers();
        // Kept in a local because t.Other is worked out from the model's current player and
        // changes with the turn.
        var other = t.Other;
        await other.Emit("ROLL_DICE_REQUEST", new { playerId = other.PlayerId });
        Assert.Equal("not_your_turn", await Refusal(other, "ROLL_DICE_REQUEST"));
        var p = t.Current;
        var rolled = await t.Roll(6);
        Assert.Equal(["diceValue", "playerId", "nextPlayerId", "dieIndex"], TestServer.Keys(rolled));
        // A 6 keeps the turn, so p is named as the next to throw.
        Assert.Equal(p.PlayerId, (string)rolled["nextPlayerId"]!);
        Assert.Equal(0, (int)rolled["dieIndex"]!);
        // It is still p's turn, but the 6 waits for a move; a second throw is refused with the
        // same reason as a throw out of turn.
        await p.Emit("ROLL_DICE_REQUEST", new { playerId = p.PlayerId });
        Assert.Equal("not_your_turn", await Refusal(p, "ROLL_DICE_REQUEST"));
        await t.Move(1);
        // The 6 earned this second throw. A 4 earns none, so the other player is named next
        // although pawn 1 can move. The index counts the match's throws from 0, so it is now 1.
        rolled = await t.Roll(4);
        Assert.Equal(other.PlayerId, (string)rolled["nextPlayerId"]!);
        Assert.Equal(1, (int)rolled["dieIndex"]!);
    }

    [Fact]
    public async Task No_move_possible_switches_at_once_and_the_clients_SWITCH_PLAYER_is_only_accepted()
    {
        var t = await TwoPlayers();
        var p = t.Current;
        var other = t.Other;
        await t.Roll(2); // all pawns at home: nothing moves, the turn goes to the other player
        Assert.Same(other, t.Current);
        // p's own SWITCH_PLAYER (sent by Table.Roll as the client does) did not pass the turn back.
        await t.Roll(1);
        // Table.Roll expects this second throw to be announced for the other player, which would
        // fail had the turn been passed back. The 1 moves nothing either, so the turn returns to
        // p.
        Assert.Same(p, t.Current);
        Assert.Empty(p.Pending("REQUEST_REFUSED"));
    }

    [Fact]
    public async Task A_move_goes_to_the_others_only_an_illegal_one_is_refused_with_the_board_and_the_walk_has_a_time_limit()
    {
        var t = await TwoPlayers();
        var p = t.Current;
        await t.Roll(6);
        // The pending throw is a 6, so a move claiming 5 is refused. The refusal carries the whole
        // match state, from which a client can restore its board.
        await p.Emit("MOVE_PLAYER", new { diceValue = 5, pawnNo = 1, playerId = p.PlayerId });
        var refused = await p.NextPayload("REQUEST_REFUSED", r => (string?)r["event"] == "MOVE_PLAYER");
        Assert.Equal("illegal_move", (string)refused["reason"]!);
        Assert.Equal(["matchId", "players", "currentPlayerId", "rolled", "dieIndex", "diceCommitment", "nextPlayerId", "stake", "prize", "turnTimeLeft", "kind"],
            TestServer.Keys(refused["state"]!));
        // The refused move has not used up the throw: the 6 is still pending, which is why
        // t.Move(2) below can play it.
        Assert.Equal(6, (int)refused["state"]!["rolled"]!["diceValue"]!);
        // The die is right this time, but pawns are numbered 1 to 4.
        await p.Emit("MOVE_PLAYER", new { diceValue = 6, pawnNo = 5, playerId = p.PlayerId });
        Assert.Equal("illegal_move", await Refusal(p, "MOVE_PLAYER"));
        await t.Move(2);
        // Waits for the server's answer first, so that a PLAYER_MOVED wrongly sent to the mover
        // would have arrived before the check.
        await p.Sync();
        Assert.Empty(p.Pending("PLAYER_MOVED"));
        // p moves pawn 2 by 3 and never says the walk ended: the server ends it after 3 steps' time plus the grace.
        await t.Roll(3);
        // Sent by hand because Table.Move would also send PLAYER_FINISHED_MOVING. The model
        // therefore stays on p's turn, and t.Other below is still the opponent.
        await p.Emit("MOVE_PLAYER", new { diceValue = 3, pawnNo = 2, playerId = p.PlayerId });
        await t.Other.NextPayload("PLAYER_MOVED");
        await p.Sync();
        Assert.Empty(p.Pending("PLAYER_FINISHED_MOVING"));
        // 3 steps at 250 ms plus 2000 ms of grace make 2750 ms.
        server.Advance(TimeSpan.FromMilliseconds(3 * 250 + 2000));
        var finished = await t.Other.NextPayload("PLAYER_FINISHED_MOVING");
        Assert.Equal(["diceValue", "nextPlayerId"], TestServer.Keys(finished));
        Assert.Equal(t.Other.PlayerId, (string)finished["nextPlayerId"]!);
    }

    [Fact]
    public async Task The_third_6_passes_with_SWITCH_PLAYER_and_a_capture_sends_nothing_and_throws_again()
    {
        var t = await TwoPlayers();
        var a = t.Current;
        var b = t.Other;
        // Pawn 1 enters at step 0 with the first 6, reaches step 6 with the second and step 12
        // with the third.
        await t.Play(6, 1);
        await t.Play(6, 1);
        await t.Roll(6);
        var turn = await t.Move(1); // the third 6 in a row: played, but the turn passes
        Assert.Equal("SWITCH_PLAYER", turn!.Name);
        Assert.Equal(a.PlayerId, (string)turn.Payload["passedBy"]!);
        Assert.Same(b, t.Current);
        // Table.Move has already taken the PLAYER_FINISHED_MOVING messages of the first two 6s, so
        // one still pending with a 6 could only belong to the third.
        Assert.DoesNotContain(b.Pending("PLAYER_FINISHED_MOVING"), r => (int)r.Payload["diceValue"]! == 6);
        // From step 12 the throws add 5 + 5 + 5 + 3 = 18, which puts the pawn on step 30. None is
        // a 6, so b has to pass the turn back before each.
        foreach (var die in new[] { 5, 5, 5, 3 })
        {
            await t.Play(1); // b has nothing out
            await t.Play(die, 1);
        }
        // StepOf counts pawns from 0, while Move and the messages count from 1.
        Assert.Equal(30, t.Model.StepOf(t.IndexOf(a), 0));
        await t.Play(6, 1); // b enters on its start cell, 26 cells from a's
        // b's pawn goes from cell 26 to 26 + 4 = 30. Move returns null because after a capture
        // with an extra throw it waits for no turn announcement.
        await t.Roll(4);
        Assert.Null(await t.Move(1)); // lands on cell 30: a's pawn goes home
        // Table.Move has already consumed this message, so it is read back with Last. The captured
        // pawn is a single object, not a list.
        var moved = a.Last("PLAYER_MOVED").Payload;
        Assert.Equal(new JsonObject { ["playerId"] = a.PlayerId, ["pawnNo"] = 1 }.ToJsonString(), moved["captured"]!.ToJsonString());
        await b.Sync();
        Assert.Same(b, t.Current);
        await t.Roll(2); // b throws again
    }

    [Fact]
    public async Task A_capture_takes_one_pawn_the_lowest_numbered_of_those_on_the_cell()
    {
        var t = await TwoPlayers();
        var a = t.Current;
        var b = t.Other;
        // Each pawn enters with a 6 at step 0 and walks six 5s, 6 × 5 = 30, so both end on the
        // same cell. b's 1s move nothing and hand the turn back each time, which leaves a to play
        // after the loop.
        foreach (var pawn in new[] { 1, 2 })
        {
            await t.Play(6, pawn);
            for (var i = 0; i < 6; i++)
            {
                await t.Play(5, pawn);
                await t.Play(1); // b has nothing out
            }
        }
        var ia = t.IndexOf(a);
        Assert.Equal((30, 30), (t.Model.StepOf(ia, 0), t.Model.StepOf(ia, 1)));
        // a has pawns out, so a throw could move one of them off cell 30; passing without a throw
        // leaves both there.
        await t.PassByClient(); // a lets its ring run out
        await t.Play(6, 1);
        await t.Roll(4);
        Assert.Null(await t.Move(1)); // onto cell 30, where a's pawns 1 and 2 stand
        Assert.Equal(new JsonObject { ["playerId"] = a.PlayerId, ["pawnNo"] = 1 }.ToJsonString(), a.Last("PLAYER_MOVED").Payload["captured"]!.ToJsonString());
        // A player already in a match who asks for one gets its MATCH_STATE, which shows the
        // server's own board rather than the model's.
        await b.Emit("MATCH_MAKING", new { playerId = b.PlayerId, profile = 0, playerWallet = 0, playerName = "x", playersCount = 2, roomAmount = 10 });
        var state = await b.NextPayload("MATCH_STATE");
        var pawns = state["players"]!.AsArray().Single(x => (string)x!["playerId"]! == a.PlayerId)!["pawns"]!.AsArray().Select(v => (int)v!);
        // -1 is a pawn at home. Pawn 1 was sent back, and pawn 2 stays on step 30.
        Assert.Equal([-1, 30, -1, -1], pawns);
    }

    [Fact]
    public async Task Arrival_is_only_acknowledged_and_the_win_is_the_boards_with_the_seeds_revealed()
    {
        var t = await TwoPlayers();
        var winner = t.Current;
        var loser = t.Other;
        // Nobody has won yet, so the claim is refused. It must also leave the match running, since
        // PlayToWin follows, and it is looked for in the server's log at the end.
        await loser.Emit("ON_PLAYER_WIN", new { playerId = loser.PlayerId });
        Assert.Equal("false_win_claim", await Refusal(loser, "ON_PLAYER_WIN"));
        // Each pawn needs 6 to enter, then 11 × 5 + 1 = 56 steps. The model plays the same throws,
        // so a disagreement with the server fails on the way.
        await t.PlayToWin();
        var win = await loser.NextPayload("ON_PLAYER_WIN");
        Assert.Equal(["playerId", "prize", "diceSeed", "clientSeeds", "placings"], TestServer.Keys(win));
        Assert.Equal(winner.PlayerId, (string)win["playerId"]!);
        // Table.Started sends "seed-" plus the player's index, so the seeds come back in
        // allPlayersId order.
        Assert.Equal(["seed-0", "seed-1"], win["clientSeeds"]!.AsArray().Select(s => (string)s!));
        foreach (var c in t.Humans)
        {
            // Table.Move has every client send AVOID_SWITCHING_PLAYER when a pawn arrives. It must
            // bring neither an answering event nor a refusal.
            Assert.Equal(0, c.Count("AVOID_SWITCH_PLAYER"));
            Assert.DoesNotContain(c.Pending("REQUEST_REFUSED"), r => (string?)r.Payload["event"] == "AVOID_SWITCHING_PLAYER");
        }
        Assert.Contains("false_win_claim", server.ServerLog());
    }

    [Fact]
    public async Task Time_out_passes_the_turn_and_the_players_own_SWITCH_PLAYER_passes_it_early()
    {
        var t = await TwoPlayers();
        var p = t.Current;
        var other = t.Other;
        // The turn still runs after 8 seconds and has passed after 9, so the two steps enclose the
        // time limit from both sides.
        server.Advance(TimeSpan.FromSeconds(8));
        await p.Sync();
        Assert.Empty(p.Pending("SWITCH_PLAYER"));
        server.Advance(TimeSpan.FromSeconds(1));
        var passed = await p.NextPayload("SWITCH_PLAYER");
        Assert.Equal((p.PlayerId, other.PlayerId), ((string)passed["passedBy"]!, (string)passed["passedTo"]!));
        // The clock stands still here, so only the player's own message can have passed this turn.
        await other.EmitText("SWITCH_PLAYER", new { playerId = other.PlayerId });
        passed = await p.NextPayload("SWITCH_PLAYER");
        Assert.Equal((other.PlayerId, p.PlayerId), ((string)passed["passedBy"]!, (string)passed["passedTo"]!));
    }

    [Fact]
    public async Task A_players_late_SWITCH_PLAYER_for_a_turn_the_server_passed_does_not_end_its_next_turn()
    {
        var t = await TwoPlayers();
        var p = t.Current;
        var other = t.Other;
        server.Advance(TimeSpan.FromSeconds(9)); // the server's timer passes p's turn before p's own SWITCH_PLAYER arrives
        foreach (var c in new[] { p, other })
        {
            // Both clients take the time-out's announcement now, so that the later checks for a
            // SWITCH_PLAYER by p cannot find this one.
            await c.NextPayload("SWITCH_PLAYER", s => (string?)s["passedBy"] == p.PlayerId);
        }
        server.Dice.Queue(1);
        await other.Emit("ROLL_DICE_REQUEST", new { playerId = other.PlayerId });
        await other.EmitText("SWITCH_PLAYER", new { playerId = other.PlayerId }); // its answer to a roll that moved nothing
        await p.NextPayload("SWITCH_PLAYER", s => (string?)s["passedTo"] == p.PlayerId);
        // The turn has come round to p again when p's SWITCH_PLAYER for its first turn arrives: only accepted.
        await p.EmitText("SWITCH_PLAYER", new { playerId = p.PlayerId });
        // Once the server has answered, an empty queue shows that the late message passed nothing.
        await p.Sync();
        Assert.Empty(p.Pending("SWITCH_PLAYER"));
        // A 6 can enter a pawn, so p's turn goes on after the throw. Its index is 1 because the
        // timed-out turn used no die and the other player's 1 had index 0.
        server.Dice.Queue(6);
        await p.Emit("ROLL_DICE_REQUEST", new { playerId = p.PlayerId });
        Assert.Equal(p.PlayerId, (string)(await other.NextPayload("DICE_ROLLED", r => (int)r["dieIndex"]! == 1))["playerId"]!);
        // A SWITCH_PLAYER for the turn that runs now still passes it early.
        await p.EmitText("SWITCH_PLAYER", new { playerId = p.PlayerId });
        var passed = await other.NextPayload("SWITCH_PLAYER", s => (string?)s["passedBy"] == p.PlayerId);
        Assert.Equal(other.PlayerId, (string)passed["passedTo"]!);
    }

    [Fact]
    public async Task Out_by_leaving_or_by_missed_turns_and_the_last_player_in_wins()
    {
        var t = await TwoPlayers();
        var p = t.Current;
        var other = t.Other;
        await p.EmitNone("LEAVE_MATCH");
        var outMessage = await other.NextPayload("PLAYER_OUT");
        Assert.Equal(["playerId", "reason"], TestServer.Keys(outMessage));
        Assert.Equal((p.PlayerId, "left"), ((string)outMessage["playerId"]!, (string)outMessage["reason"]!));
        var win = await other.NextPayload("ON_PLAYER_WIN");
        Assert.Equal(other.PlayerId, (string)win["playerId"]!);
        // Two stakes of 10 make 20, of which 18 is paid out. It goes to the win balance, while the
        // recharge balance stays at 100 - 10 = 90.
        Assert.Equal(18m, (decimal)win["prize"]!);
        Assert.Equal((90m, 18m), await server.Wallet(other.Session!));

        // Three turns in a row that pass by time-out put a player out.
        t = await TwoPlayers();
        var sleeper = t.Current;
        var awake = t.Other;
        for (var i = 0; i < 3; i++)
        {
            server.Advance(TimeSpan.FromSeconds(9));
            // The third time-out puts the sleeper out, so only the first two are followed by a
            // turn for the awake player.
            if (i < 2)
            {
                // Each time-out says how many turns in a row the sleeper has missed, and how many put him out.
                var missed = await awake.NextPayload("SWITCH_PLAYER", s => (string?)s["passedTo"] == awake.PlayerId);
                Assert.Equal(["passedBy", "passedTo", "missedTurns", "missedTurnsLimit"], TestServer.Keys(missed));
                Assert.Equal((i + 1, 3), ((int)missed["missedTurns"]!, (int)missed["missedTurnsLimit"]!));
                // A 1 moves nothing and returns the turn to the sleeper without moving the clock,
                // so the awake player misses no turn and the sleeper's count goes on from 1 to 2.
                server.Dice.Queue(1);
                await awake.Emit("ROLL_DICE_REQUEST", new { playerId = awake.PlayerId });
                // A roll that moves nothing is no missed turn.
                var noMove = await awake.NextPayload("SWITCH_PLAYER", s => (string?)s["passedTo"] == sleeper.PlayerId);
                Assert.Equal(["passedBy", "passedTo"], TestServer.Keys(noMove));
            }
        }
        var timedOut = await awake.NextPayload("PLAYER_OUT");
        Assert.Equal((sleeper.PlayerId, "timeout"), ((string)timedOut["playerId"]!, (string)timedOut["reason"]!));
        Assert.Equal(awake.PlayerId, (string)(await awake.NextPayload("ON_PLAYER_WIN"))["playerId"]!);
    }

    [Fact]
    public async Task In_a_three_player_match_the_leavers_pawns_go_and_the_others_play_on()
    {
        var clients = new List<GameClient> { await server.Player(recharge: 10), await server.Player(recharge: 10), await server.Player(recharge: 10) };
        var t = await Table.Queue(server, clients, 10);
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 3).Select(i => t.Model.SeatOf(i)));
        await t.Play(6, 1);
        await t.Play(2, 1);
        // The 2 ended the first player's turn, so two places on from the current player is the one
        // who has just moved. If player 0 began, it is now 1's turn and (1 + 2) % 3 = 0: the
        // leaver has a pawn on the board.
        var leaver = t.Seats[(t.Model.CurrentPlayer + 2) % 3]!;
        await leaver.EmitNone("LEAVE_MATCH");
        var stayer = t.Humans.First(c => c != leaver);
        await stayer.NextPayload("PLAYER_OUT");
        await stayer.Emit("MATCH_MAKING", new { playerId = stayer.PlayerId, profile = 0, playerWallet = 0, playerName = "x", playersCount = 3, roomAmount = 10 });
        var state = await stayer.NextPayload("MATCH_STATE");
        var gone = state["players"]!.AsArray().Single(x => (string)x!["playerId"]! == leaver.PlayerId)!;
        Assert.True((bool)gone["out"]!);
        // Two players remain, so the match must not be decided yet.
        Assert.Empty(stayer.Pending("ON_PLAYER_WIN"));
    }
}
