namespace Velmora.Client.Backend;

/// <summary>Answer of the stake check.</summary>
public sealed class CanPlayGameResponse
{
    public bool canJoin;
}

/// <summary>Answer of the wallet refresh. Read as numbers so that a balance with paise keeps
/// them; whole rupees read the same.</summary>
public sealed class WalletData
{
    public decimal wallet;
    public decimal winWallet;
}

/// <summary>One withdrawal request of the player's history.</summary>
public sealed class WithdrawalRequest
{
    public DateTime dateTime;
    public string amountRequested = "";
    public string status = "";
    public string reason = "";
}
