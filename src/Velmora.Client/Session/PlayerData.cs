namespace Velmora.Client.Session;

/// <summary>The player record the backend sends at login, automatic login and registration.</summary>
public sealed class PlayerData
{
    public string _id = "";
    public string playerId = "";
    public string playerName = "";
    public int profileImageIndex;
    public decimal wallet;
    public string upiId = "";
    public decimal winWallet;
    public string mobileNumber = "";
    public string createdAt = "";
    public string updatedAt = "";
    public string tournamentId = "";
    public int tournamentPoints;
    public int matchesPlayed;
    public int matchesWon;
    public BankDetail bankDetails = new();
    public string referalCode = "";
    public string referredBy = "";
    public string[] ancestors = [];
    public string activeSessionToken = "";
    public DateTime lastLoginAt;
}
