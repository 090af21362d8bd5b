namespace Velmora.Client.Backend;

/// <summary>Answer of the referral-earnings list.</summary>
public sealed class ReferralResponse
{
    public bool success;
    public ReferralTransaction[] transactions = [];
}

/// <summary>Money earned from one referred player.</summary>
public sealed class ReferralTransaction
{
    public string fromPlayerId = "";
    public int level;
    public decimal earnedAmount;
    public string date = "";
}
