namespace Velmora.Client.Lobby;

/// <summary>The referral earnings list as the backend sends it.</summary>
public class ReferralResponse
{
    public bool success;
    public ReferralTransaction[] transactions = [];
}

public class ReferralTransaction
{
    public string fromPlayerId = "";
    public int level;
    public double earnedAmount;
    public string date = "";
}
