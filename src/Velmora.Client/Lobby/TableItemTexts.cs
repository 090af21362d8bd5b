using Velmora.Client.Session;
namespace Velmora.Client.Lobby;

/// <summary>The labels of one table in the three table lists and the fee the lobby works with.</summary>
public static class TableItemTexts
{

    /// <summary>The whole-rupee stake of a table: the fee truncated toward zero (49.9 → 49).</summary>
    public static int EntryFeeRupees(decimal entryFee)
    {
        if (entryFee >= int.MaxValue) return int.MaxValue;
        if (entryFee <= int.MinValue) return int.MinValue;
        return (int)decimal.Truncate(entryFee);
    }

    public static string OnlinePlayers(int count) => $"Online Player: {count}";

    /// <summary>An online-player count drawn uniformly from 10 to 39.</summary>
    /// <summary>The table's own count of players online as the backend reports it, never invented;
    /// a missing, negative or unreadable count shows as 0.</summary>
    public static int OnlineCount(float onlinePlayers) =>
        !float.IsFinite(onlinePlayers) || onlinePlayers <= 0 ? 0 : onlinePlayers >= int.MaxValue ? int.MaxValue : (int)onlinePlayers;

    public static string Prize(decimal prizePool, Edition edition = Edition.Money) => Paise.OfRupees(prizePool).Amount(edition);

    /// <summary>The four-player private table shows twice the prize pool.</summary>
    public static string FourPlayerPrize(decimal prizePool, Edition edition = Edition.Money) => (Paise.OfRupees(prizePool) * 2).Amount(edition);

    public static string Fee(decimal entryFee, Edition edition = Edition.Money) => Paise.OfRupees(entryFee).Amount(edition);
}
