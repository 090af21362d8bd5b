namespace Velmora.Server.Tournaments;

/// <summary>
/// The leaderboard order and the prizes by rank. Entrants rank by points, then fewer matches played, then the
/// earlier time they reached their points; those equal in all three share a rank, and share the prizes of the
/// places they hold together equally, to the paisa (what does not divide stays with the house).
/// </summary>
public static class TournamentRanking
{
    /// <summary>The standings best first, each with its rank (equal ones share the first rank of their group).</summary>
    public static List<Standing> Rank(IEnumerable<Standing> standings)
    {
        var sorted = standings.OrderBy(s => s, Order).ToList();
        var ranked = new List<Standing>(sorted.Count);
        for (var i = 0; i < sorted.Count; i++)
        {
            var rank = i > 0 && Order.Compare(sorted[i], sorted[i - 1]) == 0 ? ranked[i - 1].Rank : i + 1;
            ranked.Add(sorted[i] with { Rank = rank });
        }
        return ranked;
    }

    /// <summary>
    /// What each ranked standing wins, in paise, from the prize of each place (<paramref name="perRank"/>[0] for 1st):
    /// a group tied over places i to j shares the sum of those places' prizes equally, rounded down to the paisa.
    /// </summary>
    public static long[] Prizes(IReadOnlyList<Standing> ranked, IReadOnlyList<long> perRank)
    {
        var prizes = new long[ranked.Count];
        var i = 0;
        while (i < ranked.Count)
        {
            var j = i;
            while (j + 1 < ranked.Count && ranked[j + 1].Rank == ranked[i].Rank)
            {
                j++;
            }
            long sum = 0;
            for (var place = i; place <= j && place < perRank.Count; place++)
            {
                sum += perRank[place];
            }
            var each = sum / (j - i + 1);
            for (var k = i; k <= j; k++)
            {
                prizes[k] = each;
            }
            i = j + 1;
        }
        return prizes;
    }

    private static readonly Comparer<Standing> Order = Comparer<Standing>.Create((a, b) =>
    {
        var byPoints = b.Points.CompareTo(a.Points);
        if (byPoints != 0)
        {
            return byPoints;
        }
        var byMatches = a.MatchesPlayed.CompareTo(b.MatchesPlayed);
        return byMatches != 0 ? byMatches : string.CompareOrdinal(a.PointsAt, b.PointsAt);
    });
}
