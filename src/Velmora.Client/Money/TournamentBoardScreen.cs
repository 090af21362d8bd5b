/*
 * Lays out one tournament's screen from the top down and ties it to the component that drives it.
 * Build makes the sheet and its parts, with RulesAndPrizes, TimeBar and Row supplying the grouped
 * ones, and leaves the changing texts empty. It then hands those parts to a single
 * TournamentBoard, attaches that to the sheet and returns it. Fixed headings are bound to
 * catalogue keys here, so the board gets no reference to them.
 */
using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>Builds one tournament's screen: the header, rules, prize table, leaderboard with the own row pinned, and Play match.</summary>
public static class TournamentBoardScreen
{
    public const string Name = "TournamentBoardPanel";

    public static TournamentBoard Build(Node root, ScreenServices client)
    {
        var (sheet, body) = ClientStyle.Screen(root, Name, "Tournament");
        ScreenTitle.Bind(sheet, "tournament.board_title");
        // Made last, with every part it drives; the controls call it once it exists.
        TournamentBoard b = null!;
        var head = ClientStyle.CardAt(body, "Header", 0, new Vector2(ClientStyle.Width, 300));
        var nameTxt = ClientStyle.LineAt(head, "", Theme.HeadingSize, Theme.TextPrimary, 24, 40, bold: true, name: "Name", width: 560);
        var countdown = ClientStyle.LineAt(head, "", Theme.SmallSize, Theme.Gold, 34, 600, bold: true, name: "Countdown", width: 360, align: TextAnchor.MiddleRight);
        var pool = ClientStyle.LineAt(head, "", Theme.SmallSize, Theme.TextMuted, 110, 40, name: "Pool", width: 920);
        // Covers 170 to 280 in the header, the same ground as the time bar (182 to 202) and the
        // dates (from 222), so the result must not show together with those two.
        var result = ClientStyle.LineAt(head, "", Theme.BodySize, Theme.Gold, 170, 40, bold: true, name: "Result", width: 920, height: 110);
        result.Wrap = true;
        // While it is played, the place of the result shows how far its time has run, between its dates.
        var (timeBar, timeFill) = TimeBar(head);
        var dates = ClientStyle.LineAt(head, "", Theme.SmallSize, Theme.TextMuted, 222, 40, name: "Dates", width: 920);

        var (rulesPart, prizesPart) = RulesAndPrizes(body);

        LocalText.Bind(ClientStyle.LineAt(body, "", Theme.BodySize, Theme.Gold, 710, 40, bold: true, width: 600), "tournament.leaderboard");
        var list = Ui.ScrollList(body, new Vector2(ClientStyle.Width, 600), 12, name: "Leaderboard");
        // The offset places the list's middle: 780 is its top and 300 half its height, so it ends
        // at 1380, 20 above the own row. Change the height and this half together.
        list.Node.Anchor(0.5f, 0f, 0, 780 + 300);
        var rows = list.Content;
        // A child of the body and not of the list's content, so scrolling the leaderboard leaves
        // it in place.
        var own = ClientStyle.CardAt(body, "OwnRow", 1400, new Vector2(ClientStyle.Width, 100), Theme.InputBackground, Theme.Gold);
        var ownRow = ClientStyle.LineAt(own, "", Theme.SmallSize, Theme.Gold, 26, 40, bold: true, name: "OwnStanding", width: 920);
        var playButton = ClientStyle.Button(body, "", new Vector2(760, 124), ButtonColors.Success, () => { }, "PlayMatch");
        playButton.Node.Anchor(0.5f, 0f, 0, 1580);

        var templates = Ui.Box(sheet, "Templates", Vector2.One);
        var rowTemplate = Row(templates);
        // Hiding the holder keeps the pattern row off screen without touching the row's own
        // visibility.
        templates.SetVisible(false);
        b = new TournamentBoard(client)
        {
            NameTxt = nameTxt,
            Countdown = countdown,
            Pool = pool,
            Result = result,
            TimeBar = timeBar,
            TimeFill = timeFill,
            Dates = dates,
            Rules = rulesPart,
            Prizes = prizesPart,
            Rows = rows,
            OwnRow = ownRow,
            PlayButton = playButton,
            RowTemplate = rowTemplate,
        };
        sheet.AddComponent(b);
        // The method reference takes its target from b at this moment, unlike a lambda that reads
        // b when it runs, so this must stay after b is assigned.
        LanguageFollower.On(sheet, b.LanguageChanged);
        return b;
    }

    /// <summary>The bar that shows how far a running tournament's time has gone.</summary>
    private static (Node Track, Node Fill) TimeBar(Node head)
    {
        var track = ClientStyle.Tile(head, "TimeBar", new Vector2(920, 20), Theme.InputBackground, 40, 182);
        var fill = Ui.Box(track, "Fill", track.Size);
        fill.AddComponent(new Image { Sprite = Painter.Of(fill).RoundedRect(Theme.RadiusSmall), Type = ImageType.Sliced, Color = Theme.Gold, RaycastTarget = false });
        // With the pivot on the left edge and the position at minus half the track (-460 for 920),
        // a change of width moves only the right end: a width of 460 fills the left half.
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.Position = new Vector2(-track.Size.X / 2, 0);
        return (track, fill);
    }

    /// <summary>The tournament's rules and its prize table, each on a card.</summary>
    private static (Text Rules, Text Prizes) RulesAndPrizes(Node body)
    {
        var rules = ClientStyle.CardAt(body, "Rules", 320, new Vector2(ClientStyle.Width, 200));
        LocalText.Bind(ClientStyle.LineAt(rules, "", Theme.SmallSize, Theme.Gold, 16, 40, bold: true), "tournament.rules_title");
        // Starts at 60 and is 130 high, ending at 190 inside the 200 card; longer rules need a
        // taller card, and everything below moved down.
        var rulesPart = ClientStyle.LineAt(rules, "", 30, Theme.TextPrimary, 60, 40, name: "RulesText", width: 920, height: 130, align: TextAnchor.UpperLeft);
        rulesPart.Wrap = true;

        var prizes = ClientStyle.CardAt(body, "Prizes", 540, new Vector2(ClientStyle.Width, 150));
        LocalText.Bind(ClientStyle.LineAt(prizes, "", Theme.SmallSize, Theme.Gold, 16, 40, bold: true), "tournament.prizes_title");
        var prizesPart = ClientStyle.LineAt(prizes, "", 30, Theme.TextPrimary, 60, 40, name: "PrizeTable", width: 920, height: 80, align: TextAnchor.UpperLeft);
        prizesPart.Wrap = true;
        return (rulesPart, prizesPart);
    }

    /// <summary>
    /// Pattern for one leaderboard line. Its columns run 30-140, 150-620, 630-790 and 800-970, so
    /// widening one means shifting the next. Only the row node is returned, so check for lookups by
    /// cell name before renaming a cell.
    /// </summary>
    private static Node Row(Node parent)
    {
        var row = Ui.Panel(parent, "LeaderboardRow", new Vector2(ClientStyle.Width, 84), ClientStyle.CardColor, Theme.RadiusSmall, shadow: false);
        ClientStyle.LineAt(row, "", Theme.SmallSize, Theme.Gold, 14, 30, bold: true, name: "Rank", width: 110);
        ClientStyle.LineAt(row, "", Theme.SmallSize, Theme.TextPrimary, 14, 150, name: "Player", width: 470);
        ClientStyle.LineAt(row, "", Theme.SmallSize, Theme.TextPrimary, 14, 630, name: "Points", width: 160);
        ClientStyle.LineAt(row, "", Theme.SmallSize, Theme.Gold, 14, 800, bold: true, name: "Prize", width: 170, align: TextAnchor.MiddleRight);
        return row;
    }
}
