namespace Velmora.Engine.UI;

/// <summary>What an input field accepts as typed or pasted; anything else is dropped.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Any printable character, drawn masked.</summary>
    Password,
    /// <summary>Digits 0-9 only.</summary>
    IntegerNumber,
    /// <summary>Digits 0-9 only.</summary>
    DigitsOnly,
    /// <summary>Digits and one decimal point.</summary>
    Decimal,
    /// <summary>Printable characters without spaces.</summary>
    Email,
    /// <summary>Digits, a leading '+', spaces and hyphens.</summary>
    PhoneNumber,
    /// <summary>Letters and digits (account numbers, IFSC codes).</summary>
    Alphanumeric,
}

/// <summary>The character rules of <see cref="InputContentType"/>.</summary>
internal static class InputFilter
{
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
