using System.Data.Common;
using Velmora.Server.Storage;

namespace Velmora.Server.Content;

/// <summary>The demo content of a fresh data folder: the game version, the tables, the links and a welcome notice.</summary>
public static class ContentSeed
{
    public static void Write(DbConnection c, DbTransaction tx, TimeProvider clock)
    {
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
    }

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
}
