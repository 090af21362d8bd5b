using System.Numerics;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Online;

/// <summary>The win or lose panel: the result, the prize won or the stake lost, and whether the dice
/// matched the revealed seeds. Once shown it stays until the player leaves.</summary>
public sealed class ResultPanel : Component
{
    public Text Title = null!;
    public Text Amount = null!;
    public Text DiceLine = null!;
    public Button Back = null!;
    /// <summary>Tapping the dice line opens the full dice check (when the scene gives one).</summary>
    public Action? OnDiceTapped;

    public bool IsShown => Node.ActiveSelf;
    public bool ShowsWin { get; private set; }

    public void Show(bool won, decimal rupees, DiceCheck.Result check, bool friendly = false)
    {
        ShowsWin = won;
        Title.Content = won ? MatchTexts.YouWin : MatchTexts.YouLose;
        Title.Color = won ? Theme.Gold : Theme.TextMuted;
        Amount.Content = won ? MatchTexts.Won(rupees, Game.Edition(), friendly) : MatchTexts.Lost(rupees, Game.Edition(), friendly);
        DiceLine.Content = MatchTexts.Dice(check);
        DiceLine.Color = check.Outcome == DiceCheck.Outcome.Verified ? Theme.Green : Theme.Red;
        Node.SetActive(true);
    }

    /// <summary>
    /// A tournament match's result: the points it earned, then the new rank once the tournament's detail says it
    /// (asked for here, so it counts this match).
    /// </summary>
    public void ShowTournament(bool won, int points, DiceCheck.Result check)
    {
        ShowsWin = won;
        Title.Content = won ? MatchTexts.YouWin : MatchTexts.YouLose;
        Title.Color = won ? Theme.Gold : Theme.TextMuted;
        Amount.Content = Money.TournamentTexts.MatchPoints(points, null);
        DiceLine.Content = MatchTexts.Dice(check);
        DiceLine.Color = check.Outcome == DiceCheck.Outcome.Verified ? Theme.Green : Theme.Red;
        Node.SetActive(true);
        var id = Game.Session().TournamentId;
        if (id.Length > 0 && Game.Rest() is { } apis)
        {
            StartRoutine(apis.GetTournament(id, view => Amount.Content = Money.TournamentTexts.MatchPoints(points, view.Rank)));
        }
    }

    /// <summary>The local player was put out (missed turns, a lost connection): the match is lost
    /// for them whoever wins it, and the server sends them nothing more of it.</summary>
    public void ShowOut(decimal stake, string reason, bool matchOver = false, bool friendly = false)
    {
        ShowsWin = false;
        Title.Content = MatchTexts.YouAreOut;
        Title.Color = Theme.TextMuted;
        Amount.Content = MatchTexts.Lost(stake, Game.Edition(), friendly);
        DiceLine.Content = MatchTexts.OutReason(reason, matchOver);
        DiceLine.Color = Theme.TextMuted;
        Node.SetActive(true);
    }

    protected override void OnDisable()
    {
        // The win label reads "you win" again whenever the panel is hidden.
        if (Title is not null) Title.Content = MatchTexts.YouWin;
    }

    public static ResultPanel Build(Node root, Action onBack)
    {
        var node = root.CreateChild("ResultPanel");
        node.Size = root.Size;
        node.Position = root.Size / 2;
        Ui.Overlay(node);
        var panel = Ui.Panel(node, "Result", new Vector2(860, 640));
        var title = Ui.Label(panel, MatchTexts.YouWin, 84, Theme.Gold, box: new Vector2(780, 120), bold: true, name: "Title");
        title.Node.Position = new Vector2(0, -200);
        var amount = Ui.Label(panel, "", 44, Theme.TextPrimary, box: new Vector2(780, 80), name: "Amount");
        amount.Node.Position = new Vector2(0, -60);
        var dice = Ui.Label(panel, "", 34, Theme.Green, box: new Vector2(780, 70), name: "DiceCheck");
        dice.Node.Position = new Vector2(0, 40);
        ResultPanel? built = null;
        dice.RaycastTarget = true;
        dice.Node.AddComponent(new Button()).OnClick.AddListener(() => built?.OnDiceTapped?.Invoke());
        var back = Ui.Button(panel, MatchTexts.BackToLobby, new Vector2(520, 120), onClick: onBack);
        back.Node.Position = new Vector2(0, 200);
        node.SetActive(false);
        built = node.AddComponent(new ResultPanel { Title = title, Amount = amount, DiceLine = dice, Back = back });
        return built;
    }
}
