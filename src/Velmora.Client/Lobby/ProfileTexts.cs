using System.Globalization;
using Velmora.Client.Session;

namespace Velmora.Client.Lobby;

/// <summary>The wallet and statistics texts of the profile screen.</summary>
public static class ProfileTexts
{
    public static string Wallet(Paise amount, Edition edition = Edition.Money) => amount.Balance(edition);

    /// <summary>The wallet where the room is short (the lobby header): ₹1.52L above a lakh.</summary>
    public static string ShortWallet(Paise amount, Edition edition = Edition.Money) => amount.ShortBalance(edition);

    /// <summary>"0%" before the first match, else won ÷ played × 100 (32-bit) with two decimals: 3 of 7 → 42.86%.</summary>
    public static string WinRatio(int played, int won)
    {
        if (played <= 0) return "0%";
        float ratio = (float)won / played * 100f;
        return ratio.ToString("F2", CultureInfo.InvariantCulture) + "%";
    }
}
