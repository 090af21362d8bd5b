using System.Collections;
using Velmora.Engine;
using Velmora.Rules;

namespace Velmora.Client.Offline;

public sealed partial class GameLogic
{
    /// <summary>The throw of die <paramref name="diceindex"/> (a tap, or the bot's turn).</summary>
    public void GenerateDiceCount(int diceindex)
    {
        if (diceindex != _state.CurrentPlayer || !_state.CanRoll(1))
        {
            Game.Log.Warn(LogLabel, $"die {diceindex} thrown out of turn; throw dropped");
            return;
        }
        OfflineTweens.StopAllWithCompletion(Game);
        // Finishing the running tweens can finish a leave as well (its slide-out ends in clearing the
        // game): then this throw belongs to a game that is gone and is dropped with it.
        if (!IsPlaying || diceindex != _state.CurrentPlayer || !_state.CanRoll(1))
        {
            Game.Log.Info(LogLabel, $"die {diceindex} thrown as the game ended; throw dropped");
            return;
        }
        DisableClickOfAllDice();
        LastThrow = OfflineDice.Throw(DiceSource, _state);
        var roll = _state.Roll(LastThrow);
        _state = roll.State;
        StartRoutine(RollDice(roll));
    }

    private IEnumerator RollDice(RollResult roll)
    {
        DiceOf(roll.Player)?.PlayRollDiceTween(roll.Die);
        yield return new WaitForSeconds(WAITTIME_FOR_ROLLDICE);
        if (roll.NoMove) { StartRoutine(ChangeTurn()); yield break; }
        if (CurrentGameType == GameType.WithBot && roll.Player != 0)
        {
            MovePiece(roll.Player, BotPolicy.ChoosePawn(_state));
            yield break;
        }
        if (roll.AutomaticPawn >= 0) { MovePiece(roll.Player, roll.AutomaticPawn); yield break; }
        foreach (var pawn in roll.Movable)
        {
            var p = PieceOf(pawn);
            if (p is null) continue;
            p.EnableMovableIndication();
            p.EnableCollider();
            if (!p.IsScaleDown) continue;
            p.ArrangeTo(NormalPos, NormalScale, SPEED_FOR_SCALEUPDOWN, OfflineTweens.Curve.OutCirc);
            p.SetSortingLayerTo(HighlightedSortingLayerName);
            p.IsScaleDown = false;
            HighlightedPieceGlobalIndexList.Add(p.CurrentGlobalIndex);
        }
    }

    /// <summary>True while the current player must tap one of several highlighted pieces.</summary>
    public bool IsWaitingForPieceTap
    {
        get
        {
            foreach (var p in GlobalPieces) if (p.IsTappable) return true;
            return false;
        }
    }
}
