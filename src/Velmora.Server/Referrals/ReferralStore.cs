using System.Data.Common;
using Velmora.Server.Storage;

namespace Velmora.Server.Referrals;

/// <summary>Reads the referral shares a player earned.</summary>
public static class ReferralStore
{
    /// <summary>The shares earned by <paramref name="earner"/> (a record id), newest first.</summary>
    public static List<ReferralTransaction> Earnings(DbConnection c, string earner) =>
        Database.Query(c,
            "SELECT e.from_player_id, e.level, e.amount_paise, e.at, COALESCE(p.name, ''), COALESCE(p.profile_index, 0) " +
            "FROM referral_earnings e LEFT JOIN players p ON p.player_id = e.from_player_id WHERE e.earner = $e ORDER BY e.id DESC",
            r => new ReferralTransaction(r.GetString(0), r.GetInt32(1), Amounts.Rupees(r.GetInt64(2)), r.GetString(3), r.GetString(4), r.GetInt32(5)),
            null, ("$e", earner));
}
