using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// A read-only map of a few entries kept in one array: a session keeps its request's query and headers for its
/// whole life, and a dictionary per session would cost several times the memory.
/// </summary>
internal sealed class SmallMap(IEnumerable<KeyValuePair<string, string>> entries, StringComparer comparer) : IReadOnlyDictionary<string, string>
{
    private readonly KeyValuePair<string, string>[] entries = entries.ToArray();

    public string this[string key] => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException(key);

    public IEnumerable<string> Keys => entries.Select(e => e.Key);

    public IEnumerable<string> Values => entries.Select(e => e.Value);

    public int Count => entries.Length;

    public bool ContainsKey(string key) => TryGetValue(key, out _);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value)
    {
        foreach (var entry in entries)
        {
            if (comparer.Equals(entry.Key, key))
            {
                value = entry.Value;
                return true;
            }
        }
        value = null;
        return false;
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => ((IEnumerable<KeyValuePair<string, string>>)entries).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
