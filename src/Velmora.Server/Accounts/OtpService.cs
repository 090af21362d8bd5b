/*
 * Issues and checks the one-time codes that confirm a registration or a password reset. Issue
 * stores a digest with an expiry and a try count, and the caller passes the returned code to
 * SendAsync once its transaction is done. Check later reads that row and either deletes it or
 * counts a failed try. Both run in the caller's transaction, so their changes stand or fall with
 * it.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using Velmora.Server.Configuration;
using Velmora.Server.Sms;
using Velmora.Server.Storage;

namespace Velmora.Server.Accounts;

/// <summary>
/// Missing is also the answer after a code has been used, found expired or dropped for too many
/// tries, because each of these deletes the row.
/// </summary>
public enum OtpCheck
{
    Valid,
    Wrong,
    Expired,
    Missing,
}

/// <summary>
/// One live OTP per mobile number and purpose. Only a keyed digest (HMAC-SHA256 with <see cref="OtpKey"/>)
/// of the code is stored; a new OTP
/// replaces the old one; a code expires after the lifetime and is dropped after the allowed tries.
/// </summary>
public sealed class OtpService(ServerOptions options, ISmsSender sender, Cluster.SharedRedis? redis = null)
{
    /// <summary>
    /// Read once at construction. Nodes with a shared Redis load the same key, so a code issued by
    /// one can be checked by another; under a different key, stored codes would no longer match.
    /// </summary>
    private readonly byte[] key = redis is null ? OtpKey.Load(options) : OtpKey.LoadShared(options, redis);

    public const string Registration = "register";
    public const string PasswordReset = "reset";

    /// <summary>Stores a fresh code (in the caller's transaction) and returns it for sending.</summary>
    public string Issue(DbConnection connection, DbTransaction tx, string mobile, string purpose)
    {
        // The upper bound is exclusive, giving 0 to 999999, and D6 keeps leading zeros: 42 becomes
        // "000042". A configured DevOtp takes the place of the random code.
        var code = options.DevOtp ?? RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
        var expires = options.Clock.GetUtcNow().Add(options.OtpLifetime).ToUnixTimeMilliseconds();
        // The conflict on number and purpose overwrites the row and sets attempts back to 0, so a
        // new code starts with its full number of tries.
        Database.Execute(connection,
            """
            INSERT INTO otps (mobile, purpose, code_hash, expires_at, attempts) VALUES ($m, $p, $h, $e, 0)
            ON CONFLICT (mobile, purpose) DO UPDATE SET code_hash = excluded.code_hash, expires_at = excluded.expires_at, attempts = 0
            """, tx, ("$m", mobile), ("$p", purpose), ("$h", Digest(mobile, purpose, code)), ("$e", expires));
        return code;
    }

    public Task SendAsync(string mobile, string code, CancellationToken ct) => sender.SendOtpAsync(mobile, code, ct);

    /// <summary>Checks a code; a valid code is used up, a wrong one uses up one try.</summary>
    public OtpCheck Check(DbConnection connection, DbTransaction tx, string mobile, string purpose, string code)
    {
        using var command = Database.Command(connection,
            "SELECT code_hash, expires_at, attempts FROM otps WHERE mobile = $m AND purpose = $p", tx,
            ("$m", mobile), ("$p", purpose));
        string hash;
        long expires;
        long attempts;
        // The reader is closed before the statements below use the same connection, as many
        // providers require.
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read())
            {
                return OtpCheck.Missing;
            }
            hash = reader.GetString(0);
            expires = reader.GetInt64(1);
            attempts = reader.GetInt64(2);
        }
        // Tested before the digest, so a correct code that comes late is Expired. The exact moment
        // of expiry already counts as late.
        if (options.Clock.GetUtcNow().ToUnixTimeMilliseconds() >= expires)
        {
            Delete(connection, tx, mobile, purpose);
            return OtpCheck.Expired;
        }
        if (Ids.SameDigest(hash, Digest(mobile, purpose, code)))
        {
            Delete(connection, tx, mobile, purpose);
            return OtpCheck.Valid;
        }
        // attempts holds the earlier failures. With a maximum of 3, the first two wrong codes
        // raise it to 1 and 2; the third finds 2 + 1 >= 3 and deletes the row. That try still
        // answers Wrong, and the next one Missing.
        if (attempts + 1 >= options.OtpMaxAttempts)
        {
            Delete(connection, tx, mobile, purpose);
        }
        else
        {
            Database.Execute(connection, "UPDATE otps SET attempts = attempts + 1 WHERE mobile = $m AND purpose = $p", tx,
                ("$m", mobile), ("$p", purpose));
        }
        return OtpCheck.Wrong;
    }

    /// <summary>
    /// Meant for failed checks: Valid would fall into the last arm, and the callers ask only after
    /// ruling it out.
    /// </summary>
    public static string Message(OtpCheck check) => check switch
    {
        OtpCheck.Wrong => "Invalid OTP.",
        OtpCheck.Expired => "OTP expired. Please request a new one.",
        _ => "No OTP pending for this number. Please request a new one.",
    };

    private static void Delete(DbConnection connection, DbTransaction tx, string mobile, string purpose) =>
        Database.Execute(connection, "DELETE FROM otps WHERE mobile = $m AND purpose = $p", tx, ("$m", mobile), ("$p", purpose));

    /// <summary>
    /// Purpose and number are part of the digest, so a registration code does not match as a reset
    /// code, nor one number's code for another. Issue and Check must build this text identically.
    /// </summary>
    private string Digest(string mobile, string purpose, string code) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(key, System.Text.Encoding.UTF8.GetBytes($"{purpose}:{mobile}:{code}")));
}
