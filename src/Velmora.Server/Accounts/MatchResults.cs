using System.Data.Common;
using Velmora.Server.Storage;

namespace Velmora.Server.Accounts;

/// <summary>The matches each player played and won, by India day: what his statistics and the daily tasks count.</summary>
public static class MatchResults
{
    public static int Record(DbConnection c, DbTransaction tx, string player, bool won, DateTimeOffset now) =>
        Database.Execute(c, "INSERT INTO match_results (player, day, won, played_at) VALUES ($p, $d, $w, $at)", tx,
            ("$p", player), ("$d", Clock.IndiaDay(now)), ("$w", won ? 1 : 0), ("$at", Clock.Iso(now)));
}
