/*
 * Checks the two catalogues against each other, then how TextCatalogues picks and uses one. Keys
 * turns the keys of both into theory cases, so a gap is reported by its key. TextCatalogues takes
 * stored settings, a forced language and a lookup for environment variables, and each test passes
 * null for what it leaves out. Together the tests pin the order of choice: forced language, stored
 * choice, system language, then English.
 */
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Tests.Texts;

/// <summary>The English and Hindi catalogues: the same keys with the same arguments, texts that
/// are filled in, dates in each language, and the choice of language.</summary>
public class CatalogueTests
{
    /// <summary>
    /// Loaded once and shared by the cases, which only read them.
    /// </summary>
    private static readonly Catalogue English = Catalogue.Load(Language.English);
    private static readonly Catalogue Hindi = Catalogue.Load(Language.Hindi);

    /// <summary>
    /// The union keeps a key that only one catalogue has, so its case runs and fails. Ordinal order
    /// does not change with the machine's culture.
    /// </summary>
    public static TheoryData<string> Keys()
    {
        var data = new TheoryData<string>();
        foreach (var key in English.Entries.Keys.Union(Hindi.Entries.Keys).Order(StringComparer.Ordinal)) data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_is_in_both_catalogues_with_the_same_arguments(string key)
    {
        Assert.True(English.TryGet(key, out var en), $"{key} is missing in English");
        Assert.True(Hindi.TryGet(key, out var hi), $"{key} is missing in Hindi");
        Assert.False(string.IsNullOrWhiteSpace(en));
        Assert.False(string.IsNullOrWhiteSpace(hi));
        // Compared in sorted order, because a Hindi sentence may place its arguments differently
        // from the English one.
        Assert.Equal(Catalogue.Arguments(en).Order(), Catalogue.Arguments(hi).Order());
    }

    [Fact]
    public void The_screens_texts_are_there_and_the_hindi_ones_are_in_devanagari()
    {
        // A floor on the count: the test for each key would also pass on a catalogue that had lost
        // most of its texts.
        Assert.True(English.Entries.Count >= 50, $"only {English.Entries.Count} texts");
        // Keys excused from the check below, as their Hindi text may be written without any
        // Devanagari.
        string[] latinAlike = ["settings.whatsapp", "settings.telegram", "settings.version", "auth.otp", "withdraw.upi_id",
            "tournament.place.st", "tournament.place.nd", "tournament.place.rd", "tournament.place.th", "tournament.match_points", "tournament.prize_band"];
        // One character from the Devanagari block is enough, so Latin digits, names and signs may
        // stand beside Hindi words.
        foreach (var (key, text) in Hindi.Entries)
            if (!latinAlike.Contains(key))
                Assert.True(text.Any(c => c is >= '\u0900' and <= '\u097F'), $"{key} is not written in Hindi: {text}");
    }

    /// <summary>
    /// In the first text the second line has no equals sign; in the second text the key a is
    /// defined again.
    /// </summary>
    [Theory]
    [InlineData("a = b\nc", "not a \"key = text\" line")]
    [InlineData("a = b\na = c", "a twice")]
    public void A_malformed_catalogue_is_refused_with_its_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Catalogue.Parse(Language.English, text));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The last case passes an argument too, and the key still comes back unchanged, with no
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(Language.English, "offline.seat", "Player 3")]
    [InlineData(Language.Hindi, "offline.seat", "खिलाड़ी 3")]
    [InlineData(Language.Hindi, "no.such.key", "no.such.key")]
    public void Arguments_are_filled_and_an_unknown_key_shows_itself(Language language, string key, string expected)
    {
        var texts = new TextCatalogues(null, language, _ => null);
        Assert.Equal(expected, texts.Format(key, ("number", 3)));
    }

    [Theory]
    [InlineData(Language.English, "4 Jan 2027", "7:58 PM")]
    [InlineData(Language.Hindi, "4 जन॰ 2027", "7:58 PM")]
    public void Dates_follow_the_language_and_times_read_the_same(Language language, string date, string time)
    {
        var texts = new TextCatalogues(null, language, _ => null);
        var at = new DateTime(2027, 1, 4, 14, 28, 0, DateTimeKind.Utc); // 7:58 PM in India
        Assert.Equal(date, texts.Date(at));
        Assert.Equal(time, texts.Time(at));
    }

    /// <summary>
    /// The first variable that is set decides, in the order LC_ALL, LC_MESSAGES, LANG. In the
    /// second case hi_IN from LC_MESSAGES beats en_US from LANG; "C.UTF-8" or nothing at all gives
    /// English.
    /// </summary>
    [Theory]
    [InlineData(null, null, "hi_IN.UTF-8", Language.Hindi)]
    [InlineData(null, "hi_IN", "en_US.UTF-8", Language.Hindi)]
    [InlineData("en_IN.UTF-8", "hi_IN", "hi_IN", Language.English)]
    [InlineData(null, null, "C.UTF-8", Language.English)]
    [InlineData(null, null, null, Language.English)]
    public void The_first_start_follows_the_system_language(string? all, string? messages, string? lang, Language expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, new TextCatalogues(null, null, n => env.GetValueOrDefault(n)).Current);
    }

    [Fact]
    public void A_choice_is_stored_and_wins_over_the_system_language_and_a_forced_one_is_not_stored()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = StoredSettings.Load(folder);
            var texts = new TextCatalogues(settings, null, _ => "hi_IN");
            Assert.Equal(Language.Hindi, texts.Current);
            int changes = 0;
            texts.Changed += () => changes++;
            texts.Choose(Language.English);
            Assert.Equal(1, changes);
            Assert.Equal("en", settings.GetString(TextCatalogues.SettingsKey));
            // Loads the settings afresh from the folder, which proves that Choose wrote the
            // language to disk and not just to memory.
            Assert.Equal(Language.English, new TextCatalogues(StoredSettings.Load(folder), null, _ => "hi_IN").Current);

            // "fr" is not a language the catalogues have, so the stored value is passed over and
            // the system's hi_IN decides.
            settings.SetString(TextCatalogues.SettingsKey, "fr");
            Assert.Equal(Language.Hindi, new TextCatalogues(settings, null, _ => "hi_IN").Current);
            settings.SetString(TextCatalogues.SettingsKey, "en");
            // The forced Hindi wins over the stored "en", and the stored value must still be "en"
            // afterwards.
            var forced = new TextCatalogues(settings, Language.Hindi, _ => null);
            Assert.Equal(Language.Hindi, forced.Current);
            Assert.Equal("en", settings.GetString(TextCatalogues.SettingsKey));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
