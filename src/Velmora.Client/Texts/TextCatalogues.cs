using System.Globalization;
using System.Text;
using Velmora.Engine;

namespace Velmora.Client.Texts;

/// <summary>
/// The texts the client shows, in the player's language: both catalogues, the chosen language
/// (stored under "language"), and <see cref="Changed"/> for the screens to put their texts in the
/// new language at once. A key missing from a catalogue falls back to English, then to the key.
/// </summary>
public sealed class TextCatalogues
{
    public const string SettingsKey = "language";

    private readonly Catalogue _english = Catalogue.Load(Language.English);
    private readonly Catalogue _hindi = Catalogue.Load(Language.Hindi);
    private readonly StoredSettings? _settings;

    /// <param name="settings">where the choice is kept.</param>
    /// <param name="forced">a language given on the command line: shown, not stored.</param>
    /// <param name="environment">the process environment, for the first start's system language.</param>
    public TextCatalogues(StoredSettings? settings, Language? forced, Func<string, string?> environment)
    {
        _settings = settings;
        if (forced is { } f) Current = f;
        else if (settings is not null && settings.HasKey(SettingsKey) && Languages.TryParse(settings.GetString(SettingsKey), out var stored)) Current = stored;
        else Current = Languages.FromLocale(environment);
    }

    /// <summary>English texts of their own, for a text asked for outside any game (tests, defaults).</summary>
    public static TextCatalogues English() => new(null, Language.English, _ => null);

    public Language Current { get; private set; }

    /// <summary>Raised after the language changed.</summary>
    public event Action? Changed;

    /// <summary>Switches the language and remembers it.</summary>
    public void Choose(Language language)
    {
        _settings?.SetString(SettingsKey, Languages.Code(language));
        if (language == Current) return;
        Current = language;
        Changed?.Invoke();
    }

    public string this[string key] => Get(key);

    public string Get(string key)
    {
        if ((Current == Language.Hindi ? _hindi : _english).TryGet(key, out var text)) return text;
        return _english.TryGet(key, out text) ? text : key;
    }

    /// <summary>The text of <paramref name="key"/> with its <c>{name}</c> arguments filled.</summary>
    public string Format(string key, params (string Name, object? Value)[] args)
    {
        var text = Get(key);
        if (args.Length == 0) return text;
        var sb = new StringBuilder(text);
        foreach (var (name, value) in args)
            sb.Replace("{" + name + "}", Convert.ToString(value, CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    private static readonly string[] HindiMonths = ["जन॰", "फ़र॰", "मार्च", "अप्रैल", "मई", "जून", "जुल॰", "अग॰", "सित॰", "अक्तू॰", "नव॰", "दिस॰"];

    /// <summary>"24 Dec 2026", in Hindi "24 दिस॰ 2026" (Latin digits, as Indian apps write them).</summary>
    public string Date(DateTime value)
    {
        if (Current != Language.Hindi) return IndianTime.Date(value);
        var d = IndianTime.Of(value);
        return $"{d.Day} {HindiMonths[d.Month - 1]} {d.Year}";
    }

    /// <summary>"7:58 PM" in both languages.</summary>
    public string Time(DateTime value) => IndianTime.Time(value);
}
