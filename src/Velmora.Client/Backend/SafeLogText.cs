using System.Text.Json.Nodes;

namespace Velmora.Client.Backend;

/// <summary>
/// Makes a body fit for the device log: in a JSON body the values of keys that name a password,
/// an OTP, a token or a secret are replaced by "***", so a backend that adds such a key to an
/// answer does not put it in the log. A text that is not JSON but mentions such a key is left
/// out whole.
/// </summary>
public static class SafeLogText
{
    private const string Hidden = "***";
    private static readonly string[] SecretWords = ["password", "token", "otp", "secret"];

    public static string Body(string? body)
    {
        if (string.IsNullOrEmpty(body)) return "";
        JsonNode? node;
        try { node = JsonNode.Parse(body); }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            return MentionsSecret(body) ? $"[{body.Length} characters not logged]" : body;
        }
        if (node is null || !Redact(node, 0)) return body;
        return node.ToJsonString();
    }

    /// <summary>True when a key of that name holds a secret.</summary>
    public static bool IsSecretKey(string key)
    {
        foreach (var w in SecretWords)
            if (key.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool MentionsSecret(string text)
    {
        foreach (var w in SecretWords)
            if (text.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Hides secret values in place; true when anything was hidden.</summary>
    private static bool Redact(JsonNode node, int depth)
    {
        if (depth > 64) return false;
        bool changed = false;
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(p => p.Key).ToList())
                {
                    if (IsSecretKey(key))
                    {
                        obj[key] = Hidden;
                        changed = true;
                    }
                    else if (obj[key] is { } child) changed |= Redact(child, depth + 1);
                }
                break;
            case JsonArray arr:
                foreach (var item in arr)
                    if (item is not null) changed |= Redact(item, depth + 1);
                break;
        }
        return changed;
    }
}
