namespace Velmora.Engine.Net;

/// <summary>Building request URLs from a base URL, paths and values from outside.</summary>
public static class UrlPath
{
    /// <summary>
    /// Percent-encodes a value as one path segment: letters, digits and "-._~" stay as they are,
    /// everything else (including "/", "?", "#", "%" and blanks) is encoded, so the value can
    /// never leave its segment. The segments "." and ".." are encoded as "%2E" and "%2E%2E" so
    /// they cannot climb the path either. Null gives "".
    /// </summary>
    public static string Segment(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (value == ".") return "%2E";
        if (value == "..") return "%2E%2E";
        return Uri.EscapeDataString(value);
    }

    /// <summary>Percent-encodes a value for a query string or a URL-encoded form (blank as %20).</summary>
    public static string QueryValue(string? value) => string.IsNullOrEmpty(value) ? "" : Uri.EscapeDataString(value);

    /// <summary>
    /// Joins a base URL and a path: a base without a final "/" gets one, and one leading "/" of
    /// the path is dropped, so <c>Combine("https://h/", "/api/x")</c> and
    /// <c>Combine("https://h", "api/x")</c> both give "https://h/api/x". Only one slash is
    /// dropped: a path written with two leading slashes keeps the second.
    /// </summary>
    public static string Combine(string baseUrl, string path)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        path ??= "";
        var root = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        return root + (path.StartsWith('/') ? path[1..] : path);
    }
}
