using System.Security.Cryptography;

namespace Velmora.Server.Storage;

/// <summary>Random identifiers: record ids, public player ids, referral codes, tokens.</summary>
public static class Ids
{
    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>24 lower-case hex digits (96 random bits).</summary>
    public static string RecordId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>Public player id such as "VL48291377".</summary>
    public static string PlayerId() => "VL" + RandomNumberGenerator.GetInt32(10_000_000, 100_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Eight characters from an alphabet without look-alikes (no 0/O, 1/I).</summary>
    public static string ReferralCode() => RandomNumberGenerator.GetString(CodeAlphabet, 8);

    /// <summary>256 random bits as 64 hex digits.</summary>
    public static string Token() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static string Sha256(string text) =>
        Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    /// <summary>Compares two hex digests in constant time.</summary>
    public static bool SameDigest(string? a, string? b) =>
        a is not null && b is not null && a.Length == b.Length &&
        CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(a), System.Text.Encoding.ASCII.GetBytes(b));
}
