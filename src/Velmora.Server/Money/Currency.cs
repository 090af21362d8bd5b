using Velmora.Server.Configuration;

namespace Velmora.Server.Money;

/// <summary>
/// What a balance counts. Rupees are money; coins are the play currency of the coin edition, kept in
/// the same ledger under their own code and never converted to or from rupees.
/// </summary>
public enum Currency
{
    Rupees,
    Coins,
}

public static class Currencies
{
    /// <summary>The code stored in the currency column of ledger rows and matches.</summary>
    public static string Code(this Currency currency) => currency == Currency.Coins ? "COIN" : "INR";

    public static Currency FromCode(string code) => code == "COIN" ? Currency.Coins : Currency.Rupees;

    /// <summary>The currency the server's players play with.</summary>
    public static Currency PlayCurrency(this ServerOptions options) => options.Coins ? Currency.Coins : Currency.Rupees;
}
