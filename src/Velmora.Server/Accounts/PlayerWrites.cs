/*
 * Creates player rows and updates the settings on them. Create settles the referrer chain, draws
 * identifiers not yet taken and inserts the row; the setters each overwrite their own columns and
 * updated_at for one record id. Everything runs on the caller's connection and transaction, and
 * checking the values is left to the caller.
 */
using System.Data.Common;
using System.Text.Json;
using Velmora.Server.Storage;

namespace Velmora.Server.Accounts;

/// <summary>Writes player rows: a new player from a confirmed registration, and the settings a player changes.</summary>
public static class PlayerWrites
{
    /// <summary>
    /// Caps the stored chain however long the referrer's own is.
    /// </summary>
    private const int MaxAncestors = 10;

    /// <summary>
    /// A new player with a fresh player id and referral code; a referral code of a known player makes him the
    /// referrer (his own referrers follow him in the ancestors, nearest first, at most ten), any other is dropped.
    /// </summary>
    public static string Create(DbConnection c, DbTransaction tx, string mobile, string passwordHash, string referredBy, TimeProvider clock)
    {
        var ancestors = new List<string>();
        // Looked up again although registration has already checked the code, because the row is
        // made later, at confirmation.
        if (referredBy.Length > 0 && PlayerStore.ByReferralCode(c, referredBy, tx) is { } referrer)
        {
            // The referrer goes first and his own ancestors follow: if B was referred by A, a
            // player referred by B gets [B, A].
            ancestors.Add(referrer.PlayerId);
            ancestors.AddRange(PlayerStore.Ancestors(referrer.AncestorsJson));
        }
        else
        {
            // Cleared so that referred_by does not keep a code for which no ancestors are stored.
            referredBy = "";
        }
        var now = Clock.NowIso(clock);
        var recordId = Ids.RecordId();
        var playerId = Unique(c, tx, "SELECT 1 FROM players WHERE player_id = $v", Ids.PlayerId);
        var code = Unique(c, tx, "SELECT 1 FROM players WHERE referral_code = $v", Ids.ReferralCode);
        // The name takes the last four characters of the number, so one ending in 4321 gives
        // "Player4321"; a shorter string than four would throw. Take cuts from the far end: a
        // referrer with ten ancestors makes eleven, and the most distant is left out.
        Database.Execute(c,
            """
            INSERT INTO players (id, player_id, mobile, name, password_hash, referral_code, referred_by, ancestors,
                                 last_login_at, created_at, updated_at)
            VALUES ($id, $pid, $m, $name, $h, $code, $ref, $anc, $now, $now, $now)
            """, tx,
            ("$id", recordId), ("$pid", playerId), ("$m", mobile), ("$name", "Player" + mobile[^4..]), ("$h", passwordHash),
            ("$code", code), ("$ref", referredBy), ("$anc", JsonSerializer.Serialize(ancestors.Take(MaxAncestors))),
            ("$now", now));
        // The record id, not the public player id, is what sessions and the setters below use to
        // find the row.
        return recordId;
    }

    /// <summary>
    /// Takes a finished hash, never the password. Ending the player's session is up to the caller,
    /// which does it in the same transaction.
    /// </summary>
    public static int SetPassword(DbConnection c, DbTransaction tx, string recordId, string hash, string now) =>
        Database.Execute(c, "UPDATE players SET password_hash = $h, updated_at = $now WHERE id = $id", tx,
            ("$h", hash), ("$now", now), ("$id", recordId));

    /// <summary>
    /// The index is stored as given; UpdateProfileIndex checks its range first.
    /// </summary>
    public static int SetProfileIndex(DbConnection c, DbTransaction tx, string recordId, int index, string now) =>
        Database.Execute(c, "UPDATE players SET profile_index = $i, updated_at = $now WHERE id = $id", tx,
            ("$i", index), ("$now", now), ("$id", recordId));

    public static int SetUpi(DbConnection c, DbTransaction tx, string recordId, string upi, string now) =>
        Database.Execute(c, "UPDATE players SET upi = $u, updated_at = $now WHERE id = $id", tx,
            ("$u", upi), ("$now", now), ("$id", recordId));

    /// <summary>
    /// One statement sets all four bank columns, so a row does not mix the old account with the new
    /// holder or bank.
    /// </summary>
    public static int SetBank(DbConnection c, DbTransaction tx, string recordId, string bankName, string holder, string account, string ifsc,
        string now) =>
        Database.Execute(c,
            """
            UPDATE players SET bank_name = $bn, bank_holder = $bh, bank_account = $ba, bank_ifsc = $bi, updated_at = $now
            WHERE id = $id
            """, tx,
            ("$bn", bankName), ("$bh", holder), ("$ba", account), ("$bi", ifsc), ("$now", now), ("$id", recordId));

    /// <summary>
    /// Draws candidates until the query finds no row with that value. existsSql must take the
    /// candidate as $v and return a row only when it is taken. Running in the transaction of the
    /// insert keeps the check and the use of the value together.
    /// </summary>
    private static string Unique(DbConnection c, DbTransaction tx, string existsSql, Func<string> make)
    {
        while (true)
        {
            var candidate = make();
            if (Database.Scalar(c, existsSql, tx, ("$v", candidate)) is null)
            {
                return candidate;
            }
        }
    }
}
