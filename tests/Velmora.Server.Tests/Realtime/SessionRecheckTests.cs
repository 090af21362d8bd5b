/*
 * Lets sessions run out by moving the server's clock, then sends events that would take a stake
 * and checks that the connection ends with the wallet as it was. The first test has the stale
 * player send the event; in the second a live host starts a room whose guest has expired.
 * AssertEnded reads the notice and the disconnect, and AssertUntouched follows it because it logs
 * the player in again.
 */
using Velmora.Server.Configuration;

namespace Velmora.Server.Tests.Realtime;

/// <summary>
/// Money moves only on a live session, checked when it is to move: a session past its lifetime (which nothing
/// announces) ends the connection at the next event that would stake it, and no stake is taken on it.
/// </summary>
public sealed class SessionRecheckTests(StakedRoomServer server) : IClassFixture<StakedRoomServer>
{
    /// <summary>
    /// Taken from the options' default, so the clock steps below follow it when that default
    /// changes.
    /// </summary>
    private static readonly TimeSpan Lifetime = new ServerOptions().SessionLifetime;

    private static object Searching(GameClient c, int stake) =>
        new { playerId = c.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = 2, roomAmount = stake };

    private async Task AssertEnded(GameClient c)
    {
        Assert.Equal("expired", (string?)(await c.NextPayload("SESSION_ENDED"))["reason"]);
        Assert.Equal("io server disconnect", await c.Disconnected.WaitAsync(GameClient.Cap));
    }

    /// <summary>
    /// An expired session cannot be used to look at the wallet, so this logs in anew and expects
    /// the full recharge and no winnings.
    /// </summary>
    private async Task AssertUntouched(GameClient c, decimal recharge)
    {
        var back = await TestServer.ToSession(await server.Login(c.Session!.Mobile));
        Assert.Equal((recharge, 0m), await server.Wallet(back));
    }

    [Theory]
    [InlineData("MATCH_MAKING")]
    [InlineData("createRoom")]
    [InlineData("joinRoom")]
    public async Task An_event_that_would_stake_an_expired_session_ends_the_connection(string eventName)
    {
        // The host opens the room while its session is fresh, which gives the joinRoom case a real
        // code to join.
        await using var host = await server.Player(recharge: 10);
        await host.Emit("createRoom", new { playerId = host.PlayerId, profile = 0, playerWallet = 10.0, playerName = "a", roomAmount = 99, roomLimit = 4 });
        var code = (string)(await host.NextPayload("CUSTOM_ROOM_CREATED"))["roomId"]!;
        await using var stale = await server.Player(recharge: 10);
        // One minute beyond the lifetime puts the session clearly past its end, not on the
        // boundary.
        server.Advance(Lifetime + TimeSpan.FromMinutes(1));
        switch (eventName)
        {
            case "MATCH_MAKING":
                await stale.Emit(eventName, Searching(stale, 10));
                break;
            case "createRoom":
                await stale.Emit(eventName, new { playerId = stale.PlayerId, profile = 0, playerWallet = 10.0, playerName = "b", roomAmount = 99, roomLimit = 4 });
                break;
            default:
                await stale.EmitText(eventName, new { roomId = code, playerId = stale.PlayerId, profile = 0, playerWallet = 10.0, playerName = "b" });
                break;
        }
        await AssertEnded(stale);
        // Counts cannot be negative, so a sum of zero shows that neither reply was sent.
        Assert.Equal(0, stale.Count("CUSTOM_ROOM_CREATED") + stale.Count("RoomJoined"));
        await host.EmitText("EXIT_ROOM", new { roomId = code, playerId = host.PlayerId });
        await AssertUntouched(stale, 10);
    }

    [Fact]
    public async Task A_room_start_takes_no_stake_when_a_members_session_has_expired_since_he_joined()
    {
        // The guest connects half a lifetime before the host. After the second step of the clock
        // the guest's session is one lifetime and a minute old, the host's only half a lifetime
        // and a minute.
        await using var guest = await server.Player(recharge: 10);
        server.Advance(Lifetime / 2);
        await using var host = await server.Player(recharge: 10);
        await host.Emit("createRoom", new { playerId = host.PlayerId, profile = 0, playerWallet = 10.0, playerName = "a", roomAmount = 99, roomLimit = 4 });
        var code = (string)(await host.NextPayload("CUSTOM_ROOM_CREATED"))["roomId"]!;
        await guest.EmitText("joinRoom", new { roomId = code, playerId = guest.PlayerId, profile = 0, playerWallet = 10.0, playerName = "b" });
        await guest.NextPayload("RoomJoined");
        // The guest's session runs out; the host's has half its life left.
        server.Advance(Lifetime / 2 + TimeSpan.FromMinutes(1));
        await host.Emit("START_GAME_IN_ROOM", new { roomName = code });
        await AssertEnded(guest);
        // The host's own session is live, so it gets a refusal and keeps its connection, and is
        // then told which member is away.
        Assert.Equal("session_ended", (string?)(await host.NextPayload("REQUEST_REFUSED"))["reason"]);
        Assert.Equal(guest.PlayerId, (string?)(await host.NextPayload("ROOM_PLAYER_AWAY"))["playerId"]);
        Assert.Equal(0, host.Count("START_GAME") + guest.Count("START_GAME"));
        // The host can be checked on its existing session; the guest needs the new login that
        // AssertUntouched makes.
        Assert.Equal((10m, 0m), await server.Wallet(host.Session!));
        await AssertUntouched(guest, 10);
        Assert.Empty(server.Host.Admin.CheckLedger());
    }
}
