using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Velmora.Engine.Json;

internal enum MappedKind
{
    String, Bool, Int16, Int32, Int64, Byte, UInt16, UInt32, UInt64, Single, Double, Decimal,
    DateTime, Enum, Nullable, Array, List, Record,
}

/// <summary>What the mapper knows about one type: its kind, element type, and for a record its
/// public fields in declaration order. Built once per type and cached.</summary>
internal sealed class MappedType
{
    // What reflection says about a CLR type, worked out once: it follows from the type alone and
    // never changes, so like the types themselves it is shared by every game in the process.
    private static readonly ConcurrentDictionary<Type, MappedType> Cache = new();
    private static readonly object BuildLock = new();

    private MappedType(Type clr, MappedKind kind)
    {
        Clr = clr;
        Kind = kind;
    }

    public Type Clr { get; }
    public MappedKind Kind { get; }
    /// <summary>The element of an array or list, the underlying type of a nullable.</summary>
    public MappedType? Element { get; private set; }
    public MappedField[] Fields { get; private set; } = [];
    public Dictionary<string, MappedField> ByName { get; } = new(StringComparer.Ordinal);

    public static MappedType Of(Type type)
    {
        if (Cache.TryGetValue(type, out var known)) return known;
        lock (BuildLock)
        {
            if (Cache.TryGetValue(type, out known)) return known;
            var building = new Dictionary<Type, MappedType>();
            var result = Build(type, building);
            foreach (var t in building.Values) if (t.Kind == MappedKind.Record) CheckNotSelfContaining(t, []);
            foreach (var (clr, t) in building) Cache[clr] = t;
            return result;
        }
    }

    /// <summary>A new record with every string "", every list and array empty and every nested record present.</summary>
    public object CreateEmpty()
    {
        var instance = Clr.IsValueType ? Activator.CreateInstance(Clr)! : Activator.CreateInstance(Clr, nonPublic: true)!;
        foreach (var f in Fields)
        {
            if (f.Info.GetValue(instance) is not null) continue;
            var empty = f.Type.EmptyValue();
            if (empty is not null) f.Info.SetValue(instance, empty);
        }
        return instance;
    }

    /// <summary>What an absent or null value of this type becomes: "", an empty collection, an empty record, or null.</summary>
    public object? EmptyValue() => Kind switch
    {
        MappedKind.String => "",
        MappedKind.Array => Array.CreateInstance(Element!.Clr, 0),
        MappedKind.List => Activator.CreateInstance(Clr),
        MappedKind.Record => CreateEmpty(),
        _ => null,
    };

    private static MappedType Build(Type type, Dictionary<Type, MappedType> building)
    {
        if (Cache.TryGetValue(type, out var known)) return known;
        if (building.TryGetValue(type, out known)) return known;
        var kind = KindOf(type);
        var mapped = new MappedType(type, kind);
        building[type] = mapped;
        switch (kind)
        {
            case MappedKind.Nullable:
                mapped.Element = Build(Nullable.GetUnderlyingType(type)!, building);
                break;
            case MappedKind.Array:
                mapped.Element = Build(type.GetElementType()!, building);
                break;
            case MappedKind.List:
                mapped.Element = Build(type.GetGenericArguments()[0], building);
                break;
            case MappedKind.Record:
                BuildRecord(mapped, building);
                break;
        }
        return mapped;
    }

    private static MappedKind KindOf(Type t)
    {
        if (t == typeof(string)) return MappedKind.String;
        if (t == typeof(bool)) return MappedKind.Bool;
        if (t == typeof(short)) return MappedKind.Int16;
        if (t == typeof(int)) return MappedKind.Int32;
        if (t == typeof(long)) return MappedKind.Int64;
        if (t == typeof(byte)) return MappedKind.Byte;
        if (t == typeof(ushort)) return MappedKind.UInt16;
        if (t == typeof(uint)) return MappedKind.UInt32;
        if (t == typeof(ulong)) return MappedKind.UInt64;
        if (t == typeof(float)) return MappedKind.Single;
        if (t == typeof(double)) return MappedKind.Double;
        if (t == typeof(decimal)) return MappedKind.Decimal;
        if (t == typeof(DateTime)) return MappedKind.DateTime;
        if (t.IsEnum) return MappedKind.Enum;
        if (Nullable.GetUnderlyingType(t) is not null) return MappedKind.Nullable;
        if (t.IsArray && t.GetArrayRank() == 1) return MappedKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return MappedKind.List;
        if (t.IsPrimitive || t.IsPointer || t.IsArray || t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition
            || typeof(IEnumerable).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(object))
            throw new JsonMapException($"type {t.Name} cannot be mapped to JSON");
        if (!t.IsValueType && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new JsonMapException($"record type {t.Name} has no parameterless constructor");
        return MappedKind.Record;
    }

    private static void BuildRecord(MappedType record, Dictionary<Type, MappedType> building)
    {
        var chain = new List<Type>();
        for (var t = record.Clr; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<MappedField>();
        foreach (var level in chain)
        {
            var declared = level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                .OrderBy(f => f.MetadataToken);
            foreach (var info in declared)
            {
                var key = KeyOf(info);
                if (record.ByName.ContainsKey(key))
                    throw new JsonMapException($"record type {record.Clr.Name} declares the key \"{key}\" twice");
                var field = new MappedField(key, info, Build(info.FieldType, building));
                fields.Add(field);
                record.ByName[key] = field;
            }
        }
        record.Fields = fields.ToArray();
    }

    // The wire name is the field's own unless [JsonPropertyName] keeps an older one, so a field can
    // follow the code's naming while the key on the wire stays letter for letter.
    private static string KeyOf(FieldInfo info) =>
        info.GetCustomAttribute<JsonPropertyNameAttribute>(inherit: false)?.Name is { Length: > 0 } name ? name : info.Name;

    // A record that holds itself (directly or through other record fields) could never be
    // "always present": reject it. Arrays and lists of itself are fine (they start empty).
    private static void CheckNotSelfContaining(MappedType t, HashSet<Type> path)
    {
        if (!path.Add(t.Clr)) throw new JsonMapException($"record type {t.Clr.Name} contains itself");
        foreach (var f in t.Fields)
        {
            var ft = f.Type.Kind == MappedKind.Nullable ? f.Type.Element! : f.Type;
            if (ft.Kind == MappedKind.Record) CheckNotSelfContaining(ft, path);
        }
        path.Remove(t.Clr);
    }
}

internal sealed record MappedField(string Name, FieldInfo Info, MappedType Type);
