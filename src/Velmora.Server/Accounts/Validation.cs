using System.Text.RegularExpressions;

namespace Velmora.Server.Accounts;

/// <summary>Input rules for account data.</summary>
public static partial class Validation
{
    public const int AvatarCount = 12;
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;

    /// <summary>An Indian mobile number: ten digits, the first 6 to 9.</summary>
    public static bool IsMobile(string? text) => text is not null && MobileRegex().IsMatch(text);

    public static bool IsPassword(string? text) => text is { Length: >= MinPasswordLength and <= MaxPasswordLength };

    public static bool IsOtp(string? text) => text is { Length: >= 4 and <= 8 } && text.All(char.IsAsciiDigit);

    public static bool IsUpi(string? text) => text is not null && UpiRegex().IsMatch(text);

    public static bool IsIfsc(string? text) => text is not null && IfscRegex().IsMatch(text);

    public static bool IsAccountNumber(string? text) => text is not null && AccountRegex().IsMatch(text);

    /// <summary>
    /// A bank or holder name: 2 to 80 characters with no control characters, no characters that
    /// reorder or hide text (bidirectional controls, invisible formatting other than the joiners
    /// Indian scripts need), no markup brackets and no broken surrogate pairs.
    /// </summary>
    public static bool IsName(string? text) => text is { Length: >= 2 and <= 80 } && IsPlainText(text);

    /// <summary>Text that shows as what it is: see <see cref="IsName"/>.</summary>
    public static bool IsPlainText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(ch) || char.IsControl(ch) || ch is '<' or '>' ||
                (char.GetUnicodeCategory(ch) == System.Globalization.UnicodeCategory.Format && ch is not (ZeroWidthNonJoiner or ZeroWidthJoiner)))
            {
                return false;
            }
        }
        return true;
    }

    private const char ZeroWidthNonJoiner = '\u200C';
    private const char ZeroWidthJoiner = '\u200D';

    [GeneratedRegex("^[6-9][0-9]{9}\\z")]
    private static partial Regex MobileRegex();

    [GeneratedRegex("^[A-Za-z0-9._-]{2,64}@[A-Za-z][A-Za-z0-9]{1,31}\\z")]
    private static partial Regex UpiRegex();

    [GeneratedRegex("^[A-Z]{4}0[A-Z0-9]{6}\\z")]
    private static partial Regex IfscRegex();

    [GeneratedRegex("^[0-9]{9,18}\\z")]
    private static partial Regex AccountRegex();
}
