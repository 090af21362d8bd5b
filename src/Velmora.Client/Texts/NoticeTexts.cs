namespace Velmora.Client.Texts;

/// <summary>
/// The client's own notices that reach the screens as English text through the connection's
/// callbacks (the connection, the ended session, the private room, a called-off match): shown in
/// the player's language; a server's own message is shown as it came.
/// </summary>
public static class NoticeTexts
{
    /// <summary>The keys of the notices, whose English texts are the ones the notices are sent in.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "notice.another_device", "notice.lost", "notice.unreachable", "notice.refused",
        "notice.password_changed", "notice.session_over",
        "notice.you_start", "notice.creator_starts", "notice.member_away", "notice.member_back",
        "notice.called_off", "notice.called_off_searching", "notice.called_off_refunded", "notice.called_off_searching_refunded",
    ];

    public static string Shown(TextCatalogues texts, string message) => KnownTexts.Shown(texts, message, Keys);
}
