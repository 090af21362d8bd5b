namespace Velmora.Client.Texts;

/// <summary>The languages the client speaks, with the codes stored in the settings and given to
/// <c>--language</c>.</summary>
public enum Language
{
    English,
    Hindi,
}

public static class Languages
{
    public static readonly Language[] All = [Language.English, Language.Hindi];

    public static string Code(Language language) => language == Language.Hindi ? "hi" : "en";

    /// <summary>The language's own name, as the Language row shows it.</summary>
    public static string OwnName(Language language) => language == Language.Hindi ? "हिन्दी" : "English";

    public static bool TryParse(string? code, out Language language)
    {
        language = Language.English;
        switch (code?.Trim().ToLowerInvariant())
        {
            case "en": return true;
            case "hi": language = Language.Hindi; return true;
            default: return false;
        }
    }

    /// <summary>The language of the system's locale: Hindi when the first of <c>LC_ALL</c>,
    /// <c>LC_MESSAGES</c> and <c>LANG</c> that is set starts with "hi", else English.</summary>
    public static Language FromLocale(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(name);
            if (string.IsNullOrEmpty(value)) continue;
            return value.StartsWith("hi", StringComparison.OrdinalIgnoreCase) ? Language.Hindi : Language.English;
        }
        return Language.English;
    }
}
