using Velmora.Engine;

namespace Velmora.Client.Backend;

/// <summary>Reads a top-level JSON array with the object mapper, which reads only objects.</summary>
public static class JsonHelper
{
    /// <summary>Wraps array text into an object with the single key "Items", adding no blanks.</summary>
    public static string WrapArray(string json) => "{\"Items\":" + json + "}";

    /// <summary>Reads wrapped array text; throws <see cref="JsonMapException"/> when it does not fit.</summary>
    public static T[] FromJson<T>(string json) => JsonMapper.FromJson<Wrapper<T>>(json).Items;

    /// <summary>Reads array text (unwrapped); false with the reason when it does not fit.</summary>
    public static bool TryFromArray<T>(string? json, out T[] items, out string error)
    {
        items = [];
        if (string.IsNullOrWhiteSpace(json)) { error = "empty JSON text"; return false; }
        if (!JsonMapper.TryFromJson<Wrapper<T>>(WrapArray(json), out var w, out error)) return false;
        items = w.Items;
        return true;
    }

    /// <summary>The wrapper record: one field, the array.</summary>
    public sealed class Wrapper<T>
    {
        public T[] Items = [];
    }
}
