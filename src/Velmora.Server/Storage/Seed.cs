using Velmora.Server.Content;

namespace Velmora.Server.Storage;

/// <summary>Demo content written at the first start of an empty data folder.</summary>
public static class Seed
{
    public static void ApplyOnce(Database database, TimeProvider clock) => database.WriteSync((c, tx) =>
    {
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
        // Dated from this first start, so a new player finds one tournament being played and others to come.
        var now = clock.GetUtcNow();
        foreach (var (t, format) in Tournaments(now))
        {
            ContentStore.SaveTournament(c, tx, t);
            Velmora.Server.Tournaments.TournamentStore.SaveFormat(c, tx, t.Id, format);
        }
        Database.Execute(c, "UPDATE tournaments SET closed_at = end_date WHERE status = 'completed'", tx);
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

    private static IEnumerable<(TournamentDetail, Tournaments.TournamentFormat)> Tournaments(DateTimeOffset now)
    {
        (TournamentDetail, Tournaments.TournamentFormat) Make(string name, double startHours, double endHours, int fee, int prize, int max,
            string status, int tableSize) =>
            (new(Ids.RecordId(), name, Clock.Iso(now.AddHours(startHours)), Clock.Iso(now.AddHours(endHours)), fee, prize, 0, max, status),
                Velmora.Server.Tournaments.TournamentFormat.Default with { TableSize = tableSize, MinPlayers = tableSize });

        yield return Make("Daily Dhamaka", -1, 23, 10, 900, 100, "ongoing", 2);
        yield return Make("Weekend Ludo Bash", 24, 72, 50, 5000, 200, "upcoming", 4);
        yield return Make("Mega Ludo Cup", 72, 240, 100, 25000, 500, "upcoming", 2);
        yield return Make("Monsoon Masters", -480, -312, 25, 2000, 100, "completed", 2);
    }
}
