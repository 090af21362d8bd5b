/*
 * Fills the profile popup's controls from the player's session and handles its avatar choice and
 * logout. ProfileScreen.Build assigns or extends the public arrays and texts, and that has to
 * happen before Start, which writes the session values into them and gives each avatar button its
 * listener. While registered in client.Screens.Profile, the component can be reached through
 * IProfileScreen; its setters write the values they are given to the controls and leave the
 * session alone.
 */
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
public sealed class ProfileManager(ScreenServices client, RealtimeServices realtime) : Component, IProfileScreen
{
    public const string LogLabel = "ProfileManager";

    public Button[] ProfileImageButtonsArray = [];
    /// <summary>
    /// The avatar index selects from this array, so its length sets the range that SetProfileImage
    /// accepts.
    /// </summary>
    public Sprite[] ProfilesArray = [];
    public Image?[] ProfileImageArray = [];
    public Text[] MobileNumberTextArray = [];
    public Text[] PlayerNameTextArray = [];
    public Text[] PlayerIdTextArray = [];
    public Text[] WalletTextArray = [];
    /// <summary>Wallet texts with little room, shown in the short form.</summary>
    public Text[] ShortWalletTextArray = [];
    public Text MatchesPlayedText = null!;
    public Text MatchesWonText = null!;
    public Text WinRatioText = null!;
    public Text ReferalCode = null!;
    public Text ReferedBy = null!;
    /// <summary>Shown for "Referred by" when the player signed up without a code.</summary>
    public const string NoReferrer = "—";
    /// <summary>Marks the avatar button of the current avatar (optional).</summary>
    public Node?[] SelectedMarks = [];

    protected override void OnFirstActive()
    {
        client.Screens.Profile = this;
    }

    protected override void OnDestroy()
    {
        // Clears the registration only if it is still this component, so that a profile screen
        // registered later is not removed by the end of an earlier one.
        if (client.Screens.Profile == this) client.Screens.Profile = null;
    }

    protected override void Start()
    {
        ReferalCode.Content = client.Session.ReferralCode ?? "";
        ReferedBy.Content = string.IsNullOrEmpty(client.Session.ReferredBy) ? NoReferrer : client.Session.ReferredBy;
        SetProfileImage(client.Session.ProfileImageIndex);
        foreach (var t in MobileNumberTextArray) t.Content = client.Session.MobileNumber ?? "";
        foreach (var t in PlayerNameTextArray) t.Content = client.Session.PlayerName ?? "";
        foreach (var t in PlayerIdTextArray) t.Content = client.Session.PlayerId ?? "";
        UpdateWallet(client.Session.Wallet);
        UpdateMatchesData(client.Session.MatchesPlayed, client.Session.MatchesWon);
        for (int i = 0; i < ProfileImageButtonsArray.Length; i++)
        {
            // Each listener needs its own copy: a lambda capturing i would see its final value,
            // the array's length, on every click.
            int index = i;
            ProfileImageButtonsArray[i].OnClick.AddListener(() => UpdateProfile(index));
        }
    }

    public void SetProfileImage(int index)
    {
        // An index outside the sprites is logged and changes nothing, so the pictures and marks
        // keep showing the previous avatar.
        if (index < 0 || index >= ProfilesArray.Length)
        {
            Game.Log.Error(LogLabel, "Index out of bounds for profile images array.");
            return;
        }
        for (int slot = 0; slot < ProfileImageArray.Length; slot++)
        {
            var image = ProfileImageArray[slot];
            if (image is null)
            {
                Game.Log.Error(LogLabel, "Profile image array element is null at index: " + slot);
                // One empty slot is skipped rather than ending the loop, so the remaining pictures
                // still change.
                continue;
            }
            image.Sprite = ProfilesArray[index];
        }
        for (int i = 0; i < SelectedMarks.Length; i++) SelectedMarks[i]?.SetVisible(i == index);
    }

    public void UpdateWallet(Paise walletAmount)
    {
        var text = ProfileTexts.Wallet(walletAmount, client.Config.Edition);
        foreach (var t in WalletTextArray) t.Content = text;
        var shortText = ProfileTexts.ShortWallet(walletAmount, client.Config.Edition);
        foreach (var t in ShortWalletTextArray) t.Content = shortText;
    }

    public void UpdateMatchesData(int matchesPlayed, int matchesWon)
    {
        MatchesPlayedText.Content = matchesPlayed.ToString(CultureInfo.InvariantCulture);
        MatchesWonText.Content = matchesWon.ToString(CultureInfo.InvariantCulture);
        // With 8 played and 2 won the three texts read 8, 2 and 25.00%.
        WinRatioText.Content = ProfileTexts.WinRatio(matchesPlayed, matchesWon);
    }

    public void UpdateProfile(int index)
    {
        // Only starts the backend request; neither the pictures nor the marks change in this
        // method.
        StartRoutine(client.Rest.UpdateProfileIndex(index));
    }

    public void LogOut()
    {
        client.Session.ForgetAutoLogin();
        // The game connection is this player's; the next login connects with its own.
        realtime.Client?.LoggedOut();
        // The request runs on client.Rest, not on this component, because the next statement
        // leaves the lobby for the Auth scene.
        client.Rest.StartRoutine(client.Rest.LogOut());
        Game.Scenes.Load("Auth");
    }
}
