namespace Velmora.Client.Realtime;

/// <summary>One chat message as the server sends it; <see cref="StickerId"/> is set on stickers only.</summary>
public sealed record ChatMessage(string Type, long Id, string PlayerId, string PlayerName, string Content,
    int? StickerId, string StickerName, string Timestamp);

public sealed record PredefinedMessage(int Id, string Text);

public sealed record Sticker(int Id, string Name, string Emoji);

/// <summary>The catalogue the server sent at the match start.</summary>
public sealed record ChatAssets(IReadOnlyList<PredefinedMessage> Messages, IReadOnlyList<Sticker> Stickers);

/// <summary>One line of the chat list: its (rich) text and, for sticker lines, the font size 24.</summary>
public sealed record ChatLine(string Text, int? FontSize, string PlayerId);

/// <summary>A sticker shown by one of the two popup animators: 0 for the player's own, 1 for an opponent's.</summary>
public sealed record StickerPlay(int Animator, int StickerId, string PlayerId);

/// <summary>The chat panel of the match scene, which draws what the chat decides.</summary>
public interface IChatView
{
    void AddLine(ChatLine line);
    void PlaySticker(StickerPlay play);
}
