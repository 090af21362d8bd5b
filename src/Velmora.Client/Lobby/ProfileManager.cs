using System.Globalization;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The profile screen: the player's identity, avatar, wallet and statistics, the avatar choice
/// and the logout. Every wallet text and avatar picture on the lobby's screens is refreshed here.
/// </summary>
public sealed class ProfileManager : Component, IProfileScreen
{
    public const string LogLabel = "ProfileManager";

    public static ProfileManager? instance { get; private set; }

    public Button[] profileImageButtons_Array = [];
    public Sprite[] profilesArray = [];
    public Image?[] profileImage_array = [];
    public Text[] mobileNumberText_Array = [];
    public Text[] playerNameText_Array = [];
    public Text[] playerIdText_Array = [];
    public Text[] walletText_Array = [];
    public Text matchesPlayedText = null!;
    public Text matchesWonText = null!;
    public Text winRatioText = null!;
    public Text referalCode = null!;
    public Text referedBy = null!;
    /// <summary>Marks the avatar button of the current avatar (optional).</summary>
    public Node?[] selectedMarks = [];

    protected override void Awake()
    {
        instance = this;
        ScreenHooks.Profile = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (ScreenHooks.Profile == this) ScreenHooks.Profile = null;
    }

    protected override void Start()
    {
        referalCode.text = UserData.referalCode ?? "";
        referedBy.text = UserData.referredBy ?? "";
        SetProfileImage(UserData.profileImageIndex);
        foreach (var t in mobileNumberText_Array) t.text = UserData.mobileNumber ?? "";
        foreach (var t in playerNameText_Array) t.text = UserData.playerName ?? "";
        foreach (var t in playerIdText_Array) t.text = UserData.playerId ?? "";
        UpdateWallet(UserData.wallet);
        UpdateMatchesData(UserData.matchesPlayed, UserData.matchesWon);
        for (int i = 0; i < profileImageButtons_Array.Length; i++)
        {
            int index = i;
            profileImageButtons_Array[i].onClick.AddListener(() => UpdateProfile(index));
        }
    }

    public void SetProfileImage(int index)
    {
        if (index < 0 || index >= profilesArray.Length)
        {
            Game.Log.Error(LogLabel, "Index out of bounds for profile images array.");
            return;
        }
        for (int slot = 0; slot < profileImage_array.Length; slot++)
        {
            var image = profileImage_array[slot];
            if (image is null)
            {
                Game.Log.Error(LogLabel, "Profile image array element is null at index: " + slot);
                continue;
            }
            image.sprite = profilesArray[index];
        }
        for (int i = 0; i < selectedMarks.Length; i++) selectedMarks[i]?.SetActive(i == index);
    }

    public void UpdateWallet(float walletAmount)
    {
        var text = ProfileTexts.Wallet(walletAmount);
        foreach (var t in walletText_Array) t.text = text;
    }

    public void UpdateMatchesData(int matchesPlayed, int matchesWon)
    {
        matchesPlayedText.text = matchesPlayed.ToString(CultureInfo.InvariantCulture);
        matchesWonText.text = matchesWon.ToString(CultureInfo.InvariantCulture);
        winRatioText.text = ProfileTexts.WinRatio(matchesPlayed, matchesWon);
    }

    public void UpdateProfile(int index)
    {
        if (RestClient.instance is { } apis) StartRoutine(apis.UpdateProfileIndex(index));
        else Game.Log.Error(LogLabel, "no REST client");
    }

    public void LogOut()
    {
        UserData.ForgetAutoLogin();
        Game.Current.Scenes.Load("Auth");
    }
}
