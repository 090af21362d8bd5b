using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>One tournament tile: name, dates, players with the maximum in green, fee and prize, and the join button.</summary>
public sealed class TournamentTile : Component
{
    public Text? NameTxt, StartDate, EndDate, EntryFee, WinPrize, PlayersStatus;
    public Button? JoinButton;

    public void Display(TournamentDetail detail)
    {
        if (NameTxt is not null) NameTxt.Content = detail.Name;
        if (StartDate is not null) StartDate.Content = TournamentTexts.Dates(detail.StartDate, detail.EndDate);
        if (PlayersStatus is not null) PlayersStatus.Content = TournamentTexts.Players(detail.PlayersJoined, detail.MaxPlayers);
        if (EntryFee is not null) EntryFee.Content = TournamentTexts.EntryFee(detail.EntryFee, Game.Edition());
        if (WinPrize is not null) WinPrize.Content = TournamentTexts.Prize(detail.PrizePool, Game.Edition());
    }

    /// <summary>The joined tournament's tile: the button turns pure green, reads "Joined" and ignores taps.</summary>
    public void MarkJoined()
    {
        if (JoinButton is null) return;
        JoinButton.Interactable = false;
        if (JoinButton.GetComponent<Image>() is { } image)
        {
            image.Color = Color.FromFloats(0f, 1f, 0f, 1f);
            image.StateTint = Color.White;
        }
        if (JoinButton.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Content = "Joined";
    }
}
