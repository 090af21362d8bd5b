using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>Builds the tournaments screen: one filter button per status and the list of tiles.</summary>
public static class TournamentsScreen
{
    public const string Name = "TournamentsPanel";

    public const float StepsHeight = 350f;

    public static Tournaments Build(Node root, ScreenServices client)
    {
        var (sheet, body) = ClientStyle.Screen(root, Name, "Tournaments");
        ScreenTitle.Bind(sheet, "tournament.list_title");
        // Made last, with every part it drives; the controls call it once it exists.
        Tournaments t = null!;
        LanguageFollower.On(sheet, () => t.OnFilter(t.CurrentFilter));
        var filters = TournamentTexts.Filters;
        // A segmented control: it switches the list and does not look like the tiles' Join and Details.
        var tabs = Segmented.Build(body, "Filters", new Vector2(ClientStyle.Width, 100),
            filters.Select(f => new Segment("Filter_" + f, "tournament.filter." + f)).ToList(), i => t.OnFilter(filters[i]));
        tabs.Track.Anchor(0.5f, 0f, 0, 70);
        // The highlight follows the filter the list shows, however it came to show it.
        tabs.Mark(filters.IndexOf(TournamentTexts.DefaultFilter));
        // The list scrolls above how a tournament works, which a short list would otherwise leave as empty room.
        const float listHeight = 1530 - StepsHeight - 30;
        var list = Ui.ScrollList(body, new Vector2(ClientStyle.Width, listHeight), 24, name: "TournamentList");
        list.Node.Anchor(0.5f, 0f, 0, 150 + listHeight / 2);
        var steps = HowItWorks.Build(body, "HowItWorksSteps", new Vector2(ClientStyle.Width, StepsHeight), "look.how",
            new HowItWorksStep(p => p.Trophy(56, Color.White), Theme.GreenDark, "look.tourney.join", "look.tourney.join_body"),
            new HowItWorksStep(p => p.DieFace(56, 6), Theme.BlueDark, "look.tourney.play", "look.tourney.play_body"),
            new HowItWorksStep(p => p.Coin(56), Theme.PurpleDark, "look.tourney.win", "look.tourney.win_body"));
        steps.Anchor(0.5f, 0f, 0, 150 + 1530 - StepsHeight / 2);
        var parentContainer = list.Content;
        var templates = Ui.Box(sheet, "Templates", Vector2.One);
        var tournamentTemplate = Tile(templates, client);
        templates.SetVisible(false);
        t = new Tournaments(client)
        {
            OnFilterShown = f => tabs.Mark(filters.IndexOf(f)),
            ParentContainer = parentContainer,
            TournamentTemplate = tournamentTemplate,
        };
        sheet.AddComponent(t);
        return t;
    }

    private static Node Tile(Node parent, ScreenServices client)
    {
        var tile = Ui.Panel(parent, "TournamentTile", new Vector2(ClientStyle.Width, 490), ClientStyle.CardColor, Theme.RadiusMedium, border: Theme.PanelBorder);
        var c = new TournamentTile(client);
        Ui.Icon(tile, Painter.Of(tile).Star(84, color: Theme.Gold), 84).Node.Anchor(0f, 0f, 80, 70);
        c.NameTxt = ClientStyle.LineAt(tile, "", Theme.HeadingSize, Theme.TextPrimary, 36, 140, bold: true, name: "Name", width: 500);
        c.Countdown = ClientStyle.LineAt(tile, "", Theme.SmallSize, Theme.Gold, 44, 650, bold: true, name: "Countdown", width: 310, align: TextAnchor.MiddleRight);
        c.StartDate = ClientStyle.LineAt(tile, "", Theme.SmallSize, Theme.TextMuted, 110, 140, name: "Dates", width: 820);
        c.EndDate = ClientStyle.LineAt(tile, "", Theme.SmallSize, Theme.TextMuted, 110, 700, name: "EndDate", width: 10);
        c.EndDate.Node.SetVisible(false);
        var prize = ClientStyle.Tile(tile, "PrizeBox", new Vector2(400, 150), Theme.InputBackground, 40, 165);
        // The pool grows with the fees up to this amount (a guaranteed one pays it in full).
        LocalText.Bind(ClientStyle.LineAt(prize, "", 30, Theme.TextMuted, 16, 30), "tournament.pool_up_to");
        c.WinPrize = ClientStyle.LineAt(prize, "", 60, Theme.Gold, 60, 30, bold: true, name: "Prize", width: 350, height: 80);
        // The count on a dark plate of its own, like the pool beside it: the maximum's green reads only on a dark ground.
        var players = ClientStyle.Tile(tile, "PlayersBox", new Vector2(150, 150), Theme.InputBackground, 456, 165);
        c.PlayersStatus = ClientStyle.LineAt(players, "", 44, Theme.TextPrimary, 20, 12, bold: true, name: "Players", width: 126, height: 72);
        c.PlayersStatus.ResizeTextForBestFit = true;
        c.PlayersStatus.ResizeTextMinSize = 28;
        LocalText.Bind(ClientStyle.LineAt(players, "", 28, Theme.TextMuted, 94, 12, width: 126), "tournament.players");
        c.EntryFee = ClientStyle.LineAt(tile, "", Theme.BodySize, Theme.TextPrimary, 328, 40, bold: true, name: "EntryFee", width: 420);
        c.JoinButton = ClientStyle.ButtonAt(tile, "", new Vector2(340, 100), ButtonColors.Primary, null, 1000 - 40 - 170, 315, "JoinButton");
        c.Standing = ClientStyle.LineAt(tile, "", Theme.BodySize, Theme.Gold, 405, 40, bold: true, name: "Standing", width: 560);
        c.DetailsButton = ClientStyle.ButtonAt(tile, "", new Vector2(340, 80), ButtonColors.Secondary, null, 1000 - 40 - 170, 420, "DetailsButton");
        LocalText.Bind(c.JoinButton, "tournament.join");
        LocalText.Bind(c.DetailsButton, "tournament.details");
        tile.AddComponent(c);
        return tile;
    }
}

