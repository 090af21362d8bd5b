/*
 * Runs several Rigs against one GameServer, through private rooms and matchmaking up to the start
 * of a match. Each Rig has its own session, roster and lobby recorder, and its messages are
 * handled only when its frame is stepped, so the waits name the rigs whose state must move on.
 * BoardsAgree then compares the rosters that the clients built separately. The last test covers
 * refusals, which reach the lobby as notices.
 */
using Velmora.Client.Realtime;
using Velmora.Client.Session;

namespace Velmora.Client.Tests.Realtime;

/// <summary>Private rooms and matchmaking with several clients against the reference server.</summary>
public sealed class RoomAndMatchmakingTests
{
    /// <summary>The seat on a client's board of a player, from the colour the client gave them.</summary>
    private static int BoardSeat(Rig rig, string playerId) =>
        (((int)rig.Session.Roster._playerPawnTypes[playerId].PawnType - (int)rig.Session.ChosenPawnType) % 4 + 4) % 4;

    /// <summary>Every client sees every pair of players at the same distance round the board.</summary>
    private static void BoardsAgree(IReadOnlyList<Rig> rigs)
    {
        // The first client's order serves as the reference for the others.
        var ids = rigs[0].Session.Roster.PlayersIdList;
        foreach (var rig in rigs)
        {
            Assert.Equal(ids, rig.Session.Roster.PlayersIdList);
            Assert.Equal(rig.Session.ChosenPawnType, rig.Session.Roster._playerPawnTypes[rig.Id].PawnType);
            // The local player sits at seat 0 on their own board, so seat numbers differ between
            // clients and cannot be compared directly.
            Assert.Equal(0, BoardSeat(rig, rig.Id));
            Assert.Equal(ids.Count, rig.Session.Roster._playerPawnTypes.Select(p => p.Value.PawnType).Distinct().Count());
        }
        foreach (var p in ids)
            foreach (var q in ids)
            {
                // Distance is counted round four seats, and the +4 keeps it from going negative.
                // With p at seat 3 and q at seat 1, (1 - 3) % 4 is -2, then 2. On q's own board q
                // is at 0 and p at 2, which also gives 2.
                var distances = rigs.Select(r => ((BoardSeat(r, q) - BoardSeat(r, p)) % 4 + 4) % 4).Distinct();
                Assert.Single(distances);
            }
    }

    [Fact]
    public async Task Three_clients_create_join_leave_and_the_creator_starts()
    {
        await using var server = await GameServer.StartAsync();
        using var host = new Rig(server.Url, await server.Register("Meera", profile: 1));
        using var ravi = new Rig(server.Url, await server.Register("Ravi", profile: 2));
        using var kiran = new Rig(server.Url, await server.Register("Kiran", profile: 4));
        using var dev = new Rig(server.Url, await server.Register("Dev", profile: 6));
        // Dev stays in this array after leaving, so that a scene load wrongly sent to him would be
        // handled and seen by the check on his scenes.
        Rig[] all = [host, ravi, kiran, dev];
        host.Session.ChosenPawnType = PawnType.green;
        kiran.Session.ChosenPawnType = PawnType.blue;
        // A four-player private table was tapped: the room has four seats.
        host.Session.Roster.RoomLength = 4;

        host.Connect(host.Socket.CreateAndJoinRoom);
        Frames.Until(() => host.Lobby.Created.Count == 1, all);
        var code = host.Lobby.Created[0];
        Assert.Equal(6, code.Length);
        Assert.Equal([host.Id], host.Session.Roster.PlayersIdList);

        // JoinRoom sends the text as typed, so the server has to accept a code in lower case with
        // spaces around it.
        ravi.Connect(() => ravi.Socket.JoinRoom(" " + code.ToLowerInvariant() + " "));
        Frames.Until(() => host.Session.Roster.PlayersIdList.Count == 2, all);
        dev.Connect(() => dev.Socket.JoinRoom(code));
        // Dev's own answer may come after the others heard of him; it names his place, so he leaves only after it.
        Frames.Until(() => host.Session.Roster.PlayersIdList.Count == 3 && ravi.Session.Roster.PlayersIdList.Count == 2 &&
            dev.Lobby.Joined.Count == 1, all);
        // Before the match a roster's profile list holds only the others: the host has three ids,
        // his own included, but two avatars, Ravi's 2 and Dev's 6.
        Assert.Equal([2, 6], host.Session.Roster.PlayersProfileIndexList);

        // Dev leaves: his id and his avatar go, whoever's list it is.
        dev.Client.Request.RoomCode = () => code;
        // The room code is read through the delegate set just above, so that must come first.
        dev.Client.Request.ExitRoom();
        Frames.Until(() => host.Session.Roster.PlayersIdList.Count == 2 && ravi.Session.Roster.PlayersIdList.Count == 1, all);
        Assert.Equal([2], host.Session.Roster.PlayersProfileIndexList);
        // Meera's avatar is what remains in Ravi's list. The avatar must be removed at the
        // leaver's position, or the ids and avatars would no longer match.
        Assert.Equal([1], ravi.Session.Roster.PlayersProfileIndexList);
        Assert.Equal(WaitingPlace.None, dev.Socket.Place);

        kiran.Connect(() => kiran.Socket.JoinRoom(code));
        Frames.Until(() => host.Session.Roster.PlayersIdList.Count == 3, all);

        // Ravi is in the room but did not create it, so this must bring him a notice and load no
        // scene.
        ravi.Client.Request.StartGameInRoom(code);
        Frames.Until(() => ravi.Lobby.Notices.Count == 1, all);
        Assert.Equal("Only the room's creator can start it.", ravi.Lobby.Notices[0]);
        Assert.Empty(ravi.Scenes);

        host.Client.Request.StartGameInRoom(code);
        Frames.Until(() => host.Scenes.Count == 1 && ravi.Scenes.Count == 1 && kiran.Scenes.Count == 1, all);
        Assert.Empty(dev.Scenes);
        BoardsAgree([host, ravi, kiran]);
        foreach (var rig in new[] { host, ravi, kiran })
        {
            // The host's room was made for four, but the match starts with three, so the length
            // must now follow the players actually seated.
            Assert.Equal(3, rig.Session.Roster.RoomLength);
            Assert.Equal(3, rig.Session.Roster.PlayersNameList.Count);
            Assert.Equal(WaitingPlace.Match, rig.Socket.Place);
            Assert.Equal(rig.Session.Roster.PlayersIdList, rig.Session.Roster.PlayersIdList.Distinct());
        }
        Assert.Equal(ravi.Session.Player.PlayerName, host.Session.Roster._playerPawnTypes[ravi.Id].PlayerName);
        // Kiran registered with profile 4 and joined after Ravi, so Ravi's client must have learnt
        // it from the server's messages.
        Assert.Equal(4, ravi.Session.Roster._playerPawnTypes[kiran.Id].ProfileImageIndex);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public async Task Matchmaking_groups_the_players_and_every_board_agrees_on_the_seats(int players)
    {
        await using var server = await GameServer.StartAsync();
        var rigs = new List<Rig>();
        try
        {
            PawnType[] colours = [PawnType.yellow, PawnType.red, PawnType.blue, PawnType.green];
            for (int i = 0; i < players; i++)
            {
                var rig = new Rig(server.Url, await server.Register("Player" + i, profile: i, recharge: 100));
                rig.Session.ChosenPawnType = colours[i];
                rig.Session.Roster.RoomLength = players;
                rigs.Add(rig);
            }
            var all = rigs.ToArray();
            // Connect returns once that rig's continuation has run, so the players ask one after
            // another. The match can form only after the last request.
            foreach (var rig in rigs) rig.Connect(() => rig.Socket.Start_Matchmaking(10));
            Frames.Until(() => rigs.All(r => r.Scenes.Count == 1), all);
            BoardsAgree(rigs);
            foreach (var rig in rigs)
            {
                var terms = rig.Client.Response.CurrentMatch!;
                Assert.Equal(rigs[0].Client.Response.CurrentMatch!.MatchId, terms.MatchId);
                Assert.Equal(64, terms.DiceCommitment.Length);
                // The match terms must carry back the seed this client generated, not another
                // player's.
                Assert.Equal(rig.Client.Request.ClientSeed, terms.ClientSeed);
                Assert.Equal(players, rig.Session.Roster.PlayersWalletList.Count);
            }
            // The chat assets are waited for separately, since the scene load does not prove they
            // have arrived.
            Frames.Until(() => rigs.All(r => r.Chat.AssetsReceived), all);
        }
        finally
        {
            // The number of rigs varies, so they are disposed here rather than by using
            // declarations. Those created before a failure are covered too.
            foreach (var rig in rigs) rig.Dispose();
        }
    }

    [Fact]
    public async Task A_refused_request_is_shown_where_the_player_waits_and_a_reconnection_does_not_repeat_it()
    {
        await using var server = await GameServer.StartAsync();
        // Registered without a recharge, unlike the matchmaking players above, so a stake of 10
        // cannot be met.
        using var poor = new Rig(server.Url, await server.Register("Asha"));
        poor.Connect(() => poor.Socket.Start_Matchmaking(10));
        Frames.Until(() => poor.Lobby.Notices.Count == 1, poor);
        Assert.Equal("Not enough Wallet.", poor.Lobby.Notices[0]);
        // Place is what a reconnecting client takes up again. After a refusal it must be None, so
        // that there is nothing to repeat.
        Assert.Equal(WaitingPlace.None, poor.Socket.Place);

        // The refusal leaves the connection open, so the next request goes out without another
        // Connect. Notices accumulate, hence the wait for a count of 2.
        poor.Socket.JoinRoom("NOROOM");
        Frames.Until(() => poor.Lobby.Notices.Count == 2, poor);
        Assert.Equal("There is no room with this code.", poor.Lobby.Notices[1]);
    }
}
