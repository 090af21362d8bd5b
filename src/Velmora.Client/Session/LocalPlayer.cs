using Velmora.Engine;

namespace Velmora.Client.Session;

/// <summary>A small device-local player record: an id, a balance and the profile picture.</summary>
public static class LocalPlayer
{
    public const string PlayerIdKey = "_playerId";
    public const string BalanceKey = "_balance";
    public const string ProfilePicKey = "_profilePic";

    public static volatile string playerId = "null";
    public static volatile string balance = "100000";
    public static volatile string profilePic = "noProfile";

    /// <summary>A local id is valid when it is present, not empty and not "null".</summary>
    public static bool HasValidId => !string.IsNullOrEmpty(playerId) && playerId != "null";

    public static void LoadGame()
    {
        var s = StoredSettings.Current;
        playerId = s.GetString(PlayerIdKey, "null");
        balance = s.GetString(BalanceKey, "100000");
        profilePic = s.GetString(ProfilePicKey, "noProfile");
    }

    public static void SaveGame()
    {
        var s = StoredSettings.Current;
        s.SetString(PlayerIdKey, playerId);
        s.SetString(BalanceKey, balance);
        s.SetString(ProfilePicKey, profilePic);
        s.Save();
    }
}
