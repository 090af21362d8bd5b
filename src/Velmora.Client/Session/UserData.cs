using Velmora.Engine;

namespace Velmora.Client.Session;

/// <summary>The session record of the logged-in player, filled in one step by <see cref="SetData"/>.</summary>
public static class UserData
{
    /// <summary>Stored-settings key of the automatic-login record id.</summary>
    public const string AutoLoginKey = "autoLogin";
    /// <summary>Stored-settings key of the session token that goes with <see cref="AutoLoginKey"/>.</summary>
    public const string AutoLoginTokenKey = "autoLoginToken";

    public static string _id = "";
    public static string playerId = "";
    public static string playerName = "";
    public static int profileImageIndex;
    public static float rechargeWallet;
    public static float wallet;
    public static float winWallet;
    public static string mobileNumber = "";
    public static string createdAt = "";
    public static string updatedAt = "";
    public static string tournamentId = "";
    public static string upi = "";
    public static int tournamentPoints;
    public static int matchesPlayed;
    public static int matchesWon;
    public static BankDetail bankDetail = new();
    public static string referalCode = "";
    public static string referredBy = "";
    public static string[] ancestors = [];
    public static string sessionId = "";
    public static DateTime lastLoginTime;

    /// <summary>
    /// Fills the session from a login record and stores the automatic-login record id and its
    /// session token. Nothing is validated; absent keys give default values.
    /// </summary>
    public static void SetData(PlayerData data)
    {
        _id = data._id ?? "";
        playerId = data.playerId ?? "";
        playerName = data.playerName ?? "";
        profileImageIndex = data.profileImageIndex;
        tournamentPoints = data.tournamentPoints;
        matchesPlayed = data.matchesPlayed;
        matchesWon = data.matchesWon;
        mobileNumber = data.mobileNumber ?? "";
        createdAt = data.createdAt ?? "";
        updatedAt = data.updatedAt ?? "";
        tournamentId = data.tournamentId ?? "";
        referalCode = data.referalCode ?? "";
        referredBy = data.referredBy ?? "";
        ancestors = data.ancestors ?? [];
        upi = data.upiId ?? "";
        bankDetail = data.bankDetails ?? new BankDetail();
        sessionId = data.activeSessionToken ?? "";
        lastLoginTime = data.lastLoginAt;

        rechargeWallet = data.wallet;
        winWallet = data.winWallet;
        wallet = data.wallet + data.winWallet;

        var settings = StoredSettings.Current;
        settings.SetString(AutoLoginKey, _id);
        settings.SetString(AutoLoginTokenKey, sessionId);
        settings.Save();
    }

    /// <summary>Deletes the stored automatic-login record id and its token (logout, expired session).</summary>
    public static void ForgetAutoLogin()
    {
        var settings = StoredSettings.Current;
        settings.DeleteKey(AutoLoginKey);
        settings.DeleteKey(AutoLoginTokenKey);
        settings.Save();
    }

    /// <summary>Empties the record: the state of a fresh start.</summary>
    public static void Reset()
    {
        _id = playerId = playerName = mobileNumber = createdAt = updatedAt = "";
        tournamentId = upi = referalCode = referredBy = sessionId = "";
        profileImageIndex = tournamentPoints = matchesPlayed = matchesWon = 0;
        rechargeWallet = wallet = winWallet = 0f;
        bankDetail = new BankDetail();
        ancestors = [];
        lastLoginTime = default;
    }
}
