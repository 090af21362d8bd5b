/*
 * Fills a new database with starting settings, game tables, links, a notice and tournaments,
 * inside one write callback. ApplyOnce looks for the seeded marker first and writes nothing when
 * it is there, so content edited later is not overwritten by another call. Tables and Links are
 * fixed rows, while Tournaments builds its rows at call time with dates relative to the current
 * UTC day.
 */
using Velmora.Server.Content;

namespace Velmora.Server.Storage;

/// <summary>Demo content written at the first start of an empty data folder.</summary>
public static class Seed
{
    public static void ApplyOnce(Database database, TimeProvider clock) => database.WriteSync((c, tx) =>
    {
        // Only null is tested, so whatever value is stored counts as seeded.
        if (Settings.Get(c, Settings.Seeded, tx) is not null)
        {
            return 0;
        }
        Settings.Set(c, tx, Settings.GameVersion, ContentStore.DefaultVersion);
        Settings.Set(c, tx, Settings.Maintenance, "off");
        ContentStore.ReplaceTables(c, tx, Tables);
        foreach (var (name, url) in Links)
        {
            ContentStore.SetLink(c, tx, name, url, clock);
        }
        ContentStore.SetNotice(c, tx, "Welcome to Velmora Ludo",
            "Play Ludo with players across India and win real cash. New daily tasks every day at midnight IST. " +
            "Withdrawals are processed within 24 hours. Play responsibly.", clock);
        // Midnight UTC with a zero offset, so the day offsets in Tournaments count from the start
        // of the UTC day.
        var today = new DateTimeOffset(clock.GetUtcNow().UtcDateTime.Date, TimeSpan.Zero);
        foreach (var t in Tournaments(today))
        {
            ContentStore.SaveTournament(c, tx, t);
        }
        // Set last: an exception in a step above leaves the marker unwritten, and a later call
        // tries again.
        Settings.Set(c, tx, Settings.Seeded, "1");
        return 1;
    });

    /// <summary>Two-player tables; the prize pool is both entry fees less a 10% commission. The table without a fee is for practice.</summary>
    private static readonly TableData[] Tables =
    [
        new(8, 0, 0, 0, 0),
        new(1, 10, 10, 18, 0),
        new(2, 25, 10, 45, 0),
        new(3, 49.9, 10, 89.82, 0),
        new(4, 100, 10, 180, 0),
        new(5, 250, 10, 450, 0),
        new(6, 500, 10, 900, 0),
        new(7, 1000, 10, 1800, 0),
    ];

    private static readonly (string Name, string Url)[] Links =
    [
        ("gameRules", "https://velmora.example/rules"),
        ("termsConditions", "https://velmora.example/terms"),
        ("aboutUs", "https://velmora.example/about"),
        ("privacyPolicy", "https://velmora.example/privacy"),
        ("support", "https://velmora.example/support"),
        ("whatsapp", "https://wa.me/919800000000"),
        ("telegram", "https://t.me/velmora_ludo"),
    ];

    private static IEnumerable<TournamentDetail> Tournaments(DateTimeOffset today)
    {
        // The status is passed in, not worked out from the dates, so both must be kept in
        // agreement: offsets -20 and -13 ended 13 days before today, hence "completed".
        TournamentDetail Make(string name, int startDays, int endDays, int fee, int prize, int joined, int max, string status) =>
            new(Ids.RecordId(), name, Clock.Iso(today.AddDays(startDays)), Clock.Iso(today.AddDays(endDays)), fee, prize, joined, max, status);

        yield return Make("Daily Dhamaka", 0, 1, 10, 800, 41, 100, "ongoing");
        yield return Make("Weekend Ludo Bash", -1, 2, 50, 5000, 73, 200, "ongoing");
        yield return Make("Mega Ludo Cup", 3, 10, 100, 25000, 12, 500, "upcoming");
        yield return Make("Monsoon Masters", -20, -13, 25, 2000, 100, 100, "completed");
    }
}
