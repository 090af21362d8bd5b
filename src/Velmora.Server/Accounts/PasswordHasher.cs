/*
 * Turns passwords into self-describing hash strings and checks passwords against them. Hash uses
 * the configured iteration count, while Verify takes the count and salt from the stored string, so
 * changing the setting leaves older hashes usable. Both rely on Derive, whose algorithm and text
 * encoding must stay as they are for stored hashes to match.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Server.Accounts;

/// <summary>Salted PBKDF2-HMAC-SHA512, stored as "pbkdf2-sha512$iterations$salt$hash" (base64 parts).</summary>
public sealed class PasswordHasher(int iterations)
{
    private const string Scheme = "pbkdf2-sha512";
    private const int SaltBytes = 16;
    private const int HashBytes = 64;

    public int Iterations { get; } = iterations > 0 ? iterations : throw new ArgumentOutOfRangeException(nameof(iterations));

    public string Hash(string password)
    {
        // A new salt per call makes two hashes of one password differ, so compare through Verify,
        // not by string equality.
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, Iterations);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Checks a password against a stored hash, using the iteration count stored with it.</summary>
    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        // Base64 contains no '$', so a well-formed value splits into exactly four parts.
        // NumberStyles.None refuses signs and spaces in the count.
        if (parts.Length != 4 || parts[0] != Scheme ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations <= 0)
        {
            return false;
        }
        try
        {
            var salt = Convert.FromBase64String(parts[2]);
            var expected = Convert.FromBase64String(parts[3]);
            // The fixed-time comparison does not reveal by its duration how many leading bytes
            // agree.
            return CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations, expected.Length), expected);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static byte[] Derive(string password, byte[] salt, int iterations, int length = HashBytes) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA512, length);
}
