/*
 * Checks the back key on every update while the main screen is active and drives a sliding quit
 * prompt. The backdrop's visibility is the state that decides: hidden, a press opens the prompt;
 * shown, a press confirms. Confirming slides the panel out and then quits, while declining slides
 * it out and hides the backdrop.
 */
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The back key on the main screen: the first press asks whether to quit, a second one quits.</summary>
public sealed class EscapeManager : Component
{
    public Node? MainScreen { get; init; }
    public Node? ConfirmationUIBK;
    public Node? ConfirmationUI;
    public Node? ConfirmationUIRefStart;
    public Node? ConfirmationUIRefStop;

    protected override void Update()
    {
        if (MainScreen is not { ActiveInHierarchy: true }) return;
        if (!Game.Input.BackPressed) return;
        if (ConfirmationUIBK is { ActiveSelf: true }) ConfirmationYes();
        else OnClickExit();
    }

    public void OnClickExit()
    {
        ConfirmationUIBK?.SetVisible(true);
        if (ConfirmationUI is not null && ConfirmationUIRefStop is not null)
            OfflineTweens.MoveAnchored(ConfirmationUI, ConfirmationUIRefStop.Position, GameUI.ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc);
    }

    public void ConfirmationYes()
    {
        void Quit()
        {
            ConfirmationUIBK?.SetVisible(false);
            Game.Log.Info(GameLogic.LogLabel, "quit from the back key");
            Game.QuitRequested = true;
            Game.Platform.Quit();
        }
        // Without a panel or its start position there is nothing to slide, so quitting happens at
        // once; otherwise Quit is handed to the slide as its completion callback.
        if (ConfirmationUI is null || ConfirmationUIRefStart is null) { Quit(); return; }
        OfflineTweens.MoveAnchored(ConfirmationUI, ConfirmationUIRefStart.Position, GameUI.ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc, Quit);
    }

    public void ConfirmationNo()
    {
        if (ConfirmationUI is not null && ConfirmationUIRefStart is not null)
            OfflineTweens.MoveAnchored(ConfirmationUI, ConfirmationUIRefStart.Position, GameUI.ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc);
        // Hidden without waiting for the slide, so a back press right after declining asks again
        // instead of quitting.
        ConfirmationUIBK?.SetVisible(false);
    }
}
