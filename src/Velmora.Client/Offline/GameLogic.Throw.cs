using System.Collections;
using Velmora.Engine;

namespace Velmora.Client.Offline;

public sealed partial class GameLogic
{
    /// <summary>The throw of die <paramref name="diceindex"/> (a tap, or the bot's turn).</summary>
    public void GenerateDiceCount(int diceindex)
    {
        OfflineTweens.StopAllWithCompletion(Game);
        DisableClickOfAllDice();
        CURRENT_DICE_COUNT = diceSource.Roll(6);
        if (IsAllPiecesAtHome(diceindex)) CURRENT_DICE_COUNT = 6;
        else if (CURRENT_DICE_COUNT != 6) isApplicableForSequentialTurn = false;

        if (CURRENT_DICE_COUNT == 6)
        {
            continuesSixDiceList.Add(diceindex);
            if (continuesSixDiceList.Count >= 3) CURRENT_DICE_COUNT = diceSource.Roll(5);
            else isApplicableForSequentialTurn = true;
        }
        StartRoutine(RollDice(diceindex, CURRENT_DICE_COUNT));
    }

    public IEnumerator RollDice(int _diceindex, int _rolleddicecount)
    {
        DiceOf(_diceindex)?.PlayRollDiceTween(_rolleddicecount);
        yield return new WaitForSeconds(WAITTIME_FOR_ROLLDICE);
        if (currentGameType == GameType.WithBot && _diceindex != 0) FindAndMoveBotPiece(_diceindex, _rolleddicecount);
        else FindMovablePiece(_diceindex, _rolleddicecount);
    }

    private readonly List<GamePiece> _movable = new(4);

    private List<GamePiece> CollectMovable(int playerId, int rolled)
    {
        _movable.Clear();
        foreach (var p in globalPieces) if (p.playerID == playerId && p.IsMovable(rolled)) _movable.Add(p);
        return _movable;
    }

    public void FindMovablePiece(int _playerID, int _currentRolledDice)
    {
        var movable = CollectMovable(_playerID, _currentRolledDice);
        if (movable.Count == 0) { StartRoutine(ChangeTurn()); return; }
        if (movable.Count == 1) { MovePiece(_playerID, movable[0].pieceID); return; }
        if (IsAllPiecesAtHome(_playerID)) { MovePiece(_playerID, movable[0].pieceID); return; }
        foreach (var p in movable)
        {
            p.EnableMovableIndication();
            p.EnableCollider();
            if (!p.isScaleDown) continue;
            p.ArrangeTo(normalPos, NormalScale, SPEED_FOR_SCALEUPDOWN, OfflineTweens.Curve.OutCirc);
            p.SetSortingLayerTo(highlightedSortingLayerName);
            p.isScaleDown = false;
            highlightedPieceGlobalIndexList.Add(p.currentGlobalIndex);
        }
    }

    /// <summary>True while the current player must tap one of several highlighted pieces.</summary>
    public bool IsWaitingForPieceTap
    {
        get
        {
            foreach (var p in globalPieces) if (p.IsTappable) return true;
            return false;
        }
    }
}
