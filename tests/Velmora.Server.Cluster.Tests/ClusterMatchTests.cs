namespace Velmora.Server.Cluster.Tests;

/// <summary>
/// Matches over two real server processes behind the load balancer: players on both nodes meet in one match played
/// to the end, and a match outlives the kill -9 of the node that owns it.
/// </summary>
public sealed class ClusterMatchTests
{
    private const decimal Credit = 100m;
    private const int Stake = 10;

    private static async Task<(TestCluster Cluster, List<Player> Players, MatchDriver Driver)> FourPlayerMatch(int leaseSeconds = 2)
    {
        var cluster = await TestCluster.StartAsync(leaseSeconds);
        var players = new List<Player>();
        for (var i = 0; i < 4; i++)
        {
            players.Add(await cluster.Player(Credit));
        }
        foreach (var p in players)
        {
            await p.Connect(cluster.Balancer.Url);
        }
        // The balancer spread the game connections (one after the other, nothing else in between): each node holds some of the four.
        var holding = players.Select(cluster.NodeOf).ToList();
        Assert.All(cluster.Nodes, n => Assert.Contains(n, holding));
        foreach (var p in players)
        {
            await p.Emit("MATCH_MAKING", new
            {
                playerId = p.PlayerId, profile = 0, playerWallet = 100.0, playerName = "x", playersCount = 4, roomAmount = Stake,
            });
        }
        return (cluster, players, await MatchDriver.Started(players));
    }

    /// <summary>One result, paid once: the winner has the prize, everyone paid the stake once, and the house kept the commission.</summary>
    private static async Task CheckMoney(TestCluster cluster, List<Player> players, string winner)
    {
        const decimal prize = 4 * Stake * 0.9m;
        var total = 0m;
        foreach (var p in players)
        {
            var balance = await cluster.Balance(p);
            Assert.Equal(Credit - Stake + (p.PlayerId == winner ? prize : 0), balance);
            Assert.Equal(1, p.Count("ON_PLAYER_WIN"));
            total += balance;
        }
        Assert.Equal(4 * Credit, total + (4 * Stake - prize));
    }

    [ClusterFact]
    public async Task Four_players_on_two_nodes_play_one_match_to_the_end()
    {
        var (cluster, players, driver) = await FourPlayerMatch();
        await using (cluster)
        {
            var winner = await driver.PlayToEnd();
            await CheckMoney(cluster, players, winner);
        }
    }

    [ClusterFact]
    public async Task A_match_whose_owning_node_is_killed_goes_on_elsewhere_and_ends_with_one_result_no_move_lost()
    {
        var (cluster, players, driver) = await FourPlayerMatch();
        await using (cluster)
        {
            for (var i = 0; i < 24; i++)
            {
                Assert.False(await driver.PlayThrow(), "The match ended before its node was killed");
            }
            var owner = cluster.Owner(driver.MatchId)!;
            var cutOff = players.Where(p => cluster.NodeOf(p) == owner).ToList();
            owner.KillHard();
            // The players who were on the killed node come back through the balancer, which sends them to the other node.
            foreach (var p in cutOff)
            {
                await cluster.Reconnect(p);
            }
            var survivor = await cluster.WaitForLiveOwner(driver.MatchId);
            Assert.NotEqual(owner, survivor);
            Assert.All(players, p => Assert.Equal(survivor, cluster.NodeOf(p)));
            // Every player sees the board, the turn and the die counter exactly as the model has them: no move lost.
            await driver.CheckResumed();
            var winner = await driver.PlayToEnd();
            await CheckMoney(cluster, players, winner);
        }
    }

    [ClusterFact]
    public async Task A_node_stopped_by_SIGTERM_lets_its_match_go_at_once_and_the_match_ends_elsewhere_with_one_result()
    {
        // A lease of a minute: only the stopping node's release lets the other node take the match within seconds.
        var (cluster, players, driver) = await FourPlayerMatch(leaseSeconds: 60);
        await using (cluster)
        {
            for (var i = 0; i < 8; i++)
            {
                Assert.False(await driver.PlayThrow(), "The match ended before its node was stopped");
            }
            var owner = cluster.Owner(driver.MatchId)!;
            var cutOff = players.Where(p => cluster.NodeOf(p) == owner).ToList();

            Assert.True(owner.Terminate(TimeSpan.FromSeconds(2)), "The owner still ran 2 s after SIGTERM");

            var survivor = await cluster.WaitForLiveOwner(driver.MatchId, TimeSpan.FromSeconds(5));
            Assert.NotEqual(owner, survivor);
            Assert.Contains("released the leases of 1 matches", owner.Log());
            foreach (var p in cutOff)
            {
                await cluster.Reconnect(p);
            }
            await driver.CheckResumed();
            var winner = await driver.PlayToEnd();
            await CheckMoney(cluster, players, winner);
        }
    }
}
