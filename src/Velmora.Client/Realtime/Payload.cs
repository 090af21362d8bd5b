using System.Globalization;
using System.Text.Json;

namespace Velmora.Client.Realtime;

/// <summary>An event whose payload does not have the shape its handler needs; it is logged and dropped.</summary>
public sealed class PayloadException(string message) : Exception(message);

/// <summary>
/// Typed reads of an event's payload: the JSON array of its arguments, whose first element must
/// be an object. Every read checks the type and a size limit, so a wrong or huge payload is
/// refused before anything changes.
/// </summary>
public static class Payload
{
    public const int MaxIdLength = 64;
    public const int MaxTextLength = 2000;
    public const int MaxPlayers = 4;

    /// <summary>The arguments of an event (its JSON array text).</summary>
    public static JsonElement Arguments(string text)
    {
        JsonElement args;
        try { args = JsonSerializer.Deserialize<JsonElement>(text); }
        catch (JsonException e) { throw new PayloadException("not JSON: " + e.Message); }
        if (args.ValueKind != JsonValueKind.Array) throw new PayloadException("the arguments are not an array");
        return args;
    }

    /// <summary>The first argument when it is an object, else null.</summary>
    public static JsonElement? FirstObject(string text)
    {
        var args = Arguments(text);
        if (args.GetArrayLength() == 0) return null;
        var first = args[0];
        return first.ValueKind == JsonValueKind.Object ? first : null;
    }

    /// <summary>The first argument, which must be an object.</summary>
    public static JsonElement First(string text) =>
        FirstObject(text) ?? throw new PayloadException("the first argument is not an object");

    public static bool Has(JsonElement o, string key) => o.TryGetProperty(key, out _);

    public static string Text(JsonElement o, string key, int maxLength = MaxIdLength)
    {
        if (!o.TryGetProperty(key, out var v)) throw new PayloadException($"'{key}' is missing");
        if (v.ValueKind != JsonValueKind.String) throw new PayloadException($"'{key}' is not a text");
        var s = v.GetString()!;
        if (s.Length > maxLength) throw new PayloadException($"'{key}' is longer than {maxLength} characters");
        return s;
    }

    /// <summary>A text that may be absent (then <paramref name="absent"/>); present, it must be a text.</summary>
    public static string TextOr(JsonElement o, string key, string absent, int maxLength = MaxIdLength) =>
        o.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? Text(o, key, maxLength) : absent;

    public static int Int(JsonElement o, string key)
    {
        if (!o.TryGetProperty(key, out var v)) throw new PayloadException($"'{key}' is missing");
        return AsInt(v, key);
    }

    public static int IntOr(JsonElement o, string key, int absent) =>
        o.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? AsInt(v, key) : absent;

    private static int AsInt(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out int i)) return i;
            if (v.TryGetDouble(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) return (int)d;
        }
        throw new PayloadException($"'{key}' is not a whole number");
    }

    /// <summary>A number or a text, as text (amounts are sent either way).</summary>
    public static string AmountText(JsonElement v, string key) => v.ValueKind switch
    {
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.String when v.GetString()!.Length <= MaxIdLength => v.GetString()!,
        _ => throw new PayloadException($"'{key}' is not an amount"),
    };

    public static List<string> TextArray(JsonElement o, string key, int maxCount, int maxLength = MaxIdLength)
    {
        if (!o.TryGetProperty(key, out var v)) throw new PayloadException($"'{key}' is missing");
        if (v.ValueKind != JsonValueKind.Array) throw new PayloadException($"'{key}' is not an array");
        if (v.GetArrayLength() > maxCount) throw new PayloadException($"'{key}' has more than {maxCount} entries");
        var list = new List<string>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String || e.GetString()!.Length > maxLength)
                throw new PayloadException($"'{key}' holds something other than a short text");
            list.Add(e.GetString()!);
        }
        return list;
    }

    /// <summary>An object of id to value, in the order received.</summary>
    public static List<KeyValuePair<string, T>> Map<T>(JsonElement o, string key, int maxCount, Func<JsonElement, string, T> read)
    {
        if (!o.TryGetProperty(key, out var v)) throw new PayloadException($"'{key}' is missing");
        if (v.ValueKind != JsonValueKind.Object) throw new PayloadException($"'{key}' is not an object");
        var list = new List<KeyValuePair<string, T>>();
        foreach (var p in v.EnumerateObject())
        {
            if (list.Count == maxCount) throw new PayloadException($"'{key}' has more than {maxCount} entries");
            if (p.Name.Length > MaxIdLength) throw new PayloadException($"'{key}' has a key longer than {MaxIdLength} characters");
            list.Add(new(p.Name, read(p.Value, key)));
        }
        return list;
    }

    public static int IntValue(JsonElement v, string key) => AsInt(v, key);

    public static string TextValue(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.String && v.GetString()!.Length <= MaxIdLength ? v.GetString()! : throw new PayloadException($"'{key}' holds something other than a short text");

    public static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
