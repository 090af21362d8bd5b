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
