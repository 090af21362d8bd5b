using Velmora.Client.Realtime;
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
    /// <summary>Shown for "Referred by" when the player signed up without a code.</summary>
    public const string NoReferrer = "—";
    /// <summary>Marks the avatar button of the current avatar (optional).</summary>
    public Node?[] selectedMarks = [];

    protected override void Awake()
    {
        Game.Screens().Profile = this;
    }

    protected override void OnDestroy()
    {
        if (Game.Screens().Profile == this) Game.Screens().Profile = null;
    }

    protected override void Start()
    {
        referalCode.text = Game.Session().ReferralCode ?? "";
        referedBy.text = string.IsNullOrEmpty(Game.Session().ReferredBy) ? NoReferrer : Game.Session().ReferredBy;
        SetProfileImage(Game.Session().ProfileImageIndex);
        foreach (var t in mobileNumberText_Array) t.text = Game.Session().MobileNumber ?? "";
        foreach (var t in playerNameText_Array) t.text = Game.Session().PlayerName ?? "";
        foreach (var t in playerIdText_Array) t.text = Game.Session().PlayerId ?? "";
        UpdateWallet(Game.Session().Wallet);
        UpdateMatchesData(Game.Session().MatchesPlayed, Game.Session().MatchesWon);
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

    public void UpdateWallet(Paise walletAmount)
    {
        var text = ProfileTexts.Wallet(walletAmount, Game.Edition());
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
        if (Game.Rest() is { } apis) StartRoutine(apis.UpdateProfileIndex(index));
        else Game.Log.Error(LogLabel, "no REST client");
    }

    public void LogOut()
    {
        Game.Session().ForgetAutoLogin();
        // The game connection is this player's; the next login connects with its own.
        Game.Realtime().Client?.LoggedOut();
        Game.Scenes.Load("Auth");
    }
}
