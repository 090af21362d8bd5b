using Velmora.Server.Tournaments;

namespace Velmora.Server.Tests.Tournaments;

/// <summary>Points by place, the leaderboard order with ties, and prizes by rank shared to the paisa.</summary>
public sealed class TournamentRankingTests
{
    [Theory]
    [InlineData(2, 1, false, 3)]
    [InlineData(2, 2, false, 0)]
    [InlineData(4, 1, false, 5)]
    [InlineData(4, 2, false, 3)]
    [InlineData(4, 3, false, 1)]
    [InlineData(4, 4, false, 0)]
    [InlineData(4, 2, true, 0)]
    [InlineData(4, 4, true, 0)]
    [InlineData(2, 2, true, 0)]
    public void Points_follow_the_place_and_a_player_put_out_scores_none(int table, int place, bool putOut, int points) =>
        Assert.Equal(points, TournamentPoints.For(table, place, putOut));

    private static Standing S(string id, int points, int matches, string at = "") => new(id, id, id, 0, points, matches, at);

    // Rows: "id:points:matches:time" ..., the expected "id=rank" in order.
    [Theory]
    [InlineData("a:6:2:09|b:9:3:10|c:6:3:08", "b=1,a=2,c=3")]
    [InlineData("a:6:2:10|b:6:2:09", "b=1,a=2")]
    [InlineData("a:6:2:09|b:6:2:09|c:3:1:05|d:0:1:", "a=1,b=1,c=3,d=4")]
    [InlineData("a:0:0:|b:0:0:|c:0:2:", "a=1,b=1,c=3")]
    public void Entrants_rank_by_points_then_fewer_matches_then_the_earlier_time_and_equals_share_a_rank(string rows, string expected)
    {
        var standings = rows.Split('|').Select(r => r.Split(':')).Select(p => S(p[0], int.Parse(p[1]), int.Parse(p[2]), p[3])).ToList();
        var ranked = TournamentRanking.Rank(standings);
        Assert.Equal(expected, string.Join(",", ranked.Select(s => $"{s.PlayerId}={s.Rank}")));
    }

    // The pool, the bands, the ranks of the entrants best first (equal numbers tie), and the prize of each in paise.
    [Theory]
    // 1st 40%, 2nd 25%, 3rd 15%, 4th-10th 20% in seven parts: 90000 * 0.2 / 7 = 2571.43 -> 2571 each.
    [InlineData(90000, "1:40,2:25,3:15,4-10:20", "1,2,3,4,5", "36000,22500,13500,2571,2571")]
    // Two tied for 1st share 50% + 30% of 100.01: 80.008 -> 40.00 each (4000 paise), the odd paise to the house.
    [InlineData(10001, "1:50,2:30,3:20", "1,1,3", "4000,4000,2000")]
    // Three tied for 2nd share 2nd and 3rd and nothing for 4th: (3000 + 2000) / 3 = 1666.67 -> 1666.
    [InlineData(10000, "1:50,2:30,3:20", "1,2,2,2", "5000,1666,1666,1666")]
    // Everyone tied: the whole pool in equal parts.
    [InlineData(10000, "1:50,2:30,3:20", "1,1", "4000,4000")]
    [InlineData(0, "1:100", "1,2", "0,0")]
    public void Prizes_go_by_rank_and_ties_share_the_sum_of_their_places_to_the_paisa(long pool, string bands, string ranks, string prizes)
    {
        var ranked = ranks.Split(',').Select((r, i) => S("p" + i, 0, 0) with { Rank = int.Parse(r) }).ToList();
        var paid = TournamentRanking.Prizes(ranked, PrizeTable.PerRank(PrizeTable.Parse(bands), pool));
        Assert.Equal(prizes, string.Join(",", paid));
        Assert.True(paid.Sum() <= pool);
    }

    [Theory]
    [InlineData("1:50,2:30,3:20", null)]
    [InlineData("1:40,2:25,3:15,4-10:20", null)]
    [InlineData("1:50,2:30", "The prize table's shares must add up to 100%.")]
    [InlineData("1:50,3:50", "The prize table's bands must follow each other from rank 1 (up to rank 1000), each with a share above 0%.")]
    [InlineData("2:100", "The prize table's bands must follow each other from rank 1 (up to rank 1000), each with a share above 0%.")]
    [InlineData("1:0,2:100", "The prize table's bands must follow each other from rank 1 (up to rank 1000), each with a share above 0%.")]
    public void A_prize_table_runs_from_rank_1_without_gaps_and_shares_the_whole_pool(string bands, string? problem) =>
        Assert.Equal(problem, PrizeTable.Problem(PrizeTable.Parse(bands)));

    [Fact]
    public void A_stored_prize_table_reads_back_and_unreadable_text_is_the_default()
    {
        var bands = PrizeTable.Parse("1:40,2:25,3:15,4-10:20");
        Assert.Equal(bands, PrizeTable.Load(PrizeTable.Store(bands)));
        Assert.Same(PrizeTable.Default, PrizeTable.Load(""));
        Assert.Same(PrizeTable.Default, PrizeTable.Load("{not json"));
        Assert.Throws<ArgumentException>(() => PrizeTable.Parse("first:50"));
    }
}
