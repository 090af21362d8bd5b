using System.Globalization;
using System.Numerics;
using Velmora.Client.Backend;
using Velmora.Client.Offline;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Online;

/// <summary>What the dice check screen needs of a match: the commitment sent before it and the seeds revealed after.</summary>
public sealed record DiceProof(string Commitment, string? ServerSeed, IReadOnlyList<string>? ClientSeeds, int DiceSeen);

/// <summary>One player on the result's placings.</summary>
public readonly record struct PlacedPlayer(string Name, int ProfileIndex, int PawnsHome, bool IsLocal, bool Removed);

/// <summary>
/// The result of an online match, over the board: win art or a gentler loss art, the title, the prize won or the
/// stake lost, the placings with avatars, the dice check, then "Play again" (or the next match of a tournament) and
/// "Lobby". Other parts of the client add lines of their own under the placings (<see cref="AddLine"/>) and take
/// over the dice button (<see cref="OnDiceTapped"/>) or the play-again button (<see cref="OfferNext"/>). Once shown
/// it stays until the player leaves.
/// </summary>
/// <param name="texts">the catalogues the result is worded from.</param>
/// <param name="parts">the edition the amounts are worded in and, for a tournament, the session and REST client asked for the new rank; null for a board on its own.</param>
public sealed class ResultPanel(MatchSceneParts? parts, TextCatalogues texts) : Component
{
    public Text Title { get; init; } = null!;
    public Text Amount { get; init; } = null!;
    /// <summary>The dice check's words, on the button that opens it; the reason when the player was put out.</summary>
    public Text DiceLine { get; init; } = null!;
    public Button DiceButton { get; init; } = null!;
    /// <summary>The tick (or the cross) before the dice check's words.</summary>
    public Image DiceMark { get; init; } = null!;
    public Text Reason { get; init; } = null!;
    /// <summary>"Lobby": leaves the match for the lobby.</summary>
    public Button Back { get; init; } = null!;
    public Button PlayAgain { get; init; } = null!;
    public Node WinArt { get; init; } = null!;
    public Node LossArt { get; init; } = null!;
    public Image LossAvatar { get; init; } = null!;
    public Node Placings { get; init; } = null!;
    /// <summary>Where added lines go, one under the other.</summary>
    public Node Lines { get; init; } = null!;
    public Node ProofSheet { get; init; } = null!;
    /// <summary>Everything above the two actions, moved down as one when the result is short.</summary>
    public Node Content { get; init; } = null!;
    public Text ProofText { get; init; } = null!;

    /// <summary>Opens the full dice check of the match (the scene gives one); while unset, the button shows the commitment
    /// and the seeds here.</summary>
    public Action? OnDiceTapped;

    /// <summary>What "Next tournament match" does, given the tournament's detail that says matches are left (the match
    /// scene gives one); while unset, or when it gives none, a tournament's result offers only "Lobby".</summary>
    public Func<Backend.TournamentView, Action?>? NextTournament;

    public bool IsShown => Node.ActiveSelf;
    public bool ShowsWin { get; private set; }
    public DiceProof? Proof { get; private set; }
    public IReadOnlyList<PlacedPlayer> ShownPlacings => _placed;

    public const float LineHeight = 52f;
    public const int MaxPlacings = 4;

    private Sprite? _tick, _cross;
    private Action? _next;
    private Action? _playAgain;
    private readonly List<PlacedPlayer> _placed = new(MaxPlacings);

    public void Show(bool won, decimal rupees, DiceCheck.Result check, bool friendly = false, DiceProof? proof = null,
        IReadOnlyList<PlacedPlayer>? placings = null)
    {
        ShowsWin = won;
        Proof = proof;
        Title.Content = texts[won ? MatchTexts.YouWin : MatchTexts.YouLose];
        Title.Color = won ? Theme.Gold : Theme.TextPrimary;
        Amount.Content = won ? MatchTexts.Won(texts, rupees, MatchSceneParts.EditionOf(parts), friendly) : MatchTexts.Lost(texts, rupees, MatchSceneParts.EditionOf(parts), friendly);
        Amount.Color = won && rupees > 0 ? Theme.Gold : Theme.TextMuted;
        DiceLine.Content = MatchTexts.Dice(texts, check);
        bool verified = check.Outcome == DiceCheck.Outcome.Verified;
        DiceMark.Sprite = verified ? _tick : _cross;
        DiceMark.Color = verified ? Theme.Green : Theme.Red;
        DiceButton.Node.SetVisible(true);
        Reason.Node.SetVisible(false);
        ShowArt(won);
        ShowPlacings(placings);
        Relayout();
        Node.SetVisible(true);
    }

    /// <summary>
    /// A tournament match's result: the points it earned in place of money, then the new rank once the tournament's
    /// detail says it (asked for here, so it counts this match), and "Next tournament match" when it says matches are left.
    /// </summary>
    public void ShowTournament(bool won, int points, DiceCheck.Result check, DiceProof? proof = null, IReadOnlyList<PlacedPlayer>? placings = null)
    {
        Show(won, 0, check, friendly: true, proof, placings);
        Amount.Content = Money.TournamentTexts.MatchPoints(texts, points, null);
        Amount.Color = points > 0 ? Theme.Gold : Theme.TextMuted;
        var id = parts?.Session?.TournamentId ?? "";
        if (id.Length > 0 && parts?.Rest is { } apis)
        {
            StartRoutine(apis.GetTournament(id, view =>
            {
                Amount.Content = Money.TournamentTexts.MatchPoints(texts, points, view.Rank);
                if (view._id == id && view is { Status: "ongoing", Rank: not null, MatchCap: > 0 })
                    AddLine(TournamentLine, MatchesLeft(view), Theme.TextMuted);
                if (view._id == id && Money.TournamentBoard.CanPlay(view) && NextTournament?.Invoke(view) is { } next)
                {
                    OfferNext(texts[MatchTexts.NextTournamentMatch], next);
                    // The button's words follow the player's language from here on.
                    LocalText.Bind(PlayAgain, MatchTexts.NextTournamentMatch);
                }
            }));
        }
    }

    /// <summary>The added line that says how many of his tournament's matches the player has left.</summary>
    public const string TournamentLine = "TournamentMatches";

    private string MatchesLeft(Backend.TournamentView view)
    {
        int left = Math.Max(0, view.MatchCap - view.MatchesPlayed);
        return left > 0
            ? texts.Format("look.result.matches_left", ("left", left), ("cap", view.MatchCap))
            : texts.Format("look.result.matches_done", ("cap", view.MatchCap));
    }

    /// <summary>The local player was put out (missed turns, a lost connection): the match is lost
    /// for them whoever wins it, and the server sends them nothing more of it.</summary>
    public void ShowOut(decimal stake, string reason, bool matchOver = false, bool friendly = false)
    {
        ShowsWin = false;
        Title.Content = texts[MatchTexts.YouAreOut];
        Title.Color = Theme.TextPrimary;
        Amount.Content = MatchTexts.Lost(texts, stake, MatchSceneParts.EditionOf(parts), friendly);
        Amount.Color = Theme.TextMuted;
        DiceLine.Content = MatchTexts.OutReason(texts, reason, matchOver);
        Reason.Content = DiceLine.Content;
        Reason.Node.SetVisible(true);
        DiceButton.Node.SetVisible(false);
        ShowArt(false);
        ShowPlacings(null);
        Relayout();
        Node.SetVisible(true);
    }

    /// <summary>The avatar of the loss art: the local player's own.</summary>
    public void SetOwnAvatar(int profileIndex) => LossAvatar.Sprite = Avatars.Get(profileIndex);

    /// <summary>Puts <paramref name="label"/> (say "Next tournament match") and its action on the play-again button.</summary>
    public void OfferNext(string label, Action next)
    {
        _next = next;
        SetLabel(PlayAgain, label);
        ShowPlayAgain(true);
    }

    /// <summary>What "Play again" does (the same table once more); without it, and without <see cref="OfferNext"/>, the button is hidden.</summary>
    public void OfferPlayAgain(Action? again)
    {
        _playAgain = again;
        if (_next is null) ShowPlayAgain(again is not null);
    }

    /// <summary>Two actions side by side; "Lobby" alone stands in the middle.</summary>
    private void ShowPlayAgain(bool shown)
    {
        PlayAgain.Node.SetVisible(shown);
        Back.Node.Position = Back.Node.Position with { X = shown ? LobbyBesideX : 0 };
    }

    private const float PlayAgainX = -235f, LobbyBesideX = 285f;

    /// <summary>A line of its own under the placings (a tournament's standing, a history note); <paramref name="name"/> names
    /// its node so that a second call with the same name rewrites it.</summary>
    public Text AddLine(string name, string text, Color? colour = null)
    {
        var node = Lines.Find(name);
        Text label;
        if (node?.Get<Text>() is { } existing) label = existing;
        else
        {
            label = Ui.Label(Lines, "", 34, Theme.TextPrimary, box: new Vector2(900, LineHeight), name: name);
            label.Node.Position = new Vector2(0, -Lines.Size.Y / 2 + LineHeight / 2 + LineHeight * (Lines.ChildCount - 1));
        }
        label.Content = text;
        label.Color = colour ?? Theme.TextPrimary;
        Relayout();
        return label;
    }

    protected override void OnDisable()
    {
        // The title reads the win's words again whenever the panel is hidden.
        if (Title is not null) Title.Content = texts[MatchTexts.YouWin];
    }

    // Placings, added lines and the dice check stand one under the other below the amount, whatever their number;
    // the two actions keep the bottom of the screen.
    private void Relayout()
    {
        float y = Reason.Node.ActiveSelf ? Reason.Node.Position.Y + 90 : -100;
        if (_placed.Count > 0)
        {
            Placings.Position = new Vector2(0, y + Placings.Size.Y / 2);
            y += 104 * _placed.Count + 10;
        }
        if (Lines.ChildCount > 0)
        {
            Lines.Position = new Vector2(0, y + Lines.Size.Y / 2);
            y += LineHeight * Lines.ChildCount + 16;
        }
        DiceButton.Node.Position = new Vector2(0, y + 60);
        // What the stack leaves free above the actions is shared above and below it, so that a short result does not
        // leave a hole over the buttons.
        float bottom = DiceButton.Node.ActiveSelf ? y + 60 + DiceButton.Node.Size.Y / 2 : y;
        float free = PlayAgain.Node.Parent!.LocalRect.Bottom - ActionsFromBottom - ActionHeight / 2 - 40 - bottom;
        Content.Position = new Vector2(0, Math.Clamp(free / 2, 0, MaxShift));
    }

    private const float ActionsFromBottom = 170f, ActionHeight = 130f, MaxShift = 160f;

    private void ShowArt(bool won)
    {
        WinArt.SetVisible(won);
        LossArt.SetVisible(!won);
    }

    private void ShowPlacings(IReadOnlyList<PlacedPlayer>? placings)
    {
        _placed.Clear();
        if (placings is not null) _placed.AddRange(placings.Take(MaxPlacings));
        Placings.SetVisible(_placed.Count > 0);
        for (int i = 0; i < Placings.ChildCount; i++)
        {
            var row = Placings.GetChild(i);
            bool used = i < _placed.Count;
            row.SetVisible(used);
            if (!used) continue;
            var p = _placed[i];
            if (row.Find("Avatar")?.Get<Image>() is { } avatar) avatar.Sprite = Avatars.Get(p.ProfileIndex);
            if (row.Find("Name")?.Get<Text>() is { } name)
            {
                name.Content = p.IsLocal ? MatchTexts.OwnName(texts, p.Name) : p.Name;
                name.Color = p.IsLocal ? Theme.Gold : Theme.TextPrimary;
            }
            if (row.Find("Detail")?.Get<Text>() is { } detail)
                detail.Content = MatchTexts.Home(texts, p.Removed, p.PawnsHome);
            if (row.Get<Image>() is { } back) back.Color = i == 0 ? SeatCard.LitFill : SeatCard.Idle;
        }
    }

    private void DiceTapped()
    {
        if (OnDiceTapped is { } open)
        {
            open();
            return;
        }
        if (Proof is null) return;
        ProofText.Content = MatchTexts.ProofText(texts, Proof);
        ProofSheet.SetVisible(true);
    }

    private void NextTapped()
    {
        if (_next is { } next) next();
        else _playAgain?.Invoke();
    }

    private static void SetLabel(Button button, string label)
    {
        if (button.Node.GetInChildren<Text>(includeInactive: true) is { } text) text.Content = label;
    }

    public static ResultPanel Build(Node root, Action onBack, TextCatalogues texts, MatchSceneParts? parts = null)
    {
        var art = OfflineArt.Shared;
        var node = root.CreateChild("ResultPanel");
        node.Size = root.Size;
        node.Position = root.Size / 2;
        Ui.Overlay(node, new Color(0x0E, 0x07, 0x22, 0xFF));
        var centre = Ui.Box(node, "Content", new Vector2(1080, 1920));

        var (win, loss, lossAvatar) = WinAndLossArt(centre, art);

        var title = Ui.Label(centre, texts[MatchTexts.YouWin], 104, Theme.Gold, box: new Vector2(1000, 130), bold: true, name: "Title");
        title.Node.Position = new Vector2(0, -250);
        var amount = Ui.Label(centre, "", 46, Theme.TextPrimary, box: new Vector2(1000, 70), name: "Amount");
        amount.Node.Position = new Vector2(0, -150);
        amount.ResizeTextForBestFit = true;
        amount.ResizeTextMinSize = 30;
        var reason = Ui.Label(centre, "", 34, Theme.TextMuted, box: new Vector2(940, 110), name: "Reason");
        reason.Node.Position = new Vector2(0, -60);
        reason.Node.SetVisible(false);

        var placings = Ui.Box(centre, "Placings", new Vector2(940, MaxPlacings * 104));
        placings.Position = new Vector2(0, -80 + MaxPlacings * 104 / 2f);
        for (int i = 0; i < MaxPlacings; i++) BuildPlacingRow(placings, i);
        placings.SetVisible(false);

        var lines = Ui.Box(centre, "Lines", new Vector2(940, LineHeight * 3));
        lines.Position = new Vector2(0, 420 + LineHeight * 1.5f);

        ResultPanel? owner = null;
        var dice = Ui.Button(centre, texts[MatchTexts.DiceVerified], new Vector2(600, 96), ButtonColors.Secondary, () => owner?.DiceTapped(), "DiceCheck");
        dice.Node.Position = new Vector2(0, 640);
        var diceText = dice.Node.GetInChildren<Text>()!;
        ClientStyle.FontSize(dice, 36);
        diceText.Node.Size = new Vector2(440, diceText.Node.Size.Y);
        diceText.Node.Position += new Vector2(30, 0);
        var mark = Ui.Icon(dice.Node, Painter.Of(dice.Node).Check(44, Color.White), 44, Theme.Green, "Mark");
        mark.Node.Position = new Vector2(-230, -Theme.ButtonLip / 2);
        mark.RaycastTarget = false;

        // The actions keep the bottom of the screen whatever the content above them.
        float actionsY = node.LocalRect.Bottom - ActionsFromBottom;
        var again = LocalText.Bind(Ui.Button(node, "", new Vector2(500, ActionHeight), ButtonColors.Primary, () => owner?.NextTapped(), "PlayAgain"), MatchTexts.PlayAgain);
        again.Node.Position = new Vector2(PlayAgainX, actionsY);
        var back = LocalText.Bind(Ui.Button(node, "", new Vector2(400, ActionHeight), ButtonColors.Secondary, onBack, "Lobby"), MatchTexts.Lobby);
        back.Node.Position = new Vector2(0, actionsY);
        again.Node.SetVisible(false);

        var (proof, proofText) = DiceProofSheet(node);

        node.SetVisible(false);
        owner = node.AddComponent(new ResultPanel(parts, texts)
        {
            Title = title, Amount = amount, DiceLine = diceText, DiceButton = dice, DiceMark = mark,
            _tick = mark.Sprite, _cross = Painter.Of(dice.Node).Cross(44, Color.White), Reason = reason, Back = back, PlayAgain = again,
            Content = centre, WinArt = win, LossArt = loss, LossAvatar = lossAvatar, Placings = placings, Lines = lines, ProofSheet = proof, ProofText = proofText,
        });
        return owner;
    }

    /// <summary>The trophy in its rays for a win; for a loss the winner's avatar in a ring over a glow.</summary>
    private static (Node Win, Node Loss, Image LossAvatar) WinAndLossArt(Node centre, OfflineArt art)
    {
        var win = Ui.Box(centre, "WinArt", new Vector2(700, 700));
        win.Position = new Vector2(0, -560);
        var rays = win.CreateChild("Rays");
        rays.Size = new Vector2(720, 720);
        rays.AddComponent(new Image { Sprite = art.TitleRays, RaycastTarget = false });
        Ui.Icon(win, art.Trophy, 300, name: "Trophy");

        var loss = Ui.Box(centre, "LossArt", new Vector2(500, 500));
        loss.Position = new Vector2(0, -560);
        var glow = loss.CreateChild("Glow");
        glow.Size = new Vector2(460, 460);
        glow.AddComponent(new Image { Sprite = Painter.Of(glow).Glow(460, Theme.Purple), Color = new Color(0xFF, 0xFF, 0xFF, 0x90), RaycastTarget = false });
        var ring = loss.CreateChild("Ring");
        ring.Size = new Vector2(250, 250);
        ring.AddComponent(new Image { Sprite = Painter.Of(ring).Ring(250, 12, Color.White), Color = Theme.PanelBorder, RaycastTarget = false });
        var lossAvatar = Ui.Icon(loss, Avatars.Unknown, 220, name: "Avatar");
        lossAvatar.PreserveAspect = true;
        return (win, loss, lossAvatar);
    }

    /// <summary>The sheet that shows the dice check's figures.</summary>
    private static (Node Sheet, Text Text) DiceProofSheet(Node node)
    {
        var proof = Ui.Panel(node, "DiceProof", new Vector2(980, 900), Theme.Panel, border: Theme.PanelBorder);
        LocalText.Bind(Ui.Label(proof, "", Theme.HeadingSize, Theme.Gold, box: new Vector2(900, 80), bold: true), MatchTexts.DiceCheckTitle).Node.Position = new Vector2(0, -370);
        var proofText = Ui.Label(proof, "", 28, Theme.TextPrimary, TextAnchor.UpperLeft, new Vector2(900, 600), name: "Text");
        proofText.Node.Position = new Vector2(0, -20);
        proofText.Wrap = true;
        LocalText.Bind(Ui.Button(proof, "", new Vector2(360, 110), ButtonColors.Secondary, () => proof.SetVisible(false), "CloseProof"), "match.close").Node.Position = new Vector2(0, 360);
        proof.SetVisible(false);
        return (proof, proofText);
    }

    private static void BuildPlacingRow(Node parent, int index)
    {
        var row = parent.CreateChild("Place" + (index + 1).ToString(CultureInfo.InvariantCulture));
        row.Size = new Vector2(940, 92);
        row.Position = new Vector2(0, -parent.Size.Y / 2 + 52 + 104 * index);
        row.AddComponent(new Image { Sprite = Painter.Of(row).RoundedRect(30), Type = ImageType.Sliced, Color = SeatCard.Idle, RaycastTarget = false });
        var place = Ui.Label(row, "", 34, index == 0 ? Theme.Gold : Theme.TextMuted, box: new Vector2(100, 80), bold: true, name: "Place");
        LocalText.Bind(place, "match.place." + (index + 1).ToString(CultureInfo.InvariantCulture));
        place.Node.Position = new Vector2(-400, 0);
        var avatar = Ui.Icon(row, Avatars.Unknown, 76, name: "Avatar");
        avatar.PreserveAspect = true;
        avatar.Node.Position = new Vector2(-300, 0);
        var name = Ui.Label(row, "", 36, Theme.TextPrimary, TextAnchor.MiddleLeft, new Vector2(460, 70), bold: true, name: "Name");
        name.Node.Position = new Vector2(-20, 0);
        name.Wrap = false;
        name.ResizeTextForBestFit = true;
        name.ResizeTextMinSize = 22;
        var detail = Ui.Label(row, "", 30, Theme.TextMuted, TextAnchor.MiddleRight, new Vector2(200, 70), name: "Detail");
        detail.Node.Position = new Vector2(350, 0);
    }
}
