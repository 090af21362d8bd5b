using System.Collections.Immutable;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The stored names of the four seats (player ids), with their defaults.</summary>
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

    /// <summary>The name shown for a seat: "BOT" followed by the id for the bot's seats, else the stored name.</summary>
    public static string BoardLabel(StoredSettings settings, int id, GameType type) =>
        type == GameType.WithBot && id != 0 ? "BOT" + id : StoredName(settings, id);
}
