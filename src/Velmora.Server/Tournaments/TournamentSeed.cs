/*
 * Writes four sample tournaments through the caller's transaction, with dates set as hours before
 * or after the given time.
 */
using System.Data.Common;
using Velmora.Server.Content;
using Velmora.Server.Storage;

namespace Velmora.Server.Tournaments;

/// <summary>The demo tournaments of a fresh data folder, dated from its first start: one being played, others to come, one over.</summary>
public static class TournamentSeed
{
    public static void Write(DbConnection c, DbTransaction tx, DateTimeOffset now)
    {
        foreach (var (t, format) in Tournaments(now))
        {
            // The row must exist first: SaveFormat only updates, and would change nothing without
            // it.
            ContentStore.SaveTournament(c, tx, t);
            TournamentStore.SaveFormat(c, tx, t.Id, format);
        }
        // Runs after the loop because it finds finished tournaments by their saved status.
        TournamentStore.CloseCompleted(c, tx);
    }

    /// <summary>
    /// The minimum of entrants follows the table size, as the format's own check demands.
    /// </summary>
    private static IEnumerable<(TournamentDetail, TournamentFormat)> Tournaments(DateTimeOffset now)
    {
        (TournamentDetail, TournamentFormat) Make(string name, double startHours, double endHours, int fee, int prize, int max,
            string status, int tableSize) =>
            (new(Ids.RecordId(), name, Clock.Iso(now.AddHours(startHours)), Clock.Iso(now.AddHours(endHours)), fee, prize, 0, max, status),
                TournamentFormat.Default with { TableSize = tableSize, MinPlayers = tableSize });

        yield return Make("Daily Dhamaka", -1, 23, 10, 900, 100, "ongoing", 2);
        yield return Make("Weekend Ludo Bash", 24, 72, 50, 5000, 200, "upcoming", 4);
        yield return Make("Mega Ludo Cup", 72, 240, 100, 25000, 500, "upcoming", 2);
        // Started 20 days ago and ended 13 days ago.
        yield return Make("Monsoon Masters", -480, -312, 25, 2000, 100, "completed", 2);
    }
}
