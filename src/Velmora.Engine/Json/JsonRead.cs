using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Engine.Json;

/// <summary>
/// The dynamic side of JSON: parse text to a <see cref="JsonNode"/> and read typed values from
/// it without exceptions. Every getter takes a node that may be null, not an object, or lack the
/// key, and then returns the caller's fallback; a value of another JSON type also gives the
/// fallback (a number is not read as a string, nor "5" as a number).
/// </summary>
public static class JsonRead
{
    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };

    /// <summary>Parses JSON text; false with an error for empty or malformed text.</summary>
    public static bool TryParse(string? json, out JsonNode? node, out string error)
    {
        node = null;
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty JSON text";
            return false;
        }
        try
        {
            node = JsonNode.Parse(json, NodeOptions, JsonMapper.DocumentOptions);
            return true;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON: {e.Message}";
            return false;
        }
    }

    /// <summary>Parses JSON text, or null for empty or malformed text.</summary>
    public static JsonNode? Parse(string? json) => TryParse(json, out var node, out _) ? node : null;

    /// <summary>The value under <paramref name="key"/> of an object node, or null.</summary>
    public static JsonNode? Get(JsonNode? node, string key) =>
        node is JsonObject obj && obj.TryGetPropertyValue(key, out var value) ? value : null;

    /// <summary>Element <paramref name="index"/> of an array node, or null.</summary>
    public static JsonNode? At(JsonNode? node, int index) =>
        node is JsonArray array && index >= 0 && index < array.Count ? array[index] : null;

    public static JsonObject? GetObject(JsonNode? node, string key) => Get(node, key) as JsonObject;

    public static JsonArray? GetArray(JsonNode? node, string key) => Get(node, key) as JsonArray;

    public static string GetString(JsonNode? node, string key, string fallback = "")
    {
        try
        {
            return Get(node, key) is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.TryGetValue<string>(out var s) ? s : fallback;
        }
        catch (InvalidOperationException)
        {
            return fallback; // a string the text cannot hold, such as a lone surrogate
        }
    }

    public static int GetInt(JsonNode? node, string key, int fallback = 0) =>
        Number(node, key) is { } v && v.TryGetValue<int>(out var i) ? i : fallback;

    public static long GetLong(JsonNode? node, string key, long fallback = 0) =>
        Number(node, key) is { } v && v.TryGetValue<long>(out var l) ? l : fallback;

    public static float GetFloat(JsonNode? node, string key, float fallback = 0f) =>
        Number(node, key) is { } v && v.TryGetValue<float>(out var f) && float.IsFinite(f) ? f : fallback;

    public static double GetDouble(JsonNode? node, string key, double fallback = 0d) =>
        Number(node, key) is { } v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? d : fallback;

    public static bool GetBool(JsonNode? node, string key, bool fallback = false) =>
        Get(node, key) is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : fallback;

    /// <summary>An ISO 8601 date-time under <paramref name="key"/>; a time with an offset comes back in UTC.</summary>
    public static bool TryGetDateTime(JsonNode? node, string key, out DateTime value)
    {
        value = default;
        if (Get(node, key) is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return false;
        return TryParseDateTime(v.GetValue<string>(), out value);
    }

    public static DateTime GetDateTime(JsonNode? node, string key, DateTime fallback = default) =>
        TryGetDateTime(node, key, out var value) ? value : fallback;

    /// <summary>
    /// Reads a top-level JSON array into a list of <typeparamref name="T"/> with the object
    /// mapper's rules (ISO 8601 texts into date-time fields). An element of the wrong shape
    /// fails the whole read.
    /// </summary>
    public static bool TryReadList<T>(string? json, out List<T> list, out string error)
    {
        list = [];
        if (!JsonMapper.TryFromJson<List<T>>(json, out var read, out error)) return false;
        list = read;
        return true;
    }

    /// <summary>Maps a node (an object, an array ...) onto a record with the object mapper's rules.</summary>
    public static bool TryMap<T>(JsonNode? node, out T value, out string error)
    {
        if (node is null)
        {
            value = default!;
            error = "no value";
            return false;
        }
        return JsonMapper.TryFromJson(node.ToJsonString(), out value, out error);
    }

    internal static bool TryParseDateTime(JsonElement e, out DateTime value)
    {
        value = default;
        return e.ValueKind == JsonValueKind.String && TryParseDateTime(e.GetString(), out value);
    }

    /// <summary>ISO 8601 text ("2024-05-01", "2024-05-01T10:00:00.000Z", "...+05:30"); offsets become UTC.</summary>
    public static bool TryParseDateTime(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrEmpty(text)) return false;
        // The JSON reader implements the ISO 8601 profile JSON uses; a text with an offset
        // comes back as local time, which is turned into UTC so the result does not depend on
        // the device's zone.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(text.Length + 8);
        using (var w = new Utf8JsonWriter(buffer)) w.WriteStringValue(text);
        var reader = new Utf8JsonReader(buffer.WrittenSpan);
        if (!reader.Read() || !reader.TryGetDateTime(out var parsed)) return false;
        value = parsed.Kind == DateTimeKind.Local ? parsed.ToUniversalTime() : parsed;
        return true;
    }

    private static JsonValue? Number(JsonNode? node, string key) =>
        Get(node, key) is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? v : null;
}
