namespace Velmora.Client.Session;

/// <summary>
/// What the backend's amounts are: rupees, or the virtual coins of an operator where play for
/// money is not allowed. The version answer names the edition (<see cref="CoinsName"/>); a
/// backend that names none is a money backend.
/// </summary>
public enum Edition
{
    Money,
    Coins,
}

public static class Editions
{
    /// <summary>The version answer's <c>"edition"</c> value of a coin backend.</summary>
    public const string CoinsName = "coins";

    /// <summary>The edition a version answer names: coins only for exactly "coins"; anything
    /// else, and no key at all, is money, so an unknown word never takes the wallet away.</summary>
    public static Edition Parse(string? name) => string.Equals(name, CoinsName, StringComparison.Ordinal) ? Edition.Coins : Edition.Money;
}
