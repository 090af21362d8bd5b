using System.Collections.Immutable;
using Velmora.Engine;
using Velmora.Client.Texts;

namespace Velmora.Client.Offline;

/// <summary>
/// The stored names of the four seats (player ids), with their defaults. What is stored is what
/// the player typed, or the English default ("player 1") for a seat never renamed; the default
/// is shown in the player's language ("खिलाड़ी 1"), a typed name as it was typed. A field left
/// at the default it showed, in either language, keeps the seat unrenamed. The bot's seats are
/// never stored: "BOT1" is shown in the player's language too.
/// </summary>
public static class OfflinePlayerNames
{
    public static readonly ImmutableArray<string> PlayerNamePrefkeys = ["playeronename", "playertwoname", "playerthreename", "playerfourname"];
    public static readonly ImmutableArray<string> DefaultPlayerNamePrefkeys = ["player 1", "player 2", "player 3", "player 4"];
    public const int MaxLength = 16;

    /// <summary>The name stored for seat <paramref name="id"/>, or its default.</summary>
    public static string StoredName(StoredSettings settings, int id)
    {
        if (id is < 0 or > 3) return "";
        var stored = settings.GetString(PlayerNamePrefkeys[id], DefaultPlayerNamePrefkeys[id]);
        return string.IsNullOrWhiteSpace(stored) ? DefaultPlayerNamePrefkeys[id] : stored;
    }

    /// <summary>The name shown for seat <paramref name="id"/>: the stored one, or the default in the player's language.</summary>
    public static string ShownName(StoredSettings settings, int id, TextCatalogues texts)
    {
        var stored = StoredName(settings, id);
        return id is >= 0 and <= 3 && stored == DefaultPlayerNamePrefkeys[id] ? DefaultName(id, texts) : stored;
    }

    /// <summary>What a seat's name is stored as: a name that reads as the seat's default in any
    /// language is stored as the (English) default, anything else as typed.</summary>
    public static string StoredForm(string typed, int id)
    {
        if (id is < 0 or > 3) return typed;
        foreach (var language in Languages.All)
            if (typed == DefaultName(id, new TextCatalogues(null, language, _ => null))) return DefaultPlayerNamePrefkeys[id];
        return typed;
    }

    /// <summary>"player 1" in the player's language.</summary>
    public static string DefaultName(int id, TextCatalogues texts) => texts.Format("offline.default_name", ("number", id + 1));

    /// <summary>A bot's seat: "BOT1" in the player's language.</summary>
    public static string BotName(int id, TextCatalogues texts) => texts.Format("offline.bot", ("number", id));

    /// <summary>The name shown for a seat: the bot's for the bot's seats, else the seat's own.</summary>
    public static string BoardLabel(StoredSettings settings, int id, GameType type, TextCatalogues texts) =>
        type == GameType.WithBot && id != 0 ? BotName(id, texts) : ShownName(settings, id, texts);
}
