using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>One tournament tile: name, dates, players with the maximum in green, fee and prize, and the join button.</summary>
public sealed class TournamentTile : Component
{
    public Text? nameTxt, startDate, endDate, entryFee, winPrize, playersStatus;
    public Button? JoinButton;

    public void Display(TournamentDetail detail)
    {
        if (nameTxt is not null) nameTxt.text = detail.name;
        if (startDate is not null) startDate.text = TournamentTexts.Dates(detail.startDate, detail.endDate);
        if (playersStatus is not null) playersStatus.text = TournamentTexts.Players(detail.playersJoined, detail.maxPlayers);
        if (entryFee is not null) entryFee.text = TournamentTexts.EntryFee(detail.entryFee, Game.Edition());
        if (winPrize is not null) winPrize.text = TournamentTexts.Prize(detail.prizePool, Game.Edition());
    }

    /// <summary>The joined tournament's tile: the button turns pure green, reads "Joined" and ignores taps.</summary>
    public void MarkJoined()
    {
        if (JoinButton is null) return;
        JoinButton.interactable = false;
        if (JoinButton.GetComponent<Image>() is { } image)
        {
            image.color = Color.FromFloats(0f, 1f, 0f, 1f);
            image.stateTint = Color.White;
        }
        if (JoinButton.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = "Joined";
    }
}
