using System.Numerics;
using Velmora.Client.Backend;
using Velmora.Client.Online;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.History;

/// <summary>
/// The result panel's "Dice verified", opened: the match just played is checked as the match screen checks one,
/// every throw of its record against the seed committed before it. Without the record (no connection) it says what
/// the dice this device saw gave.
/// </summary>
public sealed class DiceCheckPopup(ScreenServices client) : Component
{
    public const string PopupName = "DiceCheckPanel";

    public Node Popup { get; init; } = null!;
    public Text Line { get; init; } = null!;
    public OnlineGame Board { get; init; } = null!;

    public bool IsShown => Popup.ActiveSelf;

    public void Open()
    {
        Popup.SetVisible(true);
        Popup.SetAsLastSibling();
        Line.Content = client.Texts[HistoryTexts.Loading];
        Line.Color = Theme.TextMuted;
        var id = Board.Events.Setup.MatchId;
        if (id.Length > 0) StartRoutine(client.Rest.MatchRecord(id, Show));
        else Show(null, "");
    }

    private void Show(MatchRecordData? record, string error)
    {
        var result = record is not null ? DiceRecheck.Check(record) : FromSeen(Board.DiceResult);
        Line.Content = DiceRecheck.Text(client.Texts, result);
        Line.Color = result.Outcome == DiceRecheck.Outcome.Verified ? Theme.Green : Theme.Red;
    }

    /// <summary>The check the board made of the dice it saw, in the record check's terms.</summary>
    private static DiceRecheck.Result FromSeen(DiceCheck.Result? seen) => seen switch
    {
        { Outcome: DiceCheck.Outcome.Verified } s => new DiceRecheck.Result(DiceRecheck.Outcome.Verified, s.Checked),
        { Outcome: DiceCheck.Outcome.Mismatch, FirstBadIndex: >= 0 } s => new DiceRecheck.Result(DiceRecheck.Outcome.Mismatch, s.Checked, s.FirstBadIndex + 1),
        { Outcome: DiceCheck.Outcome.Mismatch } s => new DiceRecheck.Result(DiceRecheck.Outcome.BadCommitment, s.Checked),
        _ => new DiceRecheck.Result(DiceRecheck.Outcome.NoSeeds, 0),
    };

    /// <summary>Adds the check to a match scene's board: its result panel's dice line opens it. Nothing when the scene has no board.</summary>
    public static DiceCheckPopup? Attach(Node root, ScreenServices client)
    {
        if (root.GetInChildren<OnlineGame>(includeInactive: true) is not { } board) return null;
        var popup = Build(root, client, board);
        if (board.Result is { } result) result.OnDiceTapped = popup.Open;
        return popup;
    }

    public static DiceCheckPopup Build(Node root, ScreenServices client, OnlineGame board)
    {
        var (popup, card) = ClientStyle.Popup(root, PopupName, HistoryTexts.CheckDice, new Vector2(900, 560));
        ScreenTitle.Bind(card, "dice.title");
        var line = Ui.Label(card, "", 36, Theme.Green, box: new Vector2(780, 220), name: "Line");
        line.Wrap = true;
        line.Node.Anchor(0.5f, 0.5f, 0, 30);
        return root.AddComponent(new DiceCheckPopup(client) { Popup = popup, Line = line, Board = board });
    }
}
