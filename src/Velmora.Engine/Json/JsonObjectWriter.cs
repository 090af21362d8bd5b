using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Engine.Json;

/// <summary>
/// Writes the dynamic model as compact JSON: a key-to-value dictionary in its enumeration order
/// (insertion order for <see cref="OrderedDictionary{TKey,TValue}"/>, and for
/// <see cref="Dictionary{TKey,TValue}"/> as long as nothing was removed), with integers as
/// numbers, strings quoted, bools, null, date-times as ISO 8601 text, enums as numbers, nested
/// dictionaries, lists and arrays, <see cref="JsonNode"/>s as they are, and any other object as
/// a record through <see cref="JsonMapper"/>.
/// </summary>
public static class JsonObjectWriter
{
    private const int MaxDepth = 64;

    /// <exception cref="JsonMapException">a value cannot be written, or values nest deeper than 64 levels.</exception>
    public static string Write(IEnumerable<KeyValuePair<string, object?>> values) => WriteValue(values);

    /// <exception cref="JsonMapException">a value cannot be written, or values nest deeper than 64 levels.</exception>
    public static string WriteValue(object? value)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, JsonMapper.WriterOptions)) Write(w, value, 0);
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (depth > MaxDepth) throw new JsonMapException($"values nest deeper than {MaxDepth} levels (a cycle?)");
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short sh: w.WriteNumberValue(sh); break;
            case byte by: w.WriteNumberValue(by); break;
            case sbyte sb: w.WriteNumberValue(sb); break;
            case ushort us: w.WriteNumberValue(us); break;
            case uint ui: w.WriteNumberValue(ui); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case float f: JsonMapper.WriteFloat(w, f); break;
            case double d: JsonMapper.WriteDouble(w, d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case DateTime dt: w.WriteStringValue(dt); break;
            case DateTimeOffset dto: w.WriteStringValue(dto); break;
            case Enum e: JsonMapper.Write(w, e, MappedType.Of(e.GetType()), depth); break;
            case JsonNode node: node.WriteTo(w); break;
            case JsonElement element: element.WriteTo(w); break;
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                w.WriteStartObject();
                foreach (var (k, v) in pairs)
                {
                    w.WritePropertyName(k);
                    Write(w, v, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IEnumerable<KeyValuePair<string, string>> texts:
                w.WriteStartObject();
                foreach (var (k, v) in texts) w.WriteString(k, v);
                w.WriteEndObject();
                break;
            case IDictionary dictionary:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (entry.Key is not string key) throw new JsonMapException("dictionary keys must be strings");
                    w.WritePropertyName(key);
                    Write(w, entry.Value, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IEnumerable items:
                w.WriteStartArray();
                foreach (var item in items) Write(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default:
                JsonMapper.Write(w, value, MappedType.Of(value.GetType()), depth);
                break;
        }
    }
}
