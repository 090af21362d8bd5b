using Velmora.Server.Content;
using Velmora.Server.Storage;
using Velmora.Server.Tournaments;

namespace Velmora.Server.Admin;

/// <summary>Demo content written at the first start of an empty data folder, all of it in one transaction, once.</summary>
public static class Seed
{
    public static void ApplyOnce(Database database, TimeProvider clock) => database.WriteSync((c, tx) =>
    {
        if (Settings.Get(c, Settings.Seeded, tx) is not null)
        {
            return 0;
        }
        ContentSeed.Write(c, tx, clock);
        // Dated from this first start, so a new player finds one tournament being played and others to come.
        TournamentSeed.Write(c, tx, clock.GetUtcNow());
        Settings.Set(c, tx, Settings.Seeded, "1");
        return 1;
    });
}
