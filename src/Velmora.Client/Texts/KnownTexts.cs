using System.Text;
using System.Text.RegularExpressions;

namespace Velmora.Client.Texts;

/// <summary>
/// Texts that reach a screen already written in English (a notice passed along as a string, an
/// error of the HTTP layer): one that reads as the English text of a known key, arguments and
/// all, is shown in the player's language; anything else is shown as it came.
/// </summary>
public static class KnownTexts
{
    public static string Shown(TextCatalogues texts, string message, IReadOnlyList<string> keys)
    {
        if (message.Length == 0 || texts.Current == Language.English) return message;
        var english = TextCatalogues.English();
        foreach (var key in keys)
        {
            var template = english[key];
            var names = Catalogue.Arguments(template);
            if (names.Count == 0)
            {
                if (message == template) return texts[key];
                continue;
            }
            var match = Regex.Match(message, Pattern(template));
            if (!match.Success) continue;
            var args = new (string Name, object? Value)[names.Count];
            for (int i = 0; i < names.Count; i++) args[i] = (names[i], match.Groups[i + 1].Value);
            return texts.Format(key, args);
        }
        return message;
    }

    /// <summary>The English text as a whole-text pattern, each argument a group.</summary>
    private static string Pattern(string template)
    {
        var sb = new StringBuilder("^");
        int at = 0;
        for (int open = template.IndexOf('{'); open >= 0; open = template.IndexOf('{', at))
        {
            int close = template.IndexOf('}', open);
            if (close < 0) break;
            sb.Append(Regex.Escape(template[at..open])).Append("(.+?)");
            at = close + 1;
        }
        return sb.Append(Regex.Escape(template[at..])).Append('$').ToString();
    }
}
