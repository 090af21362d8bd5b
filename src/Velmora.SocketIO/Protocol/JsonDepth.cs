using System.Text.Json;

namespace Velmora.SocketIO.Protocol;

/// <summary>
/// Tells a packet whose data is well-formed JSON nested too deeply (one unreadable event: refused on its own)
/// from data that is not JSON at all (a broken client: its connection is closed).
/// </summary>
internal static class JsonDepth
{
    /// <summary>
    /// True when <paramref name="json"/> is one JSON value, nothing after it, whose arrays and objects nest deeper
    /// than <paramref name="maxDepth"/>; <paramref name="eventName"/> is then its first element when that is a string
    /// in a top-level array (the event's name), else null.
    /// </summary>
    public static bool IsTooDeep(ReadOnlySpan<byte> json, int maxDepth, out string? eventName)
    {
        eventName = null;
        // Token by token, no tree: the reader's own depth is only a bit per level, and the payload bounds the levels.
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = Math.Max(maxDepth, json.Length) });
        var deepest = 0;
        var token = 0;
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
                {
                    deepest = Math.Max(deepest, reader.CurrentDepth + 1);
                }
                else if (token == 1 && reader.TokenType == JsonTokenType.String && reader.CurrentDepth == 1)
                {
                    eventName = reader.GetString();
                }
                token++;
            }
        }
        catch (JsonException)
        {
            eventName = null;
            return false;
        }
        catch (InvalidOperationException)
        {
            // A string the reader cannot turn into text.
            eventName = null;
            return false;
        }
        return deepest > maxDepth;
    }
}
