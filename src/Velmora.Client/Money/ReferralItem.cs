/*
 * Writes one referral's running number, player, level, amount and date into a row's labels;
 * ReferralListPopulator calls it on each copy of the row template.
 */
using System.Globalization;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>One row of the referral list.</summary>
public sealed class ReferralItem : Component
{
    public Text? SnoText, PlayerIdText, LevelText, AmountText, DateText;

    /// <summary>
    /// The date arrives already formatted. A label that is not set is skipped.
    /// </summary>
    public void Setup(int index, string playerId, int level, decimal amount, string dateTime)
    {
        if (SnoText is not null) SnoText.Content = index.ToString(CultureInfo.InvariantCulture);
        if (PlayerIdText is not null) PlayerIdText.Content = playerId ?? "";
        if (LevelText is not null) LevelText.Content = ReferralTexts.Level(level);
        if (AmountText is not null) AmountText.Content = ReferralTexts.Amount(amount, Game.Edition());
        if (DateText is not null) DateText.Content = dateTime ?? "";
    }
}
