using Velmora.Client.Texts;

namespace Velmora.Client.Lobby;

/// <summary>
/// The texts the lobby shares, in the player's language (English when no <c>texts</c> are given),
/// and the messaging links it opens. The text in a messaging link is
/// percent-encoded as one query value, so a blank, "#", "&amp;" or a line feed in it cannot
/// break or cut the link.
/// </summary>
public static class ShareTexts
{
    /// <summary>The Telegram share address (a setting); the link is this followed by "/share/url?url=".</summary>
    public const string TelegramShareBase = "https://t.me";

    /// <summary>The app's invitation: one readable sentence, then the landing page.</summary>
    public static string App(string landingPageUrl, TextCatalogues? texts = null) =>
        (texts ?? TextCatalogues.English()).Format("share.app", ("url", landingPageUrl));

    /// <summary>The app's invitation with the player's referral code under it.</summary>
    public static string Referral(string landingPageUrl, string code, TextCatalogues? texts = null)
    {
        texts ??= TextCatalogues.English();
        return App(landingPageUrl, texts) + "\n\n" + texts.Format("share.use_code", ("code", code));
    }

    public static string Room(string landingPageUrl, string roomId, TextCatalogues? texts = null) =>
        (texts ?? TextCatalogues.English()).Format("share.room", ("url", landingPageUrl), ("room", roomId));

    public static string RoomCodeMessage(string roomId, TextCatalogues? texts = null) =>
        (texts ?? TextCatalogues.English()).Format("share.room_code", ("room", roomId));

    public static string WhatsAppLink(string text) => "whatsapp://send?text=" + Uri.EscapeDataString(text);

    public static string TelegramLink(string text) =>
        TelegramShareBase.TrimEnd('/') + "/share/url?url=" + Uri.EscapeDataString(text);
}
