/*
 * Checks the progress reports that matchmaking clients receive as pairs of players found and table
 * size. Each Rig is one client: it gets its table size through the roster's RoomLength before it
 * connects, then starts the search, and its Lobby.Progress collects the pairs. One test keeps the
 * table short of full so that only counts arrive; the other fills it and expects the match scene
 * instead.
 */
namespace Velmora.Client.Tests.Realtime;

/// <summary>The searching players hear from the reference server how many wait for their table.</summary>
public sealed class SearchProgressTests
{
    [Theory]
    // table size, players searching (fewer than the table, so no match starts)
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public async Task Every_searcher_hears_the_count_as_players_join_and_leave(int table, int searchers)
    {
        await using var server = await GameServer.StartAsync();
        var rigs = new List<Rig>();
        try
        {
            for (int i = 0; i < searchers; i++)
            {
                var rig = new Rig(server.Url, await server.Register("Seeker" + i, profile: i, recharge: 100));
                rig.Session.Roster.RoomLength = table;
                rigs.Add(rig);
            }
            var all = rigs.ToArray();
            for (int k = 1; k <= searchers; k++)
            {
                var rig = rigs[k - 1];
                rig.Connect(() => rig.Socket.Start_Matchmaking(10));
                // The lambda reads this copy, fixed for the round, rather than the loop variable
                // k, which the loop changes.
                int found = k;
                // All searchers so far must hear the new count, not just the newcomer: at a table
                // of 4, the second arrival gives both (2, 4).
                Frames.Until(() => rigs.Take(found).All(r => r.Lobby.Progress.LastOrDefault() == (found, table)), all);
            }
            // The first leaves: the others' seats open again.
            rigs[0].Socket.LeaveGame();
            // With three searching for a table of 4, the two who remain must hear (2, 4).
            Frames.Until(() => rigs.Skip(1).All(r => r.Lobby.Progress.LastOrDefault() == (searchers - 1, table)), all);
            Assert.All(rigs, r => Assert.Empty(r.Scenes));
        }
        finally
        {
            foreach (var rig in rigs) rig.Dispose();
        }
    }

    [Fact]
    public async Task The_last_player_of_the_table_starts_the_match_with_no_count_after_it()
    {
        await using var server = await GameServer.StartAsync();
        using var a = new Rig(server.Url, await server.Register("Asha", recharge: 100));
        using var b = new Rig(server.Url, await server.Register("Bala", recharge: 100));
        Rig[] all = [a, b];
        a.Session.Roster.RoomLength = b.Session.Roster.RoomLength = 2;
        a.Connect(() => a.Socket.Start_Matchmaking(10));
        Frames.Until(() => a.Lobby.Progress.LastOrDefault() == (1, 2), all);
        b.Connect(() => b.Socket.Start_Matchmaking(10));
        Frames.Until(() => a.Scenes.Count == 1 && b.Scenes.Count == 1, all);
        // Further frames give a late count the chance to arrive before the full lists are
        // compared.
        Frames.Settle(all);
        Assert.Equal([(1, 2)], a.Lobby.Progress);
        Assert.Empty(b.Lobby.Progress);
    }
}
