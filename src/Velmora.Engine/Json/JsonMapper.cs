using System.Collections;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Velmora.Engine.Json;

/// <summary>
/// The object mapper for plain records: classes or structs whose public instance fields are the
/// JSON keys (properties are not mapped; mark a field <see cref="NonSerializedAttribute"/> to
/// leave it out, or <see cref="System.Text.Json.Serialization.JsonPropertyNameAttribute"/> to give
/// its key another name than the field's).
/// <para>
/// Writing: compact JSON, every field in declaration order (base class fields first) under its
/// exact name; a null string is written as "", a null list or array as [], a null nested record
/// as that record with its defaults. Numbers use the invariant culture and floats round-trip;
/// enums are written as their numbers, <see cref="DateTime"/> as ISO 8601 text.
/// </para>
/// <para>
/// Reading: keys are matched by exact name; keys the record does not declare are ignored;
/// absent keys and JSON null leave the field's default, where the default of a string is "",
/// of a list or array an empty one, and of a nested record a record with its defaults (so a
/// nested record is always present). Integer fields accept integral numbers in range (5 or
/// 5.0, not 5.5); float fields accept any number and the texts "NaN", "Infinity", "-Infinity";
/// date-time fields accept ISO 8601 text (an empty text leaves the default; a time with an
/// offset is converted to UTC); enum fields accept their number or exact name.
/// Any other value of the wrong type fails the whole read: <see cref="TryFromJson{T}"/> returns
/// false with an error naming the key, <see cref="FromJson{T}"/> throws
/// <see cref="JsonMapException"/>. Nothing else escapes.
/// </para>
/// </summary>
public static class JsonMapper
{
    private const int MaxDepth = 64;

    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Only quotes, backslashes and control characters need escaping in a JSON body; the
        // default HTML-safe escaping would turn "+91" and "₹" into \u sequences.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
    };

    internal static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth };

    /// <summary>Writes a record (or a list or array of records) as compact JSON.</summary>
    /// <exception cref="JsonMapException">the type cannot be mapped, or the objects nest deeper than 64 levels.</exception>
    public static string ToJson(object? record)
    {
        if (record is null) return "null";
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            Write(w, record, MappedType.Of(record.GetType()), 0);
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <exception cref="JsonMapException">the text is not JSON or does not fit <typeparamref name="T"/>.</exception>
    public static T FromJson<T>(string json)
    {
        if (TryFromJson<T>(json, out var value, out var error)) return value;
        throw new JsonMapException(error);
    }

    /// <summary>Reads <paramref name="json"/> into a new <typeparamref name="T"/> (a top-level null is no record). Never throws.</summary>
    public static bool TryFromJson<T>(string? json, out T value, out string error)
    {
        value = default!;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty JSON text";
            return false;
        }
        try
        {
            var type = MappedType.Of(typeof(T));
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            if (!TryReadTop(doc.RootElement, type, out var read, out error)) return false;
            value = Cast<T>(read, type);
            return true;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON: {e.Message}";
            return false;
        }
        catch (JsonMapException e)
        {
            error = e.Message;
            return false;
        }
        // InvalidOperationException: a string the text cannot hold, such as a lone surrogate ("\ud800").
        catch (Exception e) when (e is ArgumentException or InvalidCastException or MemberAccessException or InvalidOperationException
                                      or System.Reflection.TargetInvocationException or NotSupportedException)
        {
            error = $"cannot read {typeof(T).Name}: {e.Message}";
            return false;
        }
    }

    /// <summary>Reads a JSON element into a new <typeparamref name="T"/>. Never throws.</summary>
    public static bool TryFromElement<T>(JsonElement element, out T value, out string error)
    {
        value = default!;
        try
        {
            var type = MappedType.Of(typeof(T));
            if (!TryReadTop(element, type, out var read, out error)) return false;
            value = Cast<T>(read, type);
            return true;
        }
        catch (Exception e) when (e is JsonMapException or InvalidOperationException or ArgumentException or InvalidCastException
                                      or MemberAccessException or System.Reflection.TargetInvocationException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    // A top-level null is no record: an answer "null" must not pass for an empty record.
    private static bool TryReadTop(JsonElement e, MappedType type, out object? value, out string error)
    {
        if (e.ValueKind == JsonValueKind.Null && type.Kind is MappedKind.Record or MappedKind.Array or MappedKind.List)
        {
            value = null;
            error = "top level: expected " + (type.Kind == MappedKind.Record ? "an object" : "an array") + ", got null";
            return false;
        }
        return TryRead(e, type, "", out value, out error);
    }

    private static T Cast<T>(object? read, MappedType type) => (read ?? type.EmptyValue()) is T v ? v : default!;

    internal static void Write(Utf8JsonWriter w, object? value, MappedType type, int depth)
    {
        if (depth > MaxDepth) throw new JsonMapException($"records nest deeper than {MaxDepth} levels (a cycle?)");
        switch (type.Kind)
        {
            case MappedKind.String: w.WriteStringValue((string?)value ?? ""); break;
            case MappedKind.Bool: w.WriteBooleanValue((bool)value!); break;
            case MappedKind.Int16: w.WriteNumberValue((short)value!); break;
            case MappedKind.Int32: w.WriteNumberValue((int)value!); break;
            case MappedKind.Int64: w.WriteNumberValue((long)value!); break;
            case MappedKind.Byte: w.WriteNumberValue((byte)value!); break;
            case MappedKind.UInt16: w.WriteNumberValue((ushort)value!); break;
            case MappedKind.UInt32: w.WriteNumberValue((uint)value!); break;
            case MappedKind.UInt64: w.WriteNumberValue((ulong)value!); break;
            case MappedKind.Single: WriteFloat(w, (float)value!); break;
            case MappedKind.Double: WriteDouble(w, (double)value!); break;
            case MappedKind.Decimal: w.WriteNumberValue((decimal)value!); break;
            case MappedKind.DateTime: w.WriteStringValue((DateTime)value!); break;
            case MappedKind.Enum: WriteEnum(w, value!); break;
            case MappedKind.Nullable:
                if (value is null) w.WriteNullValue();
                else Write(w, value, type.Element!, depth + 1);
                break;
            case MappedKind.Array:
            case MappedKind.List:
                w.WriteStartArray();
                if (value is IEnumerable items)
                    foreach (var item in items) Write(w, item, type.Element!, depth + 1);
                w.WriteEndArray();
                break;
            case MappedKind.Record:
                value ??= type.CreateEmpty();
                w.WriteStartObject();
                foreach (var f in type.Fields)
                {
                    w.WritePropertyName(f.Name);
                    Write(w, f.Info.GetValue(value), f.Type, depth + 1);
                }
                w.WriteEndObject();
                break;
        }
    }

    internal static void WriteFloat(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
    }

    internal static void WriteDouble(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteEnum(Utf8JsonWriter w, object value)
    {
        var underlying = Enum.GetUnderlyingType(value.GetType());
        if (underlying == typeof(ulong)) w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        else w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    private static bool TryRead(JsonElement e, MappedType type, string path, out object? value, out string error)
    {
        error = "";
        value = null;
        if (e.ValueKind == JsonValueKind.Null)
        {
            value = type.EmptyValue();
            return true;
        }
        switch (type.Kind)
        {
            case MappedKind.String:
                if (e.ValueKind != JsonValueKind.String) return Wrong(path, "a string", e, out error);
                value = e.GetString();
                return true;
            case MappedKind.Bool:
                if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Wrong(path, "true or false", e, out error);
                value = e.GetBoolean();
                return true;
            case MappedKind.Int16:
            case MappedKind.Int32:
            case MappedKind.Int64:
            case MappedKind.Byte:
            case MappedKind.UInt16:
            case MappedKind.UInt32:
            case MappedKind.UInt64:
                return TryReadInteger(e, type, path, out value, out error);
            case MappedKind.Single:
            case MappedKind.Double:
            case MappedKind.Decimal:
                return TryReadReal(e, type, path, out value, out error);
            case MappedKind.DateTime:
                if (e.ValueKind != JsonValueKind.String) return Wrong(path, "an ISO 8601 date-time", e, out error);
                if (e.GetString()!.Length == 0) { value = default(DateTime); return true; }
                if (!JsonRead.TryParseDateTime(e, out var dt)) return Wrong(path, "an ISO 8601 date-time", e, out error);
                value = dt;
                return true;
            case MappedKind.Enum:
                return TryReadEnum(e, type, path, out value, out error);
            case MappedKind.Nullable:
                return TryRead(e, type.Element!, path, out value, out error);
            case MappedKind.Array:
            case MappedKind.List:
                return TryReadList(e, type, path, out value, out error);
            case MappedKind.Record:
                return TryReadRecord(e, type, path, out value, out error);
            default:
                error = $"{Where(path)}: unsupported type {type.Clr.Name}";
                return false;
        }
    }

    private static bool TryReadRecord(JsonElement e, MappedType type, string path, out object? value, out string error)
    {
        value = null;
        error = "";
        if (e.ValueKind != JsonValueKind.Object) return Wrong(path, "an object", e, out error);
        var record = type.CreateEmpty();
        foreach (var property in e.EnumerateObject())
        {
            if (!type.ByName.TryGetValue(property.Name, out var field)) continue;
            var fieldPath = path.Length == 0 ? property.Name : path + "." + property.Name;
            if (property.Value.ValueKind == JsonValueKind.Null)
            {
                // JSON null keeps the default, like an absent key.
                if (field.Info.GetValue(record) is null) field.Info.SetValue(record, field.Type.EmptyValue());
                continue;
            }
            if (!TryRead(property.Value, field.Type, fieldPath, out var v, out error)) return false;
            field.Info.SetValue(record, v);
        }
        value = record;
        return true;
    }

    private static bool TryReadList(JsonElement e, MappedType type, string path, out object? value, out string error)
    {
        value = null;
        error = "";
        if (e.ValueKind != JsonValueKind.Array) return Wrong(path, "an array", e, out error);
        var element = type.Element!;
        var list = type.Kind == MappedKind.List
            ? (IList)Activator.CreateInstance(type.Clr)!
            : Array.CreateInstance(element.Clr, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (!TryRead(item, element, $"{path}[{i}]", out var v, out error)) return false;
            v ??= element.Clr.IsValueType ? Activator.CreateInstance(element.Clr) : null;
            if (type.Kind == MappedKind.List) list.Add(v);
            else list[i] = v;
            i++;
        }
        value = list;
        return true;
    }

    private static bool TryReadInteger(JsonElement e, MappedType type, string path, out object? value, out string error)
    {
        value = null;
        error = "";
        if (e.ValueKind != JsonValueKind.Number) return Wrong(path, "an integer", e, out error);
        decimal d;
        if (e.TryGetInt64(out var l)) d = l;
        else if (e.TryGetUInt64(out var ul)) d = ul;
        else if (!e.TryGetDecimal(out d)) return Wrong(path, "an integer in range", e, out error);
        if (d != decimal.Truncate(d)) return Wrong(path, "an integer", e, out error);
        try
        {
            value = type.Kind switch
            {
                MappedKind.Int16 => (object)checked((short)d),
                MappedKind.Int32 => checked((int)d),
                MappedKind.Int64 => checked((long)d),
                MappedKind.Byte => checked((byte)d),
                MappedKind.UInt16 => checked((ushort)d),
                MappedKind.UInt32 => checked((uint)d),
                _ => checked((ulong)d),
            };
            return true;
        }
        catch (OverflowException)
        {
            return Wrong(path, $"an integer that fits {type.Clr.Name}", e, out error);
        }
    }

    private static bool TryReadReal(JsonElement e, MappedType type, string path, out object? value, out string error)
    {
        value = null;
        error = "";
        if (e.ValueKind == JsonValueKind.String && type.Kind != MappedKind.Decimal)
        {
            var text = e.GetString();
            double named = text switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => 0,
            };
            if (named == 0) return Wrong(path, "a number", e, out error);
            value = type.Kind == MappedKind.Single ? (object)(float)named : named;
            return true;
        }
        if (e.ValueKind != JsonValueKind.Number) return Wrong(path, "a number", e, out error);
        switch (type.Kind)
        {
            case MappedKind.Single:
                if (!e.TryGetSingle(out var f) || !float.IsFinite(f)) return Wrong(path, "a number in float range", e, out error);
                value = f;
                return true;
            case MappedKind.Double:
                if (!e.TryGetDouble(out var d) || !double.IsFinite(d)) return Wrong(path, "a number in range", e, out error);
                value = d;
                return true;
            default:
                if (!e.TryGetDecimal(out var m)) return Wrong(path, "a number in decimal range", e, out error);
                value = m;
                return true;
        }
    }

    private static bool TryReadEnum(JsonElement e, MappedType type, string path, out object? value, out string error)
    {
        value = null;
        error = "";
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type.Clr, e.GetString(), ignoreCase: false, out var named)
            && Enum.IsDefined(type.Clr, named))
        {
            value = named;
            return true;
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            value = Enum.ToObject(type.Clr, n);
            return true;
        }
        return Wrong(path, $"a {type.Clr.Name} value", e, out error);
    }

    private static bool Wrong(string path, string expected, JsonElement got, out string error)
    {
        var shown = got.ValueKind switch
        {
            JsonValueKind.String => "a string",
            JsonValueKind.Number => $"the number {got.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => "a boolean",
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            _ => got.ValueKind.ToString().ToLowerInvariant(),
        };
        error = $"{Where(path)}: expected {expected}, got {shown}";
        return false;
    }

    private static string Where(string path) => path.Length == 0 ? "top level" : $"\"{path}\"";
}
