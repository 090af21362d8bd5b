/*
 * Chooses the bot's piece for a throw and passes it to MovePiece, or starts ChangeTurn when
 * nothing can move. FindAndMoveBotPiece takes its candidates from CollectMovable and tries the
 * three IsAble checks on each in list order. GetHighPosPiece decides when no candidate passes a
 * check.
 */
namespace Velmora.Client.Offline;

public sealed partial class GameLogic
{
    /// <summary>The bot's choice after its throw: the first movable piece (by piece id) that can
    /// capture, leave home or reach a safe cell; otherwise the one furthest along.</summary>
    public void FindAndMoveBotPiece(int _playerID, int _currentRolledDice)
    {
        var movable = CollectMovable(_playerID, _currentRolledDice);
        if (movable.Count == 0) { StartRoutine(ChangeTurn()); return; }
        if (movable.Count == 1) { MovePiece(_playerID, movable[0].pieceID); return; }
        foreach (var p in movable)
        {
            // List order outranks the kind of gain: an earlier piece that reaches a safe cell is
            // taken before a later one that could capture.
            if (IsAbleToKillOtherPlayerPiece(p, _currentRolledDice) || IsAbleToMoveOutFromHome(p, _currentRolledDice)
                || IsAbleToMoveToSafeHouse(p, _currentRolledDice))
            {
                MovePiece(_playerID, p.pieceID);
                return;
            }
        }
        MovePiece(_playerID, GetHighPosPiece(movable).pieceID);
    }

    public bool IsAbleToKillOtherPlayerPiece(GamePiece current_piece, int current_rolledDice)
    {
        if (current_piece.IsOnHome()) return false;
        int target = LocalIndexToGlobalIndex(current_piece.playerID, current_piece.currentIndex + current_rolledDice);
        // No capture happens on a safe cell, so an opponent standing there does not count.
        if (IsSafeCell(target)) return false;
        foreach (var p in globalPieces)
            if (p.playerID != current_piece.playerID && p.currentGlobalIndex == target) return true;
        return false;
    }

    public bool IsAbleToMoveOutFromHome(GamePiece current_piece, int current_rolledDice) =>
        current_piece.IsOnHome() && current_rolledDice == 6;

    public bool IsAbleToMoveToSafeHouse(GamePiece current_piece, int current_rolledDice)
    {
        if (current_piece.IsOnHome()) return false;
        return IsSafeCell(LocalIndexToGlobalIndex(current_piece.playerID, current_piece.currentIndex + current_rolledDice));
    }

    /// <summary>The piece with the highest step; the lowest piece id among equals.</summary>
    public GamePiece GetHighPosPiece(List<GamePiece> current_pieces)
    {
        var best = current_pieces[0];
        // The list must hold at least one piece. The strict comparison keeps the earlier piece on
        // a tie: steps 12, 30, 30 return the second.
        foreach (var p in current_pieces) if (p.currentIndex > best.currentIndex) best = p;
        return best;
    }
}
