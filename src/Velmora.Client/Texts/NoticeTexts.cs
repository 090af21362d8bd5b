using System.Text;
using System.Text.RegularExpressions;

namespace Velmora.Client.Texts;

/// <summary>
/// The client's own notices that reach the screens as English text through the connection's
/// callbacks (the connection, the ended session, the private room, a called-off match). A notice
/// that reads as one of them, arguments and all, is shown in the player's language; anything
/// else (a server's own message) is shown as it came.
/// </summary>
public static class NoticeTexts
{
    /// <summary>The keys of the notices, whose English texts are the ones the notices are sent in.</summary>
    public static readonly string[] Keys =
    [
        "notice.another_device", "notice.lost", "notice.unreachable", "notice.refused",
        "notice.password_changed", "notice.session_over",
        "notice.you_start", "notice.creator_starts", "notice.member_away", "notice.member_back",
        "notice.called_off", "notice.called_off_searching", "notice.called_off_refunded", "notice.called_off_searching_refunded",
    ];

    public static string Shown(TextCatalogues texts, string message)
    {
        if (message.Length == 0 || texts.Current == Language.English) return message;
        var english = TextCatalogues.English();
        foreach (var key in Keys)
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

    /// <summary>The English text as a whole-line pattern, each argument a group.</summary>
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
