using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// One tournament tile: name, dates, the time left to its start or end, players with the maximum in green, fee and
/// prize, the player's rank when he has joined, the join button and the details button.
/// </summary>
public sealed class TournamentTile(ScreenServices client) : Component
{
    public Text? NameTxt;
    public Text? StartDate;
    public Text? EndDate;
    public Text? EntryFee;
    public Text? WinPrize;
    public Text? PlayersStatus;
    public Text? Countdown;
    public Text? Standing;
    public Button? JoinButton;
    public Button? DetailsButton;

    private TournamentDetail? _shown;

    public void Display(TournamentDetail detail)
    {
        _shown = detail;
        if (Standing is not null) Standing.Content = TournamentTexts.Standing(client.Texts, detail.YourRank, detail.YourPoints ?? 0);
        if (NameTxt is not null) NameTxt.Content = detail.Name;
        if (StartDate is not null) StartDate.Content = TournamentTexts.Dates(client.Texts, detail.StartDate, detail.EndDate);
        if (PlayersStatus is not null) PlayersStatus.Content = TournamentTexts.Players(detail.PlayersJoined, detail.MaxPlayers);
        if (EntryFee is not null) EntryFee.Content = TournamentTexts.EntryFee(client.Texts, detail.EntryFee, client.Config.Edition);
        if (WinPrize is not null) WinPrize.Content = TournamentTexts.Prize(detail.PrizePool, client.Config.Edition);
    }

    /// <summary>Writes the count-down for <paramref name="now"/> (the list's own clock).</summary>
    public void Tick(DateTimeOffset now)
    {
        if (_shown is { } d && Countdown is not null) Countdown.Content = TournamentTexts.Countdown(client.Texts, d.StartDate, d.EndDate, d.Status, now);
    }

    /// <summary>The joined tournament's tile: the button turns pure green, reads "Joined" and ignores taps.</summary>
    public void MarkJoined()
    {
        if (JoinButton is null) return;
        JoinButton.Interactable = false;
        if (JoinButton.Get<Image>() is { } image)
        {
            image.Color = Color.FromFloats(0f, 1f, 0f, 1f);
            image.StateTint = Color.White;
        }
        if (JoinButton.GetInChildren<Text>(includeInactive: true) is { } label) LocalText.Bind(label, "tournament.joined_button");
    }
}
