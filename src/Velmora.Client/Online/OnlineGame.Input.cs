using Velmora.Engine;

namespace Velmora.Client.Online;

public sealed partial class OnlineGame
{
    private int _chosen = -1;
    private int _cantRollWarnedTurn = -1;
    private bool _typingInField;

    /// <summary>The pawn number Tab has chosen among the highlighted ones, or -1.</summary>
    public int ChosenPawn => _chosen;

    /// <summary>The die tap: one roll request per turn, however fast the taps come.</summary>
    public void DieTapped()
    {
        if (!Events.Connected) return;
        if (!CanRollDice)
        {
            // Once a turn: a player drumming on the die would otherwise fill the log.
            if (_cantRollWarnedTurn != _turnNumber)
            {
                _cantRollWarnedTurn = _turnNumber;
                Game.Log.Warn(LogLabel, "Player can't roll dice");
            }
            return;
        }
        if (CurrentPlayersChance != LocalPlayer) return;
        Game.Log.Info(LogLabel, "asking the server for a roll");
        CanRollDice = false;
        Sender.RollDice();
    }

    private InputState Input => Game.Input;

    /// <summary>Space rolls; 1-4 move that pawn when it is highlighted; Tab chooses among the
    /// highlighted pawns and Enter moves the chosen one (or rolls when none is highlighted);
    /// Escape asks before leaving.</summary>
    private void HandleKeys()
    {
        var input = Input;
        if (input.BackPressed)
        {
            if (ChatSheet is { IsOpen: true }) ChatSheet.Close();
            else if (LeaveDialog is { IsOpen: true }) LeaveDialog.Close();
            else if (Result is { IsShown: true }) ExitGame();
            else LeaveDialog?.Open();
            return;
        }
        if (LeaveDialog is { IsOpen: true })
        {
            if (input.GetKeyDown(Keys.Enter)) LeaveDialog.Confirm();
            return;
        }
        // Keys typed into a text field (the chat line) are the field's, not moves in the game; the
        // Enter that sends a line has already taken the focus away by now, so a field focused in
        // the frame before counts too.
        bool typing = Game.Events.Focused is InputField;
        bool wasTyping = _typingInField;
        _typingInField = typing;
        if (typing || wasTyping || KeysHeld(input)) return;
        var typed = input.Text;
        for (int i = 0; i < typed.Length; i++)
        {
            char ch = typed[i];
            if (ch == ' ') DieTapped();
            else if (ch is >= '1' and <= '4' && LocalPlayer >= 0 && Pawn(LocalPlayer, ch - '0') is { IsHighlighted: true } pawn) PawnTapped(pawn);
        }
        if (input.GetKeyDown(Keys.Tab)) ChooseNextHighlighted();
        if (input.GetKeyDown(Keys.Enter))
        {
            if (!AnyHighlighted()) DieTapped();
            else
            {
                if (_chosen < 0) ChooseNextHighlighted();
                if (Pawn(LocalPlayer, _chosen) is { } pawn) PawnTapped(pawn);
            }
        }
    }

    private bool AnyHighlighted()
    {
        foreach (var pawn in PawnInstances) if (pawn.IsHighlighted) return true;
        return false;
    }

    /// <summary>Tab: the next highlighted local pawn after the chosen one, by number, wrapping round.</summary>
    private void ChooseNextHighlighted()
    {
        if (LocalPlayer < 0) return;
        for (int i = 1; i <= 4; i++)
        {
            int k = ((_chosen < 0 ? 0 : _chosen) + i - 1) % 4 + 1;
            if (Pawn(LocalPlayer, k) is { IsHighlighted: true } pawn)
            {
                _chosen = k;
                if (ChosenMarker is not null)
                {
                    ChosenMarker.SetVisible(true);
                    ChosenMarker.Position = pawn.Node.Position;
                }
                return;
            }
        }
    }
}
