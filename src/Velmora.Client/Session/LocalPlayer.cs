using Velmora.Engine;

namespace Velmora.Client.Session;

/// <summary>A small device-local player record: an id, a balance and the profile picture.</summary>
public sealed class LocalPlayer
{
    public const string PlayerIdKey = "_playerId";
    public const string BalanceKey = "_balance";
    public const string ProfilePicKey = "_profilePic";

    private readonly StoredSettings _settings;

    public LocalPlayer(StoredSettings settings) => _settings = settings;

    public string PlayerId { get; set; } = "null";
    public string Balance { get; set; } = "100000";
    public string ProfilePic { get; set; } = "noProfile";

    /// <summary>A local id is valid when it is present, not empty and not "null".</summary>
    public bool HasValidId => !string.IsNullOrEmpty(PlayerId) && PlayerId != "null";

    public void LoadGame()
    {
        PlayerId = _settings.GetString(PlayerIdKey, "null");
        Balance = _settings.GetString(BalanceKey, "100000");
        ProfilePic = _settings.GetString(ProfilePicKey, "noProfile");
    }

    public void SaveGame()
    {
        _settings.SetString(PlayerIdKey, PlayerId);
        _settings.SetString(BalanceKey, Balance);
        _settings.SetString(ProfilePicKey, ProfilePic);
        _settings.Save();
    }
}
