using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Online;

public sealed partial class OnlineGame
{
    /// <summary>The local player's turn has begun (the chat makes way for the board).</summary>
    public event Action? LocalTurnBegan;

    private bool _localTurn;

    /// <summary>Whether the turn running now is the local player's.</summary>
    public bool IsLocalTurn => _localTurn;

    /// <summary>
    /// A ring starts for <paramref name="player"/>. When that begins the local player's turn (not an extra throw
    /// within it) he is told plainly: a sound, his panel's "Your turn" and its ring in green, and the chat closes.
    /// </summary>
    private void TurnBegins(int player)
    {
        bool begins = player == LocalPlayer && !_localTurn;
        _localTurn = player == LocalPlayer;
        Panels[0]?.ShowOwnTurn(_localTurn);
        LightSeat(_viewSeat[player]);
        if (!begins) return;
        Play(TurnSound);
        LocalTurnBegan?.Invoke();
    }

    /// <summary>Seconds without a key that end a hold of the game's keys.</summary>
    public const float TypingPause = 0.75f;

    private float _typingHold;

    /// <summary>
    /// The chat closed under the player, who may be typing: the rest of his sentence must not roll the die (a space)
    /// or move a pawn (a digit). The game's keys wait until no key has come for <see cref="TypingPause"/>; a tap on
    /// the die still rolls at once.
    /// </summary>
    public void HoldKeysWhileTyping() => _typingHold = TypingPause;

    /// <summary>Whether the game's keys are held this frame; every key that comes while they are renews the hold.</summary>
    private bool KeysHeld(InputState input)
    {
        if (_typingHold <= 0f) return false;
        if (input.Text.Length > 0 || input.KeysPressed != Keys.None) _typingHold = TypingPause;
        else _typingHold -= Clock.DeltaTime;
        return true;
    }

    /// <summary>The match is over for the local player: no turn of his runs any more.</summary>
    private void EndLocalTurn()
    {
        _localTurn = false;
        Panels[0]?.ShowOwnTurn(false);
        LightSeat(-1);
    }

    /// <summary>Lights the card of the seat whose turn runs, and only that one (none for -1).</summary>
    private void LightSeat(int seat)
    {
        for (int s = 0; s < Panels.Length; s++) Panels[s]?.SetActiveSeat(s == seat);
    }

    /// <summary>The server passed a turn because its time ran out; the local player's own misses are counted out to him.</summary>
    private void TurnMissed(string passedBy, int inARow, int limit)
    {
        if (inARow <= 0 || passedBy != _setup.LocalPlayerId) return;
        Game.Log.Info(LogLabel, "missed turns in a row: " + inARow + " of " + limit);
        ShowNotice(MatchTexts.MissedTurn(Texts, limit - inARow));
    }
}
