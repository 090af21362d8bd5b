using System.Text.Json.Serialization;

namespace Velmora.Client.Backend;

/// <summary>Answer of the stake check.</summary>
public sealed class CanPlayGameResponse
{
    [JsonPropertyName("canJoin")]
    public bool CanJoin;
}

/// <summary>Answer of the wallet refresh. Read as numbers so that a balance with paise keeps
/// them; whole rupees read the same.</summary>
public sealed class WalletData
{
    [JsonPropertyName("wallet")]
    public decimal Wallet;
    [JsonPropertyName("winWallet")]
    public decimal WinWallet;
    /// <summary>The backend's amount ranges; all zero when it sent none (a coin backend).</summary>
    [JsonPropertyName("limits")]
    public WalletLimits Limits = new();
}

/// <summary>The whole-rupee ranges of the wallet answer.</summary>
public sealed class WalletLimits
{
    [JsonPropertyName("minRecharge")]
    public int MinRecharge;
    [JsonPropertyName("maxRecharge")]
    public int MaxRecharge;
    [JsonPropertyName("minWithdrawal")]
    public int MinWithdrawal;
    [JsonPropertyName("maxWithdrawal")]
    public int MaxWithdrawal;

    public Session.MoneyLimits ToLimits() => new(MinRecharge, MaxRecharge, MinWithdrawal, MaxWithdrawal);
}

/// <summary>One withdrawal request of the player's history.</summary>
public sealed class WithdrawalRequest
{
    [JsonPropertyName("dateTime")]
    public DateTime DateTime;
    [JsonPropertyName("amountRequested")]
    public string AmountRequested = "";
    [JsonPropertyName("status")]
    public string Status = "";
    [JsonPropertyName("reason")]
    public string Reason = "";
}
