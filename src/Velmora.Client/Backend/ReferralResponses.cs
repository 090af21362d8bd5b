using System.Text.Json.Serialization;

namespace Velmora.Client.Backend;

/// <summary>Answer of the referral-earnings list.</summary>
public sealed class ReferralResponse
{
    [JsonPropertyName("success")]
    public bool Success;
    [JsonPropertyName("transactions")]
    public ReferralTransaction[] Transactions = [];
}

/// <summary>Money earned from one referred player.</summary>
public sealed class ReferralTransaction
{
    [JsonPropertyName("fromPlayerId")]
    public string FromPlayerId = "";
    [JsonPropertyName("level")]
    public int Level;
    [JsonPropertyName("earnedAmount")]
    public decimal EarnedAmount;
    [JsonPropertyName("date")]
    public string Date = "";
    /// <summary>The referred player's name; empty from a backend that does not send it.</summary>
    [JsonPropertyName("playerName")]
    public string PlayerName = "";
    /// <summary>The referred player's avatar; -1 (the unknown player's picture) when not sent.</summary>
    [JsonPropertyName("profileImageIndex")]
    public int ProfileImageIndex = -1;
}
