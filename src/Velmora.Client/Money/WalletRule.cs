namespace Velmora.Client.Money;

/// <summary>The one balance test of the lobby: a wallet covers an amount unless it is below it,
/// so a wallet exactly equal to the stake passes.</summary>
public static class WalletRule
{
    public const string NotEnough = "Not enough Wallet.";

    /// <remarks>Written so that a balance that is not a number (NaN) never covers anything.</remarks>
    public static bool Covers(float wallet, int amount) => wallet >= amount;
}
