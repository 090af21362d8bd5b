using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Fault;

/// <summary>
/// The n-th state a writer commits: n, a payload whose length changes with n (so a torn write
/// shows), and a digest of both, in one value so that one write holds one whole state.
/// </summary>
public static class WriteState
{
    public static string Of(long n)
    {
        var payload = new string((char)('a' + n % 26), (int)(n * 37 % 4000));
        return $"{n.ToString(CultureInfo.InvariantCulture)}:{payload}:{Digest(n, payload)}";
    }

    /// <summary>The state's number, or null if the text is not a whole state.</summary>
    public static long? Read(string? text)
    {
        var parts = text?.Split(':');
        if (parts is not { Length: 3 } || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return null;
        }
        return parts[2] == Digest(n, parts[1]) && text == Of(n) ? n : null;
    }

    private static string Digest(long n, string payload) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{n}|{payload}")))[..16];
}
