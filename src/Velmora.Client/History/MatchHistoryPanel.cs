/*
 * Shows the player's finished matches page by page, and one chosen match in a second popup. Build
 * creates both popups and the component, then Open or the page buttons call Load, whose REST
 * answer comes back to ShowPage. Clicking a row calls OpenMatch, whose answer comes back to
 * ShowMatch and fills in the record that the replay and the dice check work on. The page offset
 * and the loaded record are kept as fields between these steps. Watching a replay leaves the scene
 * through the shared hand-off, and Start reads that hand-off to bring the match back.
 */
using System.Numerics;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.History;

/// <summary>
/// The profile's "Match history": a paged list of the player's finished matches, newest first, and a match's screen
/// with its summary, "Watch replay" and "Check dice". A replay left comes back to the match's screen.
/// </summary>
public sealed class MatchHistoryPanel(ScreenServices client, ReplayHandOff handOff) : Component
{
    /// <summary>
    /// Tied to the layout: rows are 200 apart, so five of them fill the 1000-high Rows box made in
    /// Build. A larger page needs a taller box.
    /// </summary>
    public const int PageSize = 5;
    public const string ListName = "MatchHistoryPanel";
    public const string MatchName = "MatchDetailPanel";

    public Node ListPopup { get; init; } = null!;
    public Node Rows = null!;
    public Node MatchPopup { get; init; } = null!;
    public Node Summary { get; init; } = null!;
    public Text Status { get; init; } = null!;
    public Text PageText { get; init; } = null!;
    public Text MatchStatus { get; init; } = null!;
    public Text CheckLine { get; init; } = null!;
    public Button Previous { get; private set; } = null!;
    public Button Next { get; private set; } = null!;
    public Button Replay = null!;
    public Button Check { get; private set; } = null!;

    /// <summary>
    /// Set by Load before the answer arrives; ShowPage and both page buttons count from it.
    /// </summary>
    private int _offset;
    private long _total;
    /// <summary>
    /// Null from OpenMatch until its record arrives, and still null if that load fails. WatchReplay
    /// and CheckDice do nothing while it is null.
    /// </summary>
    private MatchRecordData? _match;

    /// <summary>The match on the match screen, once its record is loaded.</summary>
    public MatchRecordData? Match => _match;

    /// <summary>Rows of the page shown.</summary>
    public int RowCount => Rows.ChildCount;

    protected override void Start()
    {
        if (handOff.Source is { Returning: true } back)
        {
            // Cleared at once so that the same hand-off doesn't reopen the popups the next time a
            // panel starts.
            back.Returning = false;
            Open();
            // The record comes from the replay itself, so the match needs no second request; only
            // the list behind it is loaded again. ShowMatch fills the popup but doesn't show it,
            // hence the next line.
            ShowMatch(back.Replay.Record, "");
            MatchPopup.SetVisible(true);
        }
    }

    public void Open()
    {
        ListPopup.SetVisible(true);
        Load(0);
    }

    public void Load(int offset)
    {
        // Previous subtracts a whole page, so an offset of 3 would give -2; it is clamped to 0.
        _offset = Math.Max(0, offset);
        Status.Content = client.Texts[HistoryTexts.Loading];
        // Both stay off while the request runs, so a second click can't move the offset under it.
        // ShowPage sets them again from the page that arrives.
        Previous.Interactable = Next.Interactable = false;
        StartRoutine(client.Rest.MatchHistory(_offset, PageSize, ShowPage));
    }

    /// <summary>
    /// Kept so that a language change can redraw the list without a request; null after a failed
    /// load.
    /// </summary>
    private HistoryPage? _page;

    /// <summary>The page and the match shown made again in the language now chosen.</summary>
    public void LanguageChanged()
    {
        if (_page is { } page) ShowPage(page, "");
        if (_match is { } match) ShowMatch(match, "");
    }

    /// <summary>
    /// Receives the REST answer, with a null page meaning failure, and is also called with the held
    /// page when the language changes. It therefore clears the old rows first.
    /// </summary>
    private void ShowPage(HistoryPage? page, string error)
    {
        _page = page;
        Rows.DestroyChildren();
        if (page is null)
        {
            Status.Content = error.Length > 0 ? ServerTexts.Shown(client.Texts, error) : client.Texts["history.load_failed"];
            PageText.Content = "";
            return;
        }
        _total = page.Total;
        // The "no matches" text belongs to an empty history, so an empty page further on leaves
        // the line blank.
        Status.Content = page.Matches.Count == 0 && _offset == 0 ? client.Texts[HistoryTexts.NoMatches] : "";
        PageText.Content = HistoryTexts.Page(client.Texts, _offset, page.Matches.Count, page.Total);
        Previous.Interactable = _offset > 0;
        // With 12 matches and offset 10, the page holds 2: 10 + 2 is not below 12, so Next is off
        // while Previous is on.
        Next.Interactable = _offset + page.Matches.Count < _total;
        // One page needs no paging: two dead buttons read as something broken.
        bool paged = _offset > 0 || _total > page.Matches.Count;
        // With 5 matches at offset 0, 5 is not above 5 and both buttons hide. Any offset above 0
        // keeps them visible, so there is a way back.
        Previous.Node.SetVisible(paged);
        Next.Node.SetVisible(paged);
        for (int i = 0; i < page.Matches.Count; i++) Row(page.Matches[i], i);
    }

    private void Row(HistoryRowData m, int index)
    {
        var edition = client.Config.Edition;
        var texts = client.Texts;
        var row = ClientStyle.Card(Rows, "Match" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(900, 180));
        // Centres run from 95 to 895 for indexes 0 to 4; cards 180 high leave gaps of 20.
        row.Anchor(0.5f, 0f, 0, 95 + index * 200);
        ClientStyle.Line(row, HistoryTexts.When(texts, m.EndedAt), 30, Theme.TextMuted, 45, 30, name: "When", width: 420);
        ClientStyle.Line(row, HistoryTexts.Kind(texts, m.Kind, m.Stake, edition) + "  ·  " + HistoryTexts.Placing(texts, m.Placing, m.Status), 36,
            Theme.TextPrimary, 120, 30, bold: true, name: "Kind", width: 460);
        // At most three faces, 104 apart from 540, so that they end before the money column.
        for (int k = 0; k < m.Opponents.Count && k < 3; k++)
        {
            var face = ClientStyle.Avatar(row, "Opponent" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), 96, m.Opponents[k].ProfileImageIndex);
            face.Node.Parent!.Anchor(0f, 0.5f, 540 + k * 104, 0);
        }
        // A zero result shows the dash unless the match was staked, where a zero amount is a real
        // outcome and is written out.
        var money = Ui.Label(row, m.Money == 0 && m.Kind != "staked" ? HistoryTexts.NothingMoved : HistoryTexts.Money(m.Money, edition), 44, m.Money > 0 ? Theme.Green : m.Money < 0 ? Theme.Red : Theme.TextMuted,
            TextAnchor.MiddleRight, new Vector2(200, 70), bold: true, name: "Money");
        money.Node.Anchor(1f, 0.5f, -120, 0);
        var id = m.MatchId;
        row.AddComponent(new Button()).OnClick.AddListener(() => OpenMatch(id));
    }

    public void OpenMatch(string matchId)
    {
        // The previous match is dropped before the request, so its record can't be replayed or
        // checked under the new match's heading.
        _match = null;
        Summary.DestroyChildren();
        MatchStatus.Content = client.Texts[HistoryTexts.Loading];
        CheckLine.Content = "";
        Replay.Interactable = Check.Interactable = false;
        MatchPopup.SetVisible(true);
        StartRoutine(client.Rest.MatchRecord(matchId, ShowMatch));
    }

    /// <summary>
    /// Also called by Start and LanguageChanged with a record already in hand, so it clears the
    /// summary itself instead of relying on OpenMatch.
    /// </summary>
    private void ShowMatch(MatchRecordData? record, string error)
    {
        Summary.DestroyChildren();
        if (record is null)
        {
            MatchStatus.Content = error.Length > 0 ? ServerTexts.Shown(client.Texts, error) : client.Texts["history.match_failed"];
            return;
        }
        _match = record;
        var edition = client.Config.Edition;
        var texts = client.Texts;
        MatchStatus.Content = HistoryTexts.When(texts, record.EndedAt) + "  ·  " + HistoryTexts.Kind(texts, record.Kind, record.Stake, edition);
        for (int i = 0; i < record.Players.Count; i++)
        {
            var p = record.Players[i];
            // Each player takes 120: the first card is centred at 62 and the second at 182, and a
            // height of 112 leaves 8 between them.
            float top = 40 + i * 120;
            // Each player on a card of his own, the winner's edged in gold.
            var card = Ui.Panel(Summary, "Player" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(Summary.Size.X, 112),
                ClientStyle.CardLight, Theme.RadiusMedium, shadow: false, border: p.Placing == 1 ? Theme.Gold : null);
            card.Anchor(0.5f, 0f, 0, top + 22);
            var face = ClientStyle.Avatar(Summary, "Face" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 96, p.ProfileImageIndex);
            face.Node.Parent!.Anchor(0f, 0f, 70, top + 10);
            ClientStyle.Line(Summary, p.Bot ? texts.Format("history.bot", ("name", p.PlayerName)) : p.PlayerName, 36, Theme.TextPrimary, top, 140, bold: true, width: 400);
            ClientStyle.Line(Summary, HistoryTexts.Placing(texts, p.Placing, record.Status) + (p.Out.Length > 0 ? "  ·  " + texts.Format("history.out", ("reason", p.Out)) : ""), 28,
                Theme.TextMuted, top + 45, 140, width: 400);
            // A match that did not finish shows the refund instead of a win or loss.
            var moved = record.Status == "finished" ? HistoryTexts.Money(p.Money, edition) : texts.Format("history.refund", ("amount", Paise.OfRupees(p.Refund).Amount(edition)));
            ClientStyle.Line(Summary, moved, 36, p.Money > 0 ? Theme.Green : p.Money < 0 ? Theme.Red : Theme.TextMuted, top + 20, 600, bold: true, width: 240);
        }
        Replay.Interactable = record.Moves.Count > 0;
        // Without a revealed seed the check could only answer that there is none, so the button
        // stays off.
        Check.Interactable = record.DiceSeed.Length > 0;
    }

    public void WatchReplay()
    {
        if (_match is null) return;
        // A null replay means the record could not be turned into one; the reason goes to the line
        // the dice check also writes to.
        var replay = MatchReplay.Build(_match, out var fault);
        if (replay is null)
        {
            CheckLine.Content = fault?.In(client.Texts) ?? "";
            CheckLine.Color = Theme.Red;
            return;
        }
        // Must be set before the scene loads: the replay scene gets its match from this hand-off.
        handOff.Source = new ReplaySource(replay, client.Session.PlayerId ?? "");
        Game.Scenes.Load(ReplayScene.Name);
    }

    public void CheckDice()
    {
        if (_match is null) return;
        // Runs on the loaded record alone, without a request.
        var result = DiceRecheck.Check(_match);
        CheckLine.Content = DiceRecheck.Text(client.Texts, result);
        CheckLine.Color = result.Outcome == DiceRecheck.Outcome.Verified ? Theme.Green : Theme.Red;
    }

    public static MatchHistoryPanel Build(Node root, ScreenServices client, ReplayHandOff handOff)
    {
        var (list, listCard) = ClientStyle.Popup(root, ListName, HistoryTexts.MatchHistory, new Vector2(1000, 1400));
        ScreenTitle.Bind(listCard, HistoryTexts.MatchHistory);
        var rows = Ui.Box(listCard, "Rows", new Vector2(1000, 1000));
        // The offset places the box's centre: 160 plus half its height of 1000 puts its top at
        // 160. The summary box below is placed the same way.
        rows.Anchor(0.5f, 0f, 0, 160 + 500);
        var status = Ui.Label(listCard, "", 34, Theme.TextMuted, box: new Vector2(900, 70), name: "Status");
        status.Node.Anchor(0.5f, 0f, 0, 200);
        var pageText = Ui.Label(listCard, "", 30, Theme.TextMuted, box: new Vector2(400, 60), name: "PageText");
        pageText.Node.Anchor(0.5f, 1f, 0, -100);
        var (match, matchCard) = ClientStyle.Popup(root, MatchName, "Match", new Vector2(1000, 1200));
        ScreenTitle.Bind(matchCard, "history.match");
        var matchStatus = Ui.Label(matchCard, "", 32, Theme.TextMuted, box: new Vector2(900, 60), name: "MatchStatus");
        matchStatus.Node.Anchor(0.5f, 0f, 0, 170);
        var summary = Ui.Box(matchCard, "Summary", new Vector2(900, 500));
        summary.Anchor(0.5f, 0f, 0, 220 + 250);
        var checkLine = Ui.Label(matchCard, "", 34, Theme.Green, box: new Vector2(900, 110), name: "DiceCheckLine");
        checkLine.Wrap = true;
        checkLine.Node.Anchor(0.5f, 1f, 0, -260);
        var panel = root.AddComponent(new MatchHistoryPanel(client, handOff)
        {
            ListPopup = list, Rows = rows, Status = status, PageText = pageText, MatchPopup = match, Summary = summary,
            MatchStatus = matchStatus, CheckLine = checkLine,
        });
        LanguageFollower.On(list, panel.LanguageChanged);
        // The page and action buttons are made after the panel because their handlers call it.
        // They must exist before Load or OpenMatch runs, since both switch them off. The offset is
        // read at the click, not here.
        panel.Previous = LocalText.Bind(ClientStyle.Button(listCard, "", new Vector2(240, 96), ButtonColors.Secondary,
            () => panel.Load(panel._offset - PageSize), "PreviousPage"), HistoryTexts.Previous);
        panel.Previous.Node.Anchor(0f, 1f, 170, -100);
        panel.Next = LocalText.Bind(ClientStyle.Button(listCard, "", new Vector2(240, 96), ButtonColors.Secondary,
            () => panel.Load(panel._offset + PageSize), "NextPage"), HistoryTexts.Next);
        panel.Next.Node.Anchor(1f, 1f, -170, -100);
        panel.Replay = LocalText.Bind(ClientStyle.Button(matchCard, "", new Vector2(420, 120), ButtonColors.Primary, panel.WatchReplay, "WatchReplay"), HistoryTexts.WatchReplay);
        panel.Replay.Node.Anchor(0.5f, 1f, -225, -110);
        panel.Check = LocalText.Bind(ClientStyle.Button(matchCard, "", new Vector2(420, 120), ButtonColors.Success, panel.CheckDice, "CheckDice"), HistoryTexts.CheckDice);
        panel.Check.Node.Anchor(0.5f, 1f, 225, -110);
        return panel;
    }
}
