/*
 * Checks what happens to a game connection and its player's money when the session ends by
 * password reset, another login or logout. The first test ends the session of a player waiting in
 * the queue through End, lets a second player ask for the same stake, then reads events and
 * wallets to see that no game started. The second test logs in again during a match and expects
 * the new session to return to the same match. Both tests share one server through the class
 * fixture, so a player left searching could be paired with a later case.
 */
using System.Net;

namespace Velmora.Server.Tests.Realtime;

/// <summary>A session that ends closes the game connections made with it, and no stake is taken on it afterwards.</summary>
public sealed class SessionEndTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    private const string NewPassword = "changed12";

    /// <summary>Ends the player's session over REST the way each end happens; returns the password it has afterwards.</summary>
    private async Task<string> End(Session s, string reason)
    {
        // A reason without a case of its own ends in the default branch and logs out, so a new
        // kind of end needs its own case here.
        switch (reason)
        {
            case "password_reset":
                Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/forgotPassword/otp", new { mobileNumber = s.Mobile })).StatusCode);
                Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Put, "/api/player/forgotPassword/update",
                    new { mobileNumber = s.Mobile, otp = TestServer.DevOtp, newPassword = NewPassword })).StatusCode);
                return NewPassword;
            case "other_login":
                Assert.Equal(HttpStatusCode.OK, (await server.Login(s.Mobile)).StatusCode);
                return TestServer.Password;
            default:
                Assert.Equal(HttpStatusCode.OK, (await server.Send(HttpMethod.Post, "/api/player/logout", session: s)).StatusCode);
                return TestServer.Password;
        }
    }

    [Theory]
    [InlineData("password_reset")]
    [InlineData("other_login")]
    [InlineData("logout")]
    public async Task A_queued_player_whose_session_ends_is_told_why_disconnected_and_never_staked(string reason)
    {
        var gone = await server.Register();
        server.Host.Admin.CreditWallet(gone.Mobile, 10);
        await using var other = await server.Player(recharge: 10);
        await using var js = await QueuedJsPlayer.Queue(server.Host.BaseUrl, gone, 10);
        // End has to reach a player who is already in the queue, so the server's log line is
        // awaited first.
        await server.WaitForLog($"Player {gone.PlayerId} queued for");

        var password = await End(gone, reason);
        // Straight after the end, before its notice may have been heard: the other player completes the table.
        await other.Emit("MATCH_MAKING", new { playerId = other.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 2, roomAmount = 10 });

        var seen = await js.Outcome();
        var events = seen["events"]!.AsArray();
        var ended = Assert.Single(events, e => (string?)e!["name"] == "SESSION_ENDED");
        Assert.Equal(reason, (string?)ended!["payload"]!["reason"]);
        Assert.True((bool)ended["connected"]!, "SESSION_ENDED came after the disconnect");
        Assert.DoesNotContain(events, e => (string?)e!["name"] == "START_GAME");
        Assert.Equal("io server disconnect", (string?)seen["disconnect"]);
        Assert.False((bool)seen["reconnected"]!);

        // Sync comes before the zero count so that a START_GAME already on its way is not missed.
        await other.Sync();
        Assert.Equal(0, other.Count("START_GAME"));
        // The old session is gone, so the wallet is read on a new one, with the password End
        // returned: the changed one after a reset.
        var back = await TestServer.ToSession(await server.Login(gone.Mobile, password));
        Assert.Equal((10m, 0m), await server.Wallet(back));
        Assert.Equal((10m, 0m), await server.Wallet(other.Session!));
        Assert.Empty(server.Host.Admin.CheckLedger());
        // This player is still searching at a stake of 10 and leaves the queue before the next
        // case uses the server.
        await other.EmitNone("LEAVE_MATCH");
    }

    [Fact]
    public async Task A_player_whose_session_ends_in_a_match_keeps_the_seat_and_returns_on_the_new_session()
    {
        var a = await server.Player(recharge: 20);
        await using var b = await server.Player(recharge: 20);
        var t = await Table.Queue(server, [a, b], 20);
        var gone = t.Current;
        var stays = t.Other;

        // This second login is what ends the old session; the session it returns is used to come
        // back.
        var fresh = await TestServer.ToSession(await server.Login(gone.Session!.Mobile));
        Assert.Equal("other_login", (string?)(await gone.NextPayload("SESSION_ENDED"))["reason"]);
        Assert.Equal("io server disconnect", await gone.Disconnected.WaitAsync(GameClient.Cap));
        await server.WaitForDisconnect(gone.PlayerId);

        await using var back = await GameClient.Connect(server.Host.BaseUrl, fresh);
        Assert.Equal(t.MatchId, (string)(await back.NextPayload("MATCH_STATE"))["matchId"]!);
        await stays.Sync();
        Assert.Empty(stays.Pending("PLAYER_OUT"));
        // The whole 20 is still staked: a refund would show as 20 here.
        Assert.Equal((0m, 0m), await server.Wallet(fresh));
        await a.DisposeAsync();
    }
}
