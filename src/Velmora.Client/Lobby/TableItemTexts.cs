using Velmora.Client.Money;
namespace Velmora.Client.Lobby;

/// <summary>The labels of one table in the three table lists and the fee the lobby works with.</summary>
public static class TableItemTexts
{
    public const int MinOnlinePlayers = 10;
    public const int MaxOnlinePlayers = 39;

    /// <summary>The whole-rupee stake of a table: the fee truncated toward zero (49.9 → 49).</summary>
    public static int EntryFeeRupees(float entryFee)
    {
        if (float.IsNaN(entryFee)) return 0;
        if (entryFee >= int.MaxValue) return int.MaxValue;
        if (entryFee <= int.MinValue) return int.MinValue;
        return (int)entryFee;
    }

    public static string OnlinePlayers(int count) => $"Online Player: {count}";

    /// <summary>An online-player count drawn uniformly from 10 to 39.</summary>
    public static int DrawOnlinePlayers(Random random) => random.Next(MinOnlinePlayers, MaxOnlinePlayers + 1);

    public static string Prize(float prizePool) => Rupees.Plain(prizePool);

    /// <summary>The four-player private table shows twice the prize pool.</summary>
    public static string FourPlayerPrize(float prizePool) => Rupees.Plain(prizePool * 2f);

    public static string Fee(float entryFee) => Rupees.Plain(entryFee);
}
