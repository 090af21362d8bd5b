using Velmora.Client.Session;

namespace Velmora.Client.Money;

/// <summary>The one balance test of the lobby: a wallet covers an amount unless it is below it,
/// so a wallet exactly equal to the stake passes.</summary>
public static class WalletRule
{
    public const string NotEnough = "Not enough Wallet.";

    /// <summary>Whether <paramref name="wallet"/> covers <paramref name="rupees"/> whole rupees (exactly).</summary>
    public static bool Covers(Paise wallet, long rupees) => wallet >= Paise.FromRupees(rupees);
}
