/*
 * Plays one tournament match between entrants on two nodes and checks that the standings hold its
 * result once. Both players join through the first node; one then reconnects to the second, and
 * the queue helper has to bring them to the same table. The standings are read straight from the
 * database after the win is announced.
 */
using Velmora.Server.Tests.Realtime;
using Velmora.Server.Tests.Tournaments;
using Velmora.Server.Tournaments;

namespace Velmora.Server.Tests.Cluster;

/// <summary>Entrants connected to different nodes meet in the tournament's shared queue and their match counts once.</summary>
public sealed class TournamentAcrossNodesTests(ClusterNodeServer server) : IClassFixture<ClusterNodeServer>
{
    [Fact]
    public async Task Entrants_on_two_nodes_are_matched_for_their_tournament_and_the_result_counts_once()
    {
        // Declared outside the try, so the second node is disposed only after the finally block
        // has closed both clients.
        await using var second = await server.StartSecondNode();
        var id = TournamentPlayTests.Ongoing(server, TournamentFormat.Default);
        var a = await server.Player(recharge: 10);
        var bHere = await server.Player(recharge: 10);
        await TournamentPlayTests.Join(server, a, id);
        await TournamentPlayTests.Join(server, bHere, id);
        var session = bHere.Session!;
        // The first connection is closed before the same session opens one on the other node.
        await bHere.DisposeAsync();
        var b = await GameClient.Connect(second.BaseUrl, session);
        try
        {
            var table = await TournamentPlayTests.Queue(server, [a, b], id);
            Assert.Equal(id, (string?)table.Start["tournamentId"]);
            // Taken before play, as the player whose turn it is now is the one PlayToWin is
            // expected to carry to victory.
            var winner = table.Current;
            await table.PlayToWin();
            var win = await winner.NextPayload("ON_PLAYER_WIN");
            Assert.Equal(3, (int)win["placings"]![0]!["points"]!);
            var database = TestDatabase.Open(server.DataDir);
            var standings = TournamentRanking.Rank(database.Read(c => TournamentStore.Standings(c, id)));
            database.ClosePooledConnections();
            // Each entry reads player:points:matches, winner first. A result counted twice would
            // show 2 matches instead of 1.
            Assert.Equal($"{winner.PlayerId}:3:1,{(winner == a ? b : a).PlayerId}:0:1",
                string.Join(",", standings.Select(s => $"{s.PlayerId}:{s.Points}:{s.MatchesPlayed}")));
        }
        finally
        {
            await a.DisposeAsync();
            await b.DisposeAsync();
        }
    }
}
