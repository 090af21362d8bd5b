/*
 * Writes one referral transaction into the text and avatar nodes of a row; ReferralListPopulator
 * calls Setup on each row it clones from the template.
 */
using Velmora.Client.Backend;
using System.Globalization;
using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>One row of the referral list: the referred player by name and avatar (his id only when the backend gave no name).</summary>
public sealed class ReferralItem(ScreenServices client) : Component
{
    public Text? SnoText { get; init; }
    public Text? NameText { get; init; }
    public Text? LevelText { get; init; }
    public Text? AmountText;
    public Text? DateText { get; init; }
    public Image? Avatar { get; init; }

    /// <summary>
    /// A part that was not given is skipped, so a row may be built without some of them. The index
    /// is shown as passed; the caller counts it from 1.
    /// </summary>
    public void Setup(int index, string playerId, int level, decimal amount, string dateTime, string? playerName = null, int profileImageIndex = -1)
    {
        if (SnoText is not null) SnoText.Content = index.ToString(CultureInfo.InvariantCulture);
        // A name made only of spaces counts as no name: "  " with id "P7" shows "P7", and a null
        // id becomes empty text.
        if (NameText is not null) NameText.Content = string.IsNullOrWhiteSpace(playerName) ? playerId ?? "" : playerName;
        if (Avatar is not null) Avatar.Sprite = Shared.Avatars.Get(profileImageIndex);
        if (LevelText is not null) LevelText.Content = ReferralTexts.Level(client.Texts, level);
        if (AmountText is not null) AmountText.Content = ReferralTexts.Amount(amount, client.Config.Edition);
        if (DateText is not null) DateText.Content = dateTime ?? "";
    }
}
