using System.Net;

namespace Velmora.Engine.Platform;

/// <summary>
/// Which addresses the app hands to the system: https anywhere, plain http only on loopback,
/// and the messaging schemes of the share links. Everything else (file:, javascript:, custom
/// schemes, malformed text) is refused.
/// </summary>
public static class UrlPolicy
{
    private static readonly string[] MessagingSchemes = ["whatsapp", "tg"];

    public static bool IsAllowed(string? url) => IsAllowed(url, out _);

    public static bool IsAllowed(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        if (url.Length > 8192) { reason = "address too long"; return false; }
        if (url.Any(char.IsControl)) { reason = "address contains control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        var scheme = uri.Scheme.ToLowerInvariant();
        if (scheme == "https") return !string.IsNullOrEmpty(uri.Host) || Fail(out reason, "https address without host");
        if (scheme == "http")
        {
            if (IsLoopback(uri.Host)) return true;
            reason = "plain http is only allowed on this machine";
            return false;
        }
        if (MessagingSchemes.Contains(scheme)) return true;
        reason = $"scheme \"{scheme}\" is not allowed";
        return false;
    }

    public static bool IsLoopback(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        var h = host.Trim('[', ']');
        return IPAddress.TryParse(h, out var ip) && IPAddress.IsLoopback(ip);
    }

    private static bool Fail(out string reason, string why)
    {
        reason = why;
        return false;
    }
}
