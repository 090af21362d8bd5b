using System.Text;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Client.Backend;

/// <summary>
/// What a failed request tells the player after its fixed prefix: the backend's own reason when
/// the answer's body is a JSON object with a text <c>message</c>, otherwise the HTTP client's error
/// text (the status line, or why there was no answer). The backend's text is shown on screen, so it
/// is cleaned first: control characters and the characters that reorder text (bidirectional
/// embeddings, overrides and isolates) are dropped, runs of white space become one blank, and it is
/// cut at <see cref="MaxLength"/> characters so a long or hostile answer cannot fill the popup.
/// </summary>
public static class FailureReason
{
    public const int MaxLength = 120;

    public static string Of(HttpRequest request) => Of(request.Text, request.Error);

    public static string Of(string? body, string error)
    {
        var message = BodyMessage(body);
        return string.IsNullOrEmpty(message) ? error : message;
    }

    /// <summary>The cleaned <c>message</c> of a JSON object body, or null.</summary>
    public static string? BodyMessage(string? body)
    {
        if (string.IsNullOrWhiteSpace(body) || body.Length > HttpRequest.MaxResponseBytes) return null;
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (!document.RootElement.TryGetProperty("message", out var message) || message.ValueKind != JsonValueKind.String) return null;
            var clean = Clean(message.GetString() ?? "");
            return clean.Length == 0 ? null : clean;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Clean(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, MaxLength));
        bool blank = false;
        foreach (var c in text)
        {
            if (IsDropped(c)) continue;
            if (char.IsWhiteSpace(c))
            {
                blank = sb.Length > 0;
                continue;
            }
            if (blank)
            {
                if (sb.Length + 1 >= MaxLength) break;
                sb.Append(' ');
                blank = false;
            }
            if (sb.Length >= MaxLength) break;
            // A surrogate pair is kept whole or not at all.
            if (char.IsHighSurrogate(c) && sb.Length + 2 > MaxLength) break;
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool IsDropped(char c) =>
        (char.IsControl(c) && !char.IsWhiteSpace(c))
        || c is '\u200E' or '\u200F' or '\u061C'
        || (c >= '\u202A' && c <= '\u202E')
        || (c >= '\u2066' && c <= '\u2069');
}
