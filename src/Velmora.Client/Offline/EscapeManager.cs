using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The back key on the main screen: the first press asks whether to quit, a second one quits.</summary>
public sealed class EscapeManager : Component
{
    public Node? mainScreen;
    public Node? confirmationUIBK;
    public Node? confirmationUI;
    public Node? confirmationUI_RefStart;
    public Node? confirmationUI_RefStop;

    protected override void Update()
    {
        if (mainScreen is not { ActiveInHierarchy: true }) return;
        if (!Game.Input.BackPressed) return;
        if (confirmationUIBK is { ActiveSelf: true }) ConfirmationYes();
        else OnClickExit();
    }

    public void OnClickExit()
    {
        confirmationUIBK?.SetActive(true);
        if (confirmationUI is not null && confirmationUI_RefStop is not null)
            OfflineTweens.MoveAnchored(confirmationUI, confirmationUI_RefStop.Position, GameUI.ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc);
    }

    public void ConfirmationYes()
    {
        void Quit()
        {
            confirmationUIBK?.SetActive(false);
            Game.Log.Info(GameLogic.LogLabel, "quit from the back key");
            Game.QuitRequested = true;
            Game.Platform.Quit();
        }
        if (confirmationUI is null || confirmationUI_RefStart is null) { Quit(); return; }
        OfflineTweens.MoveAnchored(confirmationUI, confirmationUI_RefStart.Position, GameUI.ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc, Quit);
    }

    public void ConfirmationNo()
    {
        if (confirmationUI is not null && confirmationUI_RefStart is not null)
            OfflineTweens.MoveAnchored(confirmationUI, confirmationUI_RefStart.Position, GameUI.ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc);
        confirmationUIBK?.SetActive(false);
    }
}
