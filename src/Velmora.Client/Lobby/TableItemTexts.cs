using Velmora.Client.Session;
using Velmora.Client.Texts;
namespace Velmora.Client.Lobby;

/// <summary>The labels of one table in the three table lists (in the language of <c>texts</c>, English
/// when none is given) and the fee the lobby works with.</summary>
public static class TableItemTexts
{

    /// <summary>The whole-rupee stake of a table: the fee truncated toward zero (49.9 → 49).</summary>
    public static int EntryFeeRupees(decimal entryFee)
    {
        if (entryFee >= int.MaxValue) return int.MaxValue;
        if (entryFee <= int.MinValue) return int.MinValue;
        return (int)decimal.Truncate(entryFee);
    }

    /// <summary>"12 playing"; nothing at all for nobody (an empty table does not say so).</summary>
    public static string OnlinePlayers(int count, TextCatalogues? texts = null) =>
        count > 0 ? (texts ?? TextCatalogues.English()).Format("lobby.playing", ("count", count)) : "";

    /// <summary>Catalogue keys of the items' buttons.</summary>
    public const string Play = "lobby.table_play", Enter = "lobby.table_enter";

    /// <summary>What a table costs and pays, in one line: "Entry ₹10 → Win ₹18"; a table for nothing is "FREE · Practice".</summary>
    public static string Headline(decimal entryFee, decimal prizePool, Edition edition = Edition.Money, TextCatalogues? texts = null)
    {
        texts ??= TextCatalogues.English();
        var fee = Paise.OfRupees(entryFee);
        var prize = Paise.OfRupees(prizePool);
        if (fee.Value <= 0 && prize.Value <= 0) return texts["lobby.free_practice"];
        return fee.Value <= 0
            ? texts.Format("lobby.free_entry_win", ("prize", prize.Amount(edition)))
            : texts.Format("lobby.entry_win", ("fee", fee.Amount(edition)), ("prize", prize.Amount(edition)));
    }

    /// <summary>An online-player count drawn uniformly from 10 to 39.</summary>
    /// <summary>The table's own count of players online as the backend reports it, never invented;
    /// a missing, negative or unreadable count shows as 0.</summary>
    public static int OnlineCount(float onlinePlayers) =>
        !float.IsFinite(onlinePlayers) || onlinePlayers <= 0 ? 0 : onlinePlayers >= int.MaxValue ? int.MaxValue : (int)onlinePlayers;

    public static string Prize(decimal prizePool, Edition edition = Edition.Money) => Paise.OfRupees(prizePool).Amount(edition);

    /// <summary>The prize pool of a table's four-player private room: twice the table's.</summary>
    public static decimal FourPlayerPool(decimal prizePool) => (Paise.OfRupees(prizePool) * 2).Rupees;

    /// <summary>The four-player private table shows twice the prize pool.</summary>
    public static string FourPlayerPrize(decimal prizePool, Edition edition = Edition.Money) => (Paise.OfRupees(prizePool) * 2).Amount(edition);

        public static string Fee(decimal entryFee, Edition edition = Edition.Money) => Paise.OfRupees(entryFee).Amount(edition);

    // ---- a private room on a backend that names its stake ------------------------------------

    /// <summary>The stake of a private room; a negative or unreadable one counts as friendly.</summary>
    public static Paise RoomStake(decimal rupees) => Paise.Max(Paise.Zero, Paise.OfRupees(rupees));

    /// <summary>A friendly room pays no prize: it says so rather than "₹0".</summary>
    public static string RoomPrize(Paise stake, int players, Edition edition = Edition.Money, TextCatalogues? texts = null) =>
        stake.Value == 0 ? (texts ?? TextCatalogues.English())["lobby.friendly"] : MatchMakingPanel.Prize(players, stake).Amount(edition);

    public static string RoomCaption(Paise stake, int players, TextCatalogues? texts = null) =>
        (texts ?? TextCatalogues.English()).Format(stake.Value == 0 ? "lobby.room_caption_free" : "lobby.room_caption", ("players", players));

    public static string RoomFee(Paise stake, Edition edition = Edition.Money, TextCatalogues? texts = null) =>
        stake.Value == 0 ? (texts ?? TextCatalogues.English())["lobby.room_fee_free"] : stake.Amount(edition);

    public static string RoomHint(Paise stake, int players, Edition edition = Edition.Money, TextCatalogues? texts = null)
    {
        texts ??= TextCatalogues.English();
        return texts.Format("lobby.room_hint", ("players", players)) + " "
            + (stake.Value == 0 ? texts["lobby.room_hint_free"] : texts.Format("lobby.room_hint_stake", ("stake", stake.Amount(edition))));
    }
}
