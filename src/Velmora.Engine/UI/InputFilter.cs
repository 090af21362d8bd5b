using System.Text;

namespace Velmora.Engine.UI;

/// <summary>The character rules of <see cref="InputContentType"/>.</summary>
internal static class InputFilter
{
    /// <summary>The part of <paramref name="s"/> that may go into <paramref name="current"/> at <paramref name="at"/>: what the
    /// type accepts, without control characters or broken surrogates, within the limit (0 for none).</summary>
    public static string Admit(InputContentType type, int characterLimit, string s, string current, int at)
    {
        var sb = new StringBuilder();
        bool hasDot = current.Contains('.'), hasPlus = current.Contains('+');
        int room = characterLimit > 0 ? characterLimit - current.Length : int.MaxValue;
        for (int i = 0; i < s.Length && sb.Length < room; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    if (AcceptsWide(type) && sb.Length + 2 <= room) sb.Append(c).Append(s[i + 1]);
                    i++;
                }
                continue;
            }
            if (char.IsLowSurrogate(c) || char.IsControl(c) || c == '\u2028' || c == '\u2029') continue;
            if (!Accepts(type, c, hasDot, hasPlus, at + sb.Length)) continue;
            sb.Append(c);
            hasDot |= c == '.';
            hasPlus |= c == '+';
        }
        return sb.ToString();
    }

    private static bool AcceptsWide(InputContentType type) => type is InputContentType.Standard or InputContentType.Password;

    /// <summary>Characters (a surrogate pair counting once) before <paramref name="end"/>: the masked length.</summary>
    public static int CountChars(string s, int end)
    {
        int n = 0;
        for (int i = 0; i < end; i += NextCharLength(s, i)) n++;
        return n;
    }

    private static int NextCharLength(string s, int i) =>
        i + 1 < s.Length && char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;

    /// <summary>Whether <paramref name="c"/> may go at <paramref name="index"/> of a text that
    /// already has a decimal point or a plus sign as told.</summary>
    public static bool Accepts(InputContentType type, char c, bool hasDot, bool hasPlus, int index)
    {
        switch (type)
        {
            case InputContentType.IntegerNumber:
            case InputContentType.DigitsOnly:
                return c is >= '0' and <= '9';
            case InputContentType.Decimal:
                return c is >= '0' and <= '9' || (c == '.' && !hasDot);
            case InputContentType.Email:
                return !char.IsWhiteSpace(c);
            case InputContentType.PhoneNumber:
                return c is >= '0' and <= '9' or ' ' or '-' || (c == '+' && index == 0 && !hasPlus);
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }
}
