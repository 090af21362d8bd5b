/*
 * Checks the arguments of a client event against a table of declared shapes before its fields are
 * used. Known maps each incoming event name to an EventShape, and Read on that shape turns the raw
 * arguments into one JsonObject, or returns null with an error text. Int and Text then pull single
 * fields out of that object; they rely on Read having accepted it and do no checks of their own.
 * Only JSON types, text lengths and the 32-bit integer range are judged here, so whether a pawn
 * number or a player makes sense is left to the code that handles the event.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Server.Dice;

namespace Velmora.Server.Realtime;

public enum FieldKind
{
    Text,
    /// <summary>
    /// Must fit 32 bits: 3 and 3.0 pass, while 3.5 and 3000000000 are refused.
    /// </summary>
    Integer,
    /// <summary>
    /// Fractions pass too, so a playerWallet of 10.5 is accepted where a roomAmount of 10.5 is not.
    /// </summary>
    Number,
    Boolean,
}

/// <summary>One key an event's payload must carry (or may, when optional), with its JSON type.</summary>
public sealed record Field(string Key, FieldKind Kind, bool Optional = false, int MaxLength = 256);

/// <summary>
/// What each client event must look like: no argument, a JSON object, or a JSON string whose text is
/// a JSON object (joinRoom, SWITCH_PLAYER and AVOID_SWITCHING_PLAYER arrive that way).
/// </summary>
public sealed record EventShape(bool HasPayload, bool PayloadIsText, params Field[] Fields)
{
    /// <summary>
    /// These shared fields must stay above Known: static initializers run in textual order, so a
    /// field declared below it would still be null when the table is built.
    /// </summary>
    private static readonly Field PlayerId = new("playerId", FieldKind.Text, MaxLength: 64);
    private static readonly Field Profile = new("profile", FieldKind.Integer);
    private static readonly Field Wallet = new("playerWallet", FieldKind.Number);
    private static readonly Field Name = new("playerName", FieldKind.Text);
    private static readonly Field DiceValue = new("diceValue", FieldKind.Integer);

    /// <summary>
    /// Names match by ordinal comparison, so "joinroom" does not find the "joinRoom" shape. Within
    /// a shape, the order of the fields decides which problem is reported first.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, EventShape> Known = new Dictionary<string, EventShape>(StringComparer.Ordinal)
    {
        [Events.CreateRoom] = new(true, false, PlayerId, Profile, Wallet, Name, new("roomAmount", FieldKind.Integer), new("roomLimit", FieldKind.Integer),
            new("playersCount", FieldKind.Integer, Optional: true)),
        [Events.JoinRoom] = new(true, true, new("roomId", FieldKind.Text, MaxLength: 64), PlayerId, Profile, Wallet, Name),
        [Events.MatchMaking] = new(true, false, PlayerId, Profile, Wallet, Name, new("playersCount", FieldKind.Integer), new("roomAmount", FieldKind.Integer),
            new("tournamentId", FieldKind.Text, Optional: true, MaxLength: 64)),
        [Events.LeaveMatch] = new(false, false),
        [Events.StartGameInRoom] = new(true, false, new Field("roomName", FieldKind.Text, MaxLength: 64)),
        [Events.ExitRoom] = new(true, false, new("roomId", FieldKind.Text, MaxLength: 64), PlayerId),
        [Events.OnGameStarted] = new(true, false, PlayerId, new("clientSeed", FieldKind.Text, Optional: true, MaxLength: FairDice.MaxClientSeedLength)),
        [Events.RollDiceRequest] = new(true, false, PlayerId),
        [Events.MovePlayer] = new(true, false, DiceValue, new("pawnNo", FieldKind.Integer), PlayerId),
        [Events.PlayerFinishedMoving] = new(true, false, DiceValue, PlayerId, new("richedTheDestination", FieldKind.Boolean)),
        [Events.AvoidSwitchingPlayer] = new(true, true, PlayerId, DiceValue),
        [Events.SwitchPlayer] = new(true, true, PlayerId),
        [Events.OnPlayerWin] = new(true, false, PlayerId),
        [Events.SendPredefined] = new(true, false, new("messageId", FieldKind.Integer), PlayerId, Name),
        [Events.SendSticker] = new(true, false, new("stickerId", FieldKind.Integer), PlayerId, Name),
        [Events.SendMessage] = new(true, false, new("text", FieldKind.Text, MaxLength: 2000), PlayerId, Name),
        [Events.GetChatHistory] = new(false, false),
    };

    /// <summary>The payload as an object (empty for events without one), or null with the reason it is refused.</summary>
    public JsonObject? Read(IReadOnlyList<JsonNode?> args, out string error)
    {
        error = "";
        if (!HasPayload)
        {
            // Whatever arguments came along are ignored, and the caller gets an empty object
            // rather than null, since null means refused.
            return [];
        }
        // Only the first argument counts; with none, null falls through to the refusals below.
        var arg = args.Count > 0 ? args[0] : null;
        if (PayloadIsText)
        {
            if (arg is not JsonValue text || text.GetValueKind() != JsonValueKind.String)
            {
                error = "The payload must be a JSON string holding an object.";
                return null;
            }
            try
            {
                // Nesting deeper than 8 levels raises JsonException as well, so it is refused like
                // broken text. Valid JSON that is no object, such as "5" or "null", parses here
                // and is refused by the object check that follows.
                arg = JsonNode.Parse(text.GetValue<string>(), documentOptions: new JsonDocumentOptions { MaxDepth = 8 });
            }
            catch (JsonException)
            {
                error = "The payload's text is not JSON.";
                return null;
            }
        }
        if (arg is not JsonObject payload)
        {
            error = "The payload must be a JSON object.";
            return null;
        }
        // Stops at the first field that fails. Keys the shape does not declare are neither checked
        // nor removed.
        foreach (var field in Fields)
        {
            var value = payload[field.Key];
            if (value is null)
            {
                // The indexer gives null both for an absent key and for an explicit JSON null, so
                // ContainsKey tells them apart: leaving out tournamentId is fine, but sending it
                // as null is refused as missing.
                if (field.Optional && !payload.ContainsKey(field.Key))
                {
                    continue;
                }
                error = $"'{field.Key}' is missing.";
                return null;
            }
            if (!Fits(value, field))
            {
                error = $"'{field.Key}' is not {Describe(field)}.";
                return null;
            }
        }
        return payload;
    }

    private static bool Fits(JsonNode value, Field field)
    {
        // Nested objects and arrays are no JsonValue, so they fit no kind.
        if (value is not JsonValue v)
        {
            return false;
        }
        return field.Kind switch
        {
            FieldKind.Text => v.GetValueKind() == JsonValueKind.String && v.GetValue<string>().Length <= field.MaxLength,
            FieldKind.Integer => v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int _) || IsWholeNumber(v),
            FieldKind.Number => v.GetValueKind() == JsonValueKind.Number,
            FieldKind.Boolean => v.GetValueKind() is JsonValueKind.True or JsonValueKind.False,
            _ => false,
        };
    }

    /// <summary>A JSON number such as 3 or 3.0 that fits a 32-bit integer.</summary>
    private static bool IsWholeNumber(JsonValue v) =>
        v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue;

    /// <summary>
    /// Mirrors the Integer check: 3 is read directly, while 3.0 fails the int read and goes through
    /// double to 3. The key must be present, so test for an optional one such as playersCount
    /// first.
    /// </summary>
    public static int Int(JsonObject payload, string key)
    {
        var v = payload[key]!.AsValue();
        return v.TryGetValue(out int i) ? i : (int)v.GetValue<double>();
    }

    /// <summary>
    /// Throws when the key is absent, so look for an optional field such as clientSeed before
    /// calling.
    /// </summary>
    public static string Text(JsonObject payload, string key) => payload[key]!.GetValue<string>();

    private static string Describe(Field field) => field.Kind switch
    {
        FieldKind.Text => $"a text of at most {field.MaxLength} characters",
        FieldKind.Integer => "a whole number",
        FieldKind.Number => "a number",
        _ => "true or false",
    };
}
