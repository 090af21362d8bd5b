using System.Numerics;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Online;

/// <summary>Asks before the player leaves a running match, and says that a staked match is lost by leaving.</summary>
public sealed class LeaveDialog : Component
{
    public Text Message { get; init; } = null!;
    public Action OnLeave = () => { };

    public bool IsOpen => Node.ActiveSelf;

    public void Open() => Node.SetVisible(true);
    public void Close() => Node.SetVisible(false);

    public void Confirm()
    {
        Close();
        OnLeave();
    }

    public static LeaveDialog Build(Node root, decimal stake, Edition edition, Action onLeave)
    {
        var node = root.CreateChild("LeaveDialog");
        node.Size = root.Size;
        node.Position = root.Size / 2;
        Ui.Overlay(node);
        var panel = Ui.Panel(node, "LeavePanel", new Vector2(860, 560));
        var title = Ui.Label(panel, MatchTexts.LeaveTitle, 56, Theme.TextPrimary, box: new Vector2(780, 90), bold: true, name: "Title");
        title.Node.Position = new Vector2(0, -180);
        var text = Ui.Label(panel, MatchTexts.LeaveWarning(stake, edition), 36, Theme.TextMuted, box: new Vector2(760, 200), name: "Message");
        text.Node.Position = new Vector2(0, -30);
        var dialog = node.AddComponent(new LeaveDialog { Message = text, OnLeave = onLeave });
        var leave = Ui.Button(panel, MatchTexts.Leave, new Vector2(340, 120), ButtonColors.Danger, dialog.Confirm, "ConfirmLeave");
        leave.Node.Position = new Vector2(-190, 170);
        var stay = Ui.Button(panel, MatchTexts.Stay, new Vector2(340, 120), onClick: dialog.Close);
        stay.Node.Position = new Vector2(190, 170);
        node.SetVisible(false);
        return dialog;
    }
}
