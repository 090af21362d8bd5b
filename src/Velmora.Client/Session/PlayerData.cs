/*
 * Carries a login record from the backend's JSON to ClientSession.SetData, which copies it into
 * the session. A missing key leaves the initial value set here, while a JSON null can overwrite
 * it, so SetData replaces nulls once more.
 */
using System.Text.Json.Serialization;

namespace Velmora.Client.Session;

/// <summary>The player record the backend sends at login, automatic login and registration.</summary>
public sealed class PlayerData
{
    public string _id = "";
    [JsonPropertyName("playerId")]
    public string PlayerId = "";
    [JsonPropertyName("playerName")]
    public string PlayerName = "";
    [JsonPropertyName("profileImageIndex")]
    public int ProfileImageIndex;
    /// <summary>
    /// Recharge balance in rupees, without WinWallet; SetData converts both to Paise and adds them,
    /// so 100 and 25.5 give a stakeable 125.50.
    /// </summary>
    [JsonPropertyName("wallet")]
    public decimal Wallet;
    [JsonPropertyName("upiId")]
    public string UpiId = "";
    [JsonPropertyName("winWallet")]
    public decimal WinWallet;
    [JsonPropertyName("mobileNumber")]
    public string MobileNumber = "";
    [JsonPropertyName("createdAt")]
    public string CreatedAt = "";
    [JsonPropertyName("updatedAt")]
    public string UpdatedAt = "";
    [JsonPropertyName("tournamentId")]
    public string TournamentId = "";
    [JsonPropertyName("tournamentPoints")]
    public int TournamentPoints;
    [JsonPropertyName("matchesPlayed")]
    public int MatchesPlayed;
    [JsonPropertyName("matchesWon")]
    public int MatchesWon;
    [JsonPropertyName("bankDetails")]
    public BankDetail BankDetails = new();
    /// <summary>
    /// The key has a single r before the a and must match the JSON; SetData copies it to
    /// ReferralCode.
    /// </summary>
    [JsonPropertyName("referalCode")]
    public string ReferalCode = "";
    [JsonPropertyName("referredBy")]
    public string ReferredBy = "";
    [JsonPropertyName("ancestors")]
    public string[] Ancestors = [];
    [JsonPropertyName("activeSessionToken")]
    public string ActiveSessionToken = "";
    [JsonPropertyName("lastLoginAt")]
    public DateTime LastLoginAt;
}
