using System.Text;

namespace Velmora.Engine.Net;

/// <summary>
/// Writes an <c>application/x-www-form-urlencoded</c> body: <c>key=value&amp;key=value</c> in
/// the given order, keys and values percent-encoded (UTF-8; a blank as %20).
/// </summary>
public static class UrlEncodedForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    public static string Write(IEnumerable<KeyValuePair<string, string?>> fields)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(UrlPath.QueryValue(key)).Append('=').Append(UrlPath.QueryValue(value));
        }
        return sb.ToString();
    }

    public static string Write(params (string Key, string? Value)[] fields) =>
        Write(fields.Select(f => new KeyValuePair<string, string?>(f.Key, f.Value)));
}
