using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The lobby's links and sharing: the operator's pages and channels, the app and a room's code shared or copied. An
/// address the system cannot open shows in the status popup with its copy control.
/// </summary>
/// <param name="screen">the lobby screen, whose game opens the addresses.</param>
/// <param name="services">the screens' services: the operator's addresses, the popup and the texts.</param>
/// <param name="roomCode">the code of the room the player is in.</param>
/// <param name="openTournaments">opens the tournaments (their button sits among the links).</param>
public sealed class LobbyLinks(Component screen, ScreenServices services, Func<string> roomCode, Action openTournaments)
{
    private const string LogLabel = LobbyUI.LogLabel;

    public void OnButtonClicked(string buttonName)
    {
        string? url = buttonName switch
        {
            "GameRules" => services.Config.GameRulesUrl,
            "Terms&Conditions" => services.Config.TermsAndConditionsUrl,
            "PrivacyPolicy" => services.Config.PrivacyPolicyUrl,
            "Support" => services.Config.SupportUrl,
            "whatsApp" => services.Config.WhatsAppUrl,
            "telegram" => services.Config.TelegramUrl,
            _ => null,
        };
        if (buttonName == "Tournaments")
        {
            openTournaments();
            return;
        }
        if (url is null)
        {
            Game.Log.Info(LogLabel, "Button not recognized: " + buttonName);
            return;
        }
        Game.Log.Info(LogLabel, "wanna open url : " + url);
        OpenAddress(url);
    }

    /// <summary>Hands an address to the system; without a handler the popup shows it, with its copy control.</summary>
    public void OpenAddress(string url)
    {
        switch (Game.Platform.OpenUrl(url))
        {
            case UrlOpenResult.Opened:
                break;
            case UrlOpenResult.NoHandler:
                services.Toast.ShowAddress(url);
                break;
            default:
                Game.Log.Warn(LogLabel, "address refused: " + url);
                Say("lobby.link_unavailable");
                break;
        }
    }

    public void OnShareAppButtonClicked() => ShareManager.ShareText(Game, ShareTexts.App(services.Config.LandingPageUrl, services.Texts));

    public void OnShareButtonClicked() => ShareManager.ShareText(Game, ShareTexts.Room(services.Config.LandingPageUrl, roomCode(), services.Texts));

    public void ShareRoomCode(string mode)
    {
        string code = roomCode();
        switch (mode)
        {
            case "WhatsApp":
                OpenAddress(ShareTexts.WhatsAppLink(ShareTexts.RoomCodeMessage(code, services.Texts)));
                break;
            case "Telegram":
                OpenAddress(ShareTexts.TelegramLink(ShareTexts.RoomCodeMessage(code, services.Texts)));
                break;
            case "Copy":
                Game.Platform.SetClipboard(code);
                Say("share.room_copied");
                break;
        }
    }

    public void CopyTextToClipboard(Text label)
    {
        Say("share.copied");
        Game.Platform.SetClipboard(label.Content);
    }

    private IGame Game => screen.Game!;

    /// <summary>Shows the catalogue text of <paramref name="key"/> in the status popup.</summary>
    private void Say(string key) => services.Toast.Show(services.Texts[key], 3);
}
