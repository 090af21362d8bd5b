/*
 * Shows a message and offers to copy it or send it through a messaging app. Show has to come
 * first: the copy and link actions use the Message it stored, which is empty until then.
 */
using Velmora.Client.Backend;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>The share panel: the text to share, a copy control and the WhatsApp and Telegram links.</summary>
public sealed class SharePanel(ScreenServices client) : Component
{
    public Text MessageText { get; init; } = null!;

    public string Message { get; private set; } = "";

    public void Show(string message)
    {
        Message = message;
        MessageText.Content = message;
        Node.SetVisible(true);
    }

    public void Hide() => Node.SetVisible(false);

    public void CopyMessage()
    {
        Game.Platform.SetClipboard(Message);
        client.Toast.Show(client.Texts["share.copied"], 3);
    }

    /// <summary>
    /// The link is opened by the scene's LobbyUI; where there is none, the tap does nothing.
    /// </summary>
    public void OpenWhatsApp() => ClientObjects.InScene<LobbyUI>(Game)?.Links.OpenAddress(ShareTexts.WhatsAppLink(Message));

    public void OpenTelegram() => ClientObjects.InScene<LobbyUI>(Game)?.Links.OpenAddress(ShareTexts.TelegramLink(Message));
}
