using Velmora.Server.Accounts;

namespace Velmora.Server.Cashier;

/// <summary>
/// The checks of a bank account for withdrawals, in the order of the form's fields. A refusal
/// names the first field that is wrong, so the player knows what to correct.
/// </summary>
public static class BankDetailsCheck
{
    public const string Invalid = "Invalid bank account details.";
    public const string BankName = Invalid + " The bank name must be 2 to 80 characters of plain text.";
    public const string HolderName = Invalid + " The account holder name must be 2 to 80 characters of plain text.";
    public const string AccountNumber = Invalid + " The account number must be 9 to 18 digits.";
    public const string Ifsc = Invalid + " The IFSC code must be 4 letters, a 0, then 6 letters or digits.";

    /// <summary>The refusal for the first wrong field, or null when all four hold. <paramref name="ifsc"/> is already in capitals.</summary>
    public static string? Refusal(string? bankName, string? holderName, string? accountNumber, string? ifsc)
    {
        if (!Validation.IsName(bankName)) return BankName;
        if (!Validation.IsName(holderName)) return HolderName;
        if (!Validation.IsAccountNumber(accountNumber)) return AccountNumber;
        if (!Validation.IsIfsc(ifsc)) return Ifsc;
        return null;
    }
}
