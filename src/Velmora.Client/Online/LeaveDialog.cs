/*
 * Builds a confirmation, hidden at first, over the whole root node, and runs the caller's leave
 * action once the player confirms. Build creates the nodes and returns the component; Open shows
 * it, and both buttons hide it again, so one instance can be opened repeatedly. Leaving the match
 * itself is up to the action passed in.
 */
using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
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
        // Closes first, so IsOpen is already false while OnLeave runs, even if that throws.
        Close();
        OnLeave();
    }

    public static LeaveDialog Build(Node root, decimal stake, Edition edition, TextCatalogues texts, Action onLeave)
    {
        var node = root.CreateChild("LeaveDialog");
        node.Size = root.Size;
        node.Position = root.Size / 2;
        Ui.Overlay(node);
        var panel = Ui.Panel(node, "LeavePanel", new Vector2(860, 560));
        var title = Ui.Label(panel, "", 56, Theme.TextPrimary, box: new Vector2(780, 90), bold: true, name: "Title");
        LocalText.Bind(title, MatchTexts.LeaveTitle);
        title.Node.Position = new Vector2(0, -180);
        var text = Ui.Label(panel, MatchTexts.LeaveWarning(texts, stake, edition), 36, Theme.TextMuted, box: new Vector2(760, 200), name: "Message");
        text.Node.Position = new Vector2(0, -30);
        // Added before the buttons, whose click handlers are methods of this instance.
        var dialog = node.AddComponent(new LeaveDialog { Message = text, OnLeave = onLeave });
        var leave = LocalText.Bind(Ui.Button(panel, "", new Vector2(340, 120), ButtonColors.Danger, dialog.Confirm, "ConfirmLeave"), MatchTexts.Leave);
        // Offsets run from the panel's centre: 340 wide at -190 and 190, the buttons leave a gap
        // of 40.
        leave.Node.Position = new Vector2(-190, 170);
        var stay = LocalText.Bind(Ui.Button(panel, "", new Vector2(340, 120), onClick: dialog.Close), MatchTexts.Stay);
        stay.Node.Position = new Vector2(190, 170);
        node.SetVisible(false);
        return dialog;
    }
}
