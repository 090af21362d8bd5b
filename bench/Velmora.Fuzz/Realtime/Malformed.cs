/*
 * Builds an event name with its arguments, mostly by filling a plausible payload and then changing
 * at most one thing about it. Event picks a row of ClientEvents, fills its keys through Good, and
 * spoils the result with Bad or by changing its form; the kind it returns is the label that
 * EventTarget counts and reports. The only state is the Random passed in, so adding or reordering
 * a draw, a row or a key changes the cases a seed gives. The list of other players must not be
 * empty, since Event and Bad index into it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Fuzz.Realtime;

/// <summary>Malformed game events: the client's events with their payloads broken in the ways a hostile or broken client would.</summary>
public static class Malformed
{
    /// <summary>Every event a client sends, with the keys its payload carries and whether the payload travels as a JSON string.</summary>
    public static readonly (string Name, string[] Keys, bool AsText)[] ClientEvents =
    [
        ("createRoom", ["playerId", "profile", "playerWallet", "playerName", "roomAmount", "roomLimit"], false),
        ("joinRoom", ["roomId", "playerId", "profile", "playerWallet", "playerName"], true),
        ("MATCH_MAKING", ["playerId", "profile", "playerWallet", "playerName", "playersCount", "roomAmount"], false),
        ("LEAVE_MATCH", [], false),
        ("START_GAME_IN_ROOM", ["roomName"], false),
        ("EXIT_ROOM", ["roomId", "playerId"], false),
        ("ON_GAME_STARTED", ["playerId", "clientSeed"], false),
        ("ROLL_DICE_REQUEST", ["playerId"], false),
        ("MOVE_PLAYER", ["diceValue", "pawnNo", "playerId"], false),
        ("PLAYER_FINISHED_MOVING", ["diceValue", "playerId", "richedTheDestination"], false),
        ("AVOID_SWITCHING_PLAYER", ["playerId", "diceValue"], true),
        ("SWITCH_PLAYER", ["playerId"], true),
        ("ON_PLAYER_WIN", ["playerId"], false),
        ("send_predefined", ["messageId", "playerId", "playerName"], false),
        ("send_sticker", ["stickerId", "playerId", "playerName"], false),
        ("send_message", ["text", "playerId", "playerName"], false),
        ("get_chat_history", [], false),
    ];

    /// <summary>A plausible value for a key, as the client would send it.</summary>
    public static JsonNode? Good(string key, string playerId, Random r) => key switch
    {
        "playerId" => playerId,
        "profile" => r.Next(0, 6),
        "playerWallet" => 100.5,
        "playerName" => "Asha",
        "roomAmount" => r.Next(2) == 0 ? RealtimeFuzzHost.Stake : 0,
        "roomLimit" => 4,
        "playersCount" => 2,
        "roomId" or "roomName" => "ABCDEF",
        "clientSeed" => "seed-" + r.Next(1000),
        "diceValue" => r.Next(1, 7),
        "pawnNo" => r.Next(1, 5),
        "richedTheDestination" => r.Next(2) == 0,
        "messageId" or "stickerId" => r.Next(0, 12),
        "text" => "hello",
        _ => "x",
    };

    /// <summary>A wrong value: another type, out of range, too long, deeply nested, another player's id.</summary>
    public static JsonNode? Bad(Random r, IReadOnlyList<string> otherPlayers) => r.Next(16) switch
    {
        0 => null,
        1 => "",
        2 => new string('x', r.Next(65, 5000)),
        3 => r.Next(2) == 0 ? int.MaxValue : int.MinValue,
        4 => 1e308,
        5 => -1,
        6 => 3.5,
        7 => true,
        8 => new JsonArray(1, "two", null),
        9 => new JsonObject { ["playerId"] = otherPlayers[r.Next(otherPlayers.Count)] },
        10 => Deep(r.Next(10, 200)),
        11 => otherPlayers[r.Next(otherPlayers.Count)],
        12 => "PL" + r.Next(100000, 999999),
        13 => "\u202E\u0000\u001b[31m<script>",
        14 => "9999999999999999999999999",
        _ => JsonValue.Create(r.Next()),
    };

    /// <summary>
    /// Nests depth + 1 levels, because the innermost empty array is one itself: Deep(3) gives
    /// [{"a":[[]]}], four levels. Bad asks for 10 to 199, so its values fall on both sides of the
    /// depth of 60 that EventTarget checks.
    /// </summary>
    private static JsonNode Deep(int depth)
    {
        JsonNode node = new JsonArray();
        for (var i = 0; i < depth; i++)
        {
            node = i % 2 == 0 ? new JsonArray(node) : new JsonObject { ["a"] = node };
        }
        return node;
    }

    /// <summary>A malformed event: a name and the arguments to send after it.</summary>
    public static (string Name, JsonNode?[] Args, string Kind) Event(Random r, string playerId, IReadOnlyList<string> otherPlayers)
    {
        // One draw in eight takes a name that is not in ClientEvents, some of them near misses in
        // case or by a trailing space. The payload stays ordinary, so the name alone is odd.
        if (r.Next(8) == 0)
        {
            var names = new[] { "", "unknown_event", "START_GAME", "DICE_ROLLED", "__proto__", "constructor", new string('Z', 300), "move_player", "ROLL_DICE_REQUEST ", "\u0000", "connect", "disconnect" };
            return (names[r.Next(names.Length)], [new JsonObject { ["playerId"] = playerId }], "unknown event");
        }
        var (name, keys, asText) = ClientEvents[r.Next(ClientEvents.Length)];
        var payload = new JsonObject();
        foreach (var key in keys)
        {
            payload[key] = Good(key, playerId, r);
        }
        var kind = "valid";
        // Events without keys fail the guards on 0 to 2 and land in default, since there is no key
        // to pick. Cases that break leave the payload to be put in its usual form at the end;
        // cases that return have chosen their own arguments.
        switch (r.Next(10))
        {
            case 0 when keys.Length > 0:
                payload.Remove(keys[r.Next(keys.Length)]);
                kind = "missing key";
                break;
            case 1 or 2 when keys.Length > 0:
                // Bad does not know the key, so now and then its value fits, such as true for
                // richedTheDestination, and the kind still says wrong value.
                payload[keys[r.Next(keys.Length)]] = Bad(r, otherPlayers);
                kind = "wrong value";
                break;
            case 3:
                // The indexer adds the key when the event has none, so LEAVE_MATCH gets a playerId
                // too.
                payload["playerId"] = otherPlayers[r.Next(otherPlayers.Count)];
                kind = "another player";
                break;
            case 4:
                // The string form where an object is expected, and the object where a string is.
                kind = asText ? "object for a string" : "string for an object";
                return (name, [asText ? payload : payload.ToJsonString()], kind);
            case 5:
                kind = "wrong argument type";
                return (name, [Bad(r, otherPlayers)], kind);
            case 6:
                kind = r.Next(2) == 0 ? "no arguments" : "extra arguments";
                // The arguments follow from the kind just drawn, so label and content agree. The
                // extra form keeps the payload correct and first, with two surplus values after
                // it.
                return (name, kind == "no arguments" ? [] : [asText ? payload.ToJsonString() : payload, Bad(r, otherPlayers), "x"], kind);
            case 7:
                // Between 16,384 and 204,799 characters of padding, on top of the otherwise
                // plausible keys.
                payload["padding"] = new string('p', r.Next(16 * 1024, 200 * 1024));
                kind = "oversized";
                break;
            case 8:
                payload["extra"] = Bad(r, otherPlayers);
                kind = "extra key";
                break;
            default:
                // Only events that travel as text can be cut short, and half of those are; the
                // rest go out unchanged with the kind "valid".
                if (asText && r.Next(2) == 0)
                {
                    var text = payload.ToJsonString();
                    // The cut lies between 0 and length - 1, so the closing brace is always lost
                    // and the text can never parse as a whole object. A cut at 0 sends an empty
                    // string.
                    return (name, [text[..r.Next(text.Length)]], "broken JSON string");
                }
                break;
        }
        return (name, [asText ? payload.ToJsonString() : payload], kind);
    }

    /// <summary>Random text, some of it not even UTF-8 once encoded as Latin-1.</summary>
    public static string Garbage(Random r, int length)
    {
        var sb = new StringBuilder(length);
        for (var i = 0; i < length; i++)
        {
            // Each character first draws its range, then its value: 1 to 127, or 1 to 0xD7FE as
            // the upper bound is exclusive. That leaves out the null character and stays below the
            // surrogates, which start at 0xD800.
            sb.Append((char)r.Next(1, r.Next(2) == 0 ? 128 : 0xD7FF));
        }
        return sb.ToString();
    }

    public static string Json(object value) => JsonSerializer.Serialize(value);
}
