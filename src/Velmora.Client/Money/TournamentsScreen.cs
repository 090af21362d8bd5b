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

    public static Tournaments Build(Node root, ScreenServices client)
    {
        var (sheet, body) = ClientStyle.Screen(root, Name, "Tournaments");
        ScreenTitle.Bind(sheet, "tournament.list_title");
        // Made last, with every part it drives; the controls call it once it exists.
        Tournaments t = null!;
        LanguageFollower.On(sheet, () => t.OnFilter(t.CurrentFilter));
        var filters = TournamentTexts.Filters;
        var buttons = new List<Button>();
        for (int i = 0; i < filters.Length; i++)
        {
            var f = filters[i];
            var b = ClientStyle.ButtonAt(body, "", new Vector2(310, 110), ButtonColors.Secondary, null, 20 + 175 + i * 335, 70, "Filter_" + f);
            LocalText.Bind(b, "tournament.filter." + f);
            b.OnClick.AddListener(() => t.OnFilter(f));
            buttons.Add(b);
        }
        // The highlight follows the filter the list shows, however it came to show it.
        Highlight(buttons, TournamentTexts.DefaultFilter);
        var list = Ui.ScrollList(body, new Vector2(ClientStyle.Width, 1530), 24, name: "TournamentList");
        list.Node.Anchor(0.5f, 0f, 0, 150 + 765);
        var parentContainer = list.Content;
        var templates = Ui.Box(sheet, "Templates", Vector2.One);
        var tournamentTemplate = Tile(templates, client);
        templates.SetVisible(false);
        t = new Tournaments(client)
        {
            OnFilterShown = f => Highlight(buttons, f),
            ParentContainer = parentContainer,
            TournamentTemplate = tournamentTemplate,
        };
        sheet.AddComponent(t);
        return t;
    }

    private static void Highlight(List<Button> buttons, string filter)
    {
        foreach (var b in buttons) ChoiceLook.Mark(b, b.Node.Name == "Filter_" + filter);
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
        var prize = ClientStyle.Tile(tile, "PrizeBox", new Vector2(420, 150), Theme.InputBackground, 40, 165);
        // The pool grows with the fees up to this amount (a guaranteed one pays it in full).
        LocalText.Bind(ClientStyle.LineAt(prize, "", 30, Theme.TextMuted, 16, 30), "tournament.pool_up_to");
        c.WinPrize = ClientStyle.LineAt(prize, "", 60, Theme.Gold, 60, 30, bold: true, name: "Prize", width: 370, height: 80);
        c.PlayersStatus = ClientStyle.LineAt(tile, "", Theme.BodySize, Theme.TextPrimary, 170, 500, bold: true, name: "Players", width: 440);
        LocalText.Bind(ClientStyle.LineAt(tile, "", 28, Theme.TextMuted, 228, 500, width: 440), "tournament.players");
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

