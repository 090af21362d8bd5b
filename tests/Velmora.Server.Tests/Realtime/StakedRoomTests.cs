/*
 * Takes one private room through two start requests on a shared server. START_GAME_IN_ROOM is
 * first refused to both players because one wallet is short, then accepted after a credit, and the
 * wallets are read after each attempt to show when the stake is taken.
 */
namespace Velmora.Server.Tests.Realtime;

/// <summary>Private rooms at a stake set on the server (the client always sends 99).</summary>
public sealed class StakedRoomTests(StakedRoomServer server) : IClassFixture<StakedRoomServer>
{
    [Fact]
    public async Task A_staked_room_starts_only_when_every_wallet_covers_the_stake_and_charges_it_once()
    {
        await using var a = await server.Player(recharge: 10);
        await using var b = await server.Player(win: 3);
        await a.Emit("createRoom", new { playerId = a.PlayerId, profile = 0, playerWallet = 10.0, playerName = "a", roomAmount = 99, roomLimit = 4 });
        var code = (string)(await a.NextPayload("CUSTOM_ROOM_CREATED"))["roomId"]!;
        await b.EmitText("joinRoom", new { roomId = code, playerId = b.PlayerId, profile = 0, playerWallet = 3.0, playerName = "b" });
        await b.NextPayload("RoomJoined");
        await a.Emit("START_GAME_IN_ROOM", new { roomName = code });
        Assert.Equal("wallet_too_low", (string)(await a.NextPayload("REQUEST_REFUSED"))["reason"]!);
        Assert.Equal("wallet_too_low", (string)(await b.NextPayload("REQUEST_REFUSED"))["reason"]!);
        Assert.Equal((10m, 0m), await server.Wallet(a.Session!));
        Assert.Equal((0m, 3m), await server.Wallet(b.Session!));
        // This 2 and the 3 in winnings make exactly 5, so a wallet equal to the stake is enough,
        // and both of its parts are spent.
        server.Host.Admin.CreditWallet(b.Session!.Mobile, recharge: 2);
        await a.Emit("START_GAME_IN_ROOM", new { roomName = code });
        var t = await Table.Started(server, [a, b]);
        // The 99 sent with createRoom has no effect: the stake is 5, and the prize is both stakes
        // less a tenth, 10 - 1 = 9.
        Assert.Equal((5m, 9m), ((decimal)t.Start["stake"]!, (decimal)t.Start["prize"]!));
        Assert.Equal((5m, 0m), await server.Wallet(a.Session!));
        Assert.Equal((0m, 0m), await server.Wallet(b.Session!));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }
}
