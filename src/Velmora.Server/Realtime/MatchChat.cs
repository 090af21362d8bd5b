/*
 * Relays chat lines to the seats of a match and keeps a bounded history that can be stored and
 * restored. Phrase, Sticker and Text each turn their input into content and hand it to Relay,
 * which checks the sender's limit, numbers and stores the message, then emits it to the seats. All
 * of them return null on success and a refusal otherwise. The history and the id counter change
 * without a lock, so calls must not overlap.
 */
using System.Text;
using System.Text.Json.Nodes;
using Velmora.Rules.Chat;
using Velmora.Server.Configuration;
using Velmora.Server.Storage;

namespace Velmora.Server.Realtime;

/// <summary>The chat of one match: phrases, stickers and typed lines relayed to every player, the last 100 kept.</summary>
public sealed class MatchChat(Match match, RealtimeOptions options, TimeProvider clock)
{
    public const int Kept = 100;
    public const int MaxTextLength = 200;

    private readonly LinkedList<JsonObject> history = new();
    private long nextId = 1;

    /// <summary>The id the next message gets.</summary>
    public long NextId => nextId;

    /// <summary>The kept messages, oldest first, as copies.</summary>
    public JsonArray History() => new(history.Select(m => (JsonNode)m.DeepClone()).ToArray());

    /// <summary>Takes back the kept messages of a stored match (only objects, at most <see cref="Kept"/>).</summary>
    public void Restore(JsonArray kept, long next)
    {
        history.Clear();
        foreach (var m in kept.OfType<JsonObject>().TakeLast(Kept))
        {
            history.AddLast((JsonObject)m.DeepClone());
        }
        // Ids start at 1, so a stored 0 or less becomes 1. The value isn't compared with the
        // restored messages, so the caller must pass one above their ids.
        nextId = Math.Max(1, next);
    }

    public static JsonObject Assets() => new()
    {
        ["messages"] = new JsonArray(ChatCatalogue.Phrases.Select(p => (JsonNode)new JsonObject { ["id"] = p.Id, ["text"] = p.Text }).ToArray()),
        ["stickers"] = new JsonArray(ChatCatalogue.Stickers.Select(x => (JsonNode)new JsonObject
        {
            ["id"] = x.Id, ["name"] = x.Name, ["emoji"] = x.Emoji,
        }).ToArray()),
    };

    public void Joined(int seat)
    {
        var who = match.Seats[seat];
        who.Emit(Events.ChatAssets, Assets());
        ToOthers(seat, Events.PlayerJoinedChat, new JsonObject { ["playerName"] = who.Name });
    }

    public void Left(int seat) =>
        ToOthers(seat, Events.PlayerLeftChat, new JsonObject { ["playerName"] = match.Seats[seat].Name });

    private void ToOthers(int seat, string name, JsonObject payload)
    {
        for (var i = 0; i < match.Seats.Count; i++)
        {
            if (i != seat)
            {
                // A JsonNode can have only one parent, so each receiver gets its own copy to
                // attach wherever it needs.
                match.Seats[i].Emit(name, payload.DeepClone());
            }
        }
    }

    public string? Phrase(int seat, int id) =>
        ChatCatalogue.Phrase(id) is { } p ? Relay(seat, "predefined", p.Text, null) : Refusals.UnknownChatItem;

    public string? Sticker(int seat, int id) =>
        ChatCatalogue.Sticker(id) is { } x ? Relay(seat, "sticker", x.Emoji, x) : Refusals.UnknownChatItem;

    public string? Text(int seat, string text)
    {
        // Cleaned before Relay, so a line with nothing visible left is refused without using up
        // the sender's limit.
        var clean = Clean(text);
        if (clean.Length == 0)
        {
            return Refusals.Malformed;
        }
        return Relay(seat, "text", clean, null);
    }

    /// <summary>
    /// Trimmed, without control or bidirectional-override characters, at most 200 characters (a
    /// surrogate pair is never split).
    /// </summary>
    public static string Clean(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            // "and" binds tighter than "or": two ranges and three single characters are dropped.
            // Line breaks and tabs are control characters too, so "a\nb" becomes "ab".
            if (char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C')
            {
                continue;
            }
            b.Append(c);
        }
        var clean = b.ToString().Trim();
        if (clean.Length > MaxTextLength)
        {
            // With a high surrogate at index 199 the cut falls at 199, dropping the whole pair.
            // TrimEnd then removes any space the cut exposed.
            var cut = char.IsHighSurrogate(clean[MaxTextLength - 1]) ? MaxTextLength - 1 : MaxTextLength;
            clean = clean[..cut].TrimEnd();
        }
        return clean;
    }

    /// <summary>Counts one message against the player's limit; false when the limit is used up.</summary>
    private bool WithinLimit(Member member)
    {
        var now = clock.GetUtcNow();
        // Times are queued in order, so the oldest is in front. One exactly ChatWindow old no
        // longer counts.
        while (member.ChatTimes.Count > 0 && now - member.ChatTimes.Peek() >= options.ChatWindow)
        {
            member.ChatTimes.Dequeue();
        }
        if (member.ChatTimes.Count >= options.ChatLimit)
        {
            return false;
        }
        // Only accepted messages are recorded, so refused attempts don't prolong the wait.
        member.ChatTimes.Enqueue(now);
        return true;
    }

    private string? Relay(int seat, string type, string content, ChatSticker? sticker)
    {
        var who = match.Seats[seat];
        // A seat without a Member has no limit. Checking before nextId++ means a refused message
        // uses no id.
        if (who.Member is { } member && !WithinLimit(member))
        {
            return Refusals.ChatLimit;
        }
        var message = new JsonObject
        {
            ["type"] = type,
            ["id"] = nextId++,
            ["playerId"] = who.PlayerId,
            ["playerName"] = who.Name,
            ["content"] = content,
        };
        if (sticker is not null)
        {
            message["stickerId"] = sticker.Id;
            message["stickerName"] = sticker.Name;
        }
        message["timestamp"] = Clock.NowIso(clock);
        history.AddLast(message);
        // One message is added per call, so removing one is enough: 101 goes back to 100.
        if (history.Count > Kept)
        {
            history.RemoveFirst();
        }
        match.Changed();
        foreach (var x in match.Seats)
        {
            x.Emit(Events.NewChatMessage, message.DeepClone());
        }
        return null;
    }

    /// <summary>
    /// The array fills Emit's parameter list, so each kept message is a separate argument, oldest
    /// first.
    /// </summary>
    public void SendHistory(int seat) =>
        match.Seats[seat].Emit(Events.ChatHistory, history.Select(m => (JsonNode?)m.DeepClone()).ToArray());
}
