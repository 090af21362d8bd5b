using System.Data.Common;
using Velmora.Server.Storage;

namespace Velmora.Server.Accounts;

/// <summary>Registrations waiting for their OTP: the number, the password's hash and the referral code given.</summary>
public static class Registrations
{
    /// <summary>The password hash of a registration whose OTP is still live, or null.</summary>
    public static string? PendingHash(DbConnection c, DbTransaction? tx, string mobile, TimeProvider clock) =>
        Database.Scalar(c,
            """
            SELECT r.password_hash FROM registrations r
            JOIN otps o ON o.mobile = r.mobile AND o.purpose = $p
            WHERE r.mobile = $m AND o.expires_at > $now
            """, tx, ("$m", mobile), ("$p", OtpService.Registration),
            ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds())) as string;

    /// <summary>The registration of the number (a later one replaces an earlier).</summary>
    public static void Keep(DbConnection c, DbTransaction tx, string mobile, string hash, string referredBy, string now) =>
        Database.Execute(c,
            """
            INSERT INTO registrations (mobile, password_hash, referred_by, created_at) VALUES ($m, $h, $r, $at)
            ON CONFLICT (mobile) DO UPDATE SET password_hash = excluded.password_hash, referred_by = excluded.referred_by, created_at = excluded.created_at
            """, tx, ("$m", mobile), ("$h", hash), ("$r", referredBy), ("$at", now));

    /// <summary>The registration of the number, live or not; null when there is none.</summary>
    public static (string Hash, string ReferredBy)? Find(DbConnection c, DbTransaction tx, string mobile) =>
        Database.Query(c, "SELECT password_hash, referred_by FROM registrations WHERE mobile = $m",
            r => ((string Hash, string ReferredBy)?)(r.GetString(0), r.GetString(1)), tx, ("$m", mobile)).FirstOrDefault();

    public static void Remove(DbConnection c, DbTransaction tx, string mobile) =>
        Database.Execute(c, "DELETE FROM registrations WHERE mobile = $m", tx, ("$m", mobile));
}
