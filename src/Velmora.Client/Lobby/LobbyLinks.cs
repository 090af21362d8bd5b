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
/// <param name="roomCode">the code of the room the player is in.</param>
/// <param name="openTournaments">opens the tournaments (their button sits among the links).</param>
public sealed class LobbyLinks(Component screen, Func<string> roomCode, Action openTournaments)
{
    private const string LogLabel = LobbyUI.LogLabel;

    public void OnButtonClicked(string buttonName)
    {
        string? url = buttonName switch
        {
            "GameRules" => Game.Config().GameRulesUrl,
            "Terms&Conditions" => Game.Config().TermsAndConditionsUrl,
            "PrivacyPolicy" => Game.Config().PrivacyPolicyUrl,
            "Support" => Game.Config().SupportUrl,
            "whatsApp" => Game.Config().WhatsAppUrl,
            "telegram" => Game.Config().TelegramUrl,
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
                Game.Service<StatusToast>()?.ShowAddress(url);
                break;
            default:
                Game.Log.Warn(LogLabel, "address refused: " + url);
                Say("lobby.link_unavailable");
                break;
        }
    }

    public void OnShareAppButtonClicked() => ShareManager.ShareText(Game, ShareTexts.App(Game.Config().LandingPageUrl, Game.Texts()));

    public void OnShareButtonClicked() => ShareManager.ShareText(Game, ShareTexts.Room(Game.Config().LandingPageUrl, roomCode(), Game.Texts()));

    public void ShareRoomCode(string mode)
    {
        string code = roomCode();
        switch (mode)
        {
            case "WhatsApp":
                OpenAddress(ShareTexts.WhatsAppLink(ShareTexts.RoomCodeMessage(code, Game.Texts())));
                break;
            case "Telegram":
                OpenAddress(ShareTexts.TelegramLink(ShareTexts.RoomCodeMessage(code, Game.Texts())));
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
    private void Say(string key) => Game.Service<StatusToast>()?.Show(Game.Texts()[key], 3);
}
