namespace Velmora.Client.Lobby;

/// <summary>
/// The texts the lobby shares and the messaging links it opens. The text in a messaging link is
/// percent-encoded as one query value, so a blank, "#", "&amp;" or a line feed in it cannot
/// break or cut the link.
/// </summary>
public static class ShareTexts
{
    public const string RoomInvite = "Join me in this game! Room ID: ";

    /// <summary>The Telegram share address (a setting); the link is this followed by "/share/url?url=".</summary>
    public const string TelegramShareBase = "https://t.me";

    public const string AppInvite = "Join me on Velmora: let's play Ludo together! Get the app here: ";

    /// <summary>The app's invitation: one readable sentence, then the landing page.</summary>
    public static string App(string landingPageUrl) => AppInvite + landingPageUrl;

    public static string Room(string landingPageUrl, string roomId) =>
        "Download the App now.\n" + landingPageUrl + "\n\n\n" + RoomInvite + roomId;

    public static string RoomCodeMessage(string roomId) => RoomInvite + roomId;

    public static string WhatsAppLink(string text) => "whatsapp://send?text=" + Uri.EscapeDataString(text);

    public static string TelegramLink(string text) =>
        TelegramShareBase.TrimEnd('/') + "/share/url?url=" + Uri.EscapeDataString(text);
}
