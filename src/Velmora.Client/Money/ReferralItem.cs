using System.Globalization;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>One row of the referral list.</summary>
public sealed class ReferralItem : Component
{
    public Text? snoText, playerIdText, levelText, amountText, dateText;

    public void Setup(int index, string playerId, int level, decimal amount, string dateTime)
    {
        if (snoText is not null) snoText.text = index.ToString(CultureInfo.InvariantCulture);
        if (playerIdText is not null) playerIdText.text = playerId ?? "";
        if (levelText is not null) levelText.text = ReferralTexts.Level(level);
        if (amountText is not null) amountText.text = ReferralTexts.Amount(amount, Game.Edition());
        if (dateText is not null) dateText.text = dateTime ?? "";
    }
}
