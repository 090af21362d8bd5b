namespace Velmora.Rules.Chat;

/// <summary>A predefined chat phrase; its id is what "send_predefined" carries.</summary>
public sealed record ChatPhrase(int Id, string Text);

/// <summary>A chat sticker; its id is what "send_sticker" carries and indexes the sticker pictures (0 is the first).</summary>
public sealed record ChatSticker(int Id, string Name, string Emoji);

/// <summary>The one catalogue of phrases and stickers, shared by the game server and the client. Ids never change.</summary>
public static class ChatCatalogue
{
    public static readonly IReadOnlyList<ChatPhrase> Phrases =
    [
        new(0, "Hello!"),
        new(1, "Good luck!"),
        new(2, "Well played!"),
        new(3, "Nice move!"),
        new(4, "Hurry up, please."),
        new(5, "Oops!"),
        new(6, "So close!"),
        new(7, "Thank you!"),
        new(8, "Good game!"),
        new(9, "Bye!"),
    ];

    public static readonly IReadOnlyList<ChatSticker> Stickers =
    [
        new(0, "laugh", "\U0001F602"),
        new(1, "cool", "\U0001F60E"),
        new(2, "angry", "\U0001F620"),
        new(3, "cry", "\U0001F622"),
        new(4, "thumbs_up", "\U0001F44D"),
        new(5, "clap", "\U0001F44F"),
        new(6, "fire", "\U0001F525"),
        new(7, "heart", "\u2764\uFE0F"),
    ];

    public static ChatPhrase? Phrase(int id) => id >= 0 && id < Phrases.Count ? Phrases[id] : null;

    public static ChatSticker? Sticker(int id) => id >= 0 && id < Stickers.Count ? Stickers[id] : null;
}
