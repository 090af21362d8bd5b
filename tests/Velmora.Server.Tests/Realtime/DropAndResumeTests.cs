namespace Velmora.Server.Tests.Realtime;

/// <summary>A dropped connection keeps the seat for the grace time; a reconnection gets MATCH_STATE and plays on.</summary>
public sealed class DropAndResumeTests(PatientServer server) : IClassFixture<PatientServer>
{
    [Fact]
    public async Task A_player_who_drops_and_comes_back_gets_the_match_state_and_plays_on_paying_once()
    {
        var a = await server.Player(recharge: 100);
        var b = await server.Player(recharge: 100);
        var t = await Table.Queue(server, [a, b], 20);
        var p = t.Current;
        var other = t.Other;
        await t.Play(6, 1); // p has a pawn out and throws again
        await other.Emit("send_predefined", new { messageId = 1, playerId = other.PlayerId, playerName = "x" });
        await other.NextPayload("new_chat_message");
        await p.DisposeAsync();
        await server.WaitForDisconnect(p.PlayerId);
        server.Advance(TimeSpan.FromSeconds(29)); // the turn timer goes on meanwhile
        // A program started again asks first whether its player has a match to return to.
        Assert.Equal(t.MatchId, (string?)(await RunningMatch(p.Session!))["matchId"]);
        await using var back = await GameClient.Connect(server.Host.BaseUrl, p.Session!);
        var state = await back.NextPayload("MATCH_STATE");
        Assert.Equal(["matchId", "players", "currentPlayerId", "rolled", "dieIndex", "diceCommitment", "nextPlayerId", "stake", "prize",
            "turnTimeLeft", "kind", "chat"], TestServer.Keys(state));
        Assert.Equal(t.MatchId, (string)state["matchId"]!);
        var players = state["players"]!.AsArray();
        Assert.Equal(t.Ids, players.Select(x => (string)x!["playerId"]!));
        Assert.Equal(["playerId", "playerName", "profileImageIndex", "seat", "pawns", "out", "playerWallet"], TestServer.Keys(players[0]!));
        Assert.Equal((20m, 36m, p.PlayerId), ((decimal)state["stake"]!, (decimal)state["prize"]!, (string)state["nextPlayerId"]!));
        // The other's turn began when the third time-out passed it on (27 s after the drop); 2 s of its 7 have gone.
        Assert.Equal(5.0, (double)state["turnTimeLeft"]!);
        Assert.Equal(["Good luck!"], state["chat"]!.AsArray().Select(m => (string)m!["content"]!));
        Assert.Equal([0, 2], players.Select(x => (int)x!["seat"]!));
        var mine = players.Single(x => (string)x!["playerId"]! == p.PlayerId)!;
        Assert.Equal([0, -1, -1, -1], mine["pawns"]!.AsArray().Select(v => (int)v!));
        Assert.False((bool)mine["out"]!);
        Assert.Null(state["rolled"]);
        Assert.Equal(1, (int)state["dieIndex"]!);
        Assert.Empty(other.Pending("PLAYER_OUT"));
        // Three turns timed out while p was away (9 s each): p's, the other's, p's again; now it is the other's.
        Assert.Equal(other.PlayerId, (string)state["currentPlayerId"]!);
        for (var i = 0; i < 3; i++)
        {
            await other.NextPayload("SWITCH_PLAYER");
        }
        await other.Sync();
        Assert.Empty(other.Pending("SWITCH_PLAYER"));
        // The match goes on with the new connection; no stake is taken twice.
        server.Dice.Queue(2);
        await other.Emit("ROLL_DICE_REQUEST", new { playerId = other.PlayerId });
        await other.EmitText("SWITCH_PLAYER", new { playerId = other.PlayerId });
        Assert.Equal(back.PlayerId, (string)(await back.NextPayload("SWITCH_PLAYER"))["passedTo"]!);
        server.Dice.Queue(3);
        await back.Emit("ROLL_DICE_REQUEST", new { playerId = back.PlayerId });
        Assert.Equal(3, (int)(await other.NextPayload("DICE_ROLLED", r => (string?)r["playerId"] == back.PlayerId))["diceValue"]!);
        await back.Emit("MOVE_PLAYER", new { diceValue = 3, pawnNo = 1, playerId = back.PlayerId });
        Assert.Equal(1, (int)(await other.NextPayload("PLAYER_MOVED"))["pawnNo"]!);
        Assert.Equal((80m, 0m), await server.Wallet(back.Session!));
        await other.EmitNone("LEAVE_MATCH");
        await back.NextPayload("ON_PLAYER_WIN");
        Assert.Null((string?)(await RunningMatch(back.Session!))["matchId"]);
    }

    private async Task<System.Text.Json.Nodes.JsonNode> RunningMatch(Session s) =>
        await TestServer.Json(await server.Send(HttpMethod.Get, "api/player/match", session: s));

    [Fact]
    public async Task The_drop_grace_ended_puts_the_player_out_and_the_other_wins()
    {
        var a = await server.Player(recharge: 100);
        var b = await server.Player(recharge: 100);
        var t = await Table.Queue(server, [a, b], 20);
        var gone = t.Other;
        var stays = t.Current;
        await gone.DisposeAsync();
        await server.WaitForDisconnect(gone.PlayerId);
        server.Advance(TimeSpan.FromSeconds(29));
        await stays.Sync();
        Assert.Empty(stays.Pending("PLAYER_OUT"));
        server.Advance(TimeSpan.FromSeconds(1));
        var outMessage = await stays.NextPayload("PLAYER_OUT");
        Assert.Equal((gone.PlayerId, "dropped"), ((string)outMessage["playerId"]!, (string)outMessage["reason"]!));
        Assert.Equal(stays.PlayerId, (string)(await stays.NextPayload("ON_PLAYER_WIN"))["playerId"]!);
        Assert.Equal((80m, 36m), await server.Wallet(stays.Session!));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }
}
