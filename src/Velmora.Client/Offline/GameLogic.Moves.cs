using System.Collections;
using Velmora.Engine;

namespace Velmora.Client.Offline;

public sealed partial class GameLogic
{
    private readonly List<GamePiece> _own = new(16);
    private readonly List<GamePiece> _captured = new(16);
    private readonly List<Routine> _walkBacks = new(16);

    /// <summary>The chosen piece moves by the last throw.</summary>
    public void MovePiece(int playerId, int pieceId)
    {
        var piece = PieceOf(playerId, pieceId);
        if (piece is null || !piece.IsMovable(CURRENT_DICE_COUNT))
        {
            Game.Log.Warn(LogLabel, $"piece {pieceId} of player {playerId} cannot move {CURRENT_DICE_COUNT}; move dropped");
            return;
        }
        DisableClickOfAllPiece();
        DisableIndicationOfAllPiece();
        StartRoutine(Move(playerId, pieceId, CURRENT_DICE_COUNT));
    }

    public IEnumerator Move(int player_id, int piece_id, int rolledDiceFaceCount)
    {
        var piece = currentPlayerPieces[player_id][piece_id];
        var stepWait = new WaitForSeconds(WAITTIME_FOR_PIECEMOVE);
        WalkBegan();
        yield return Walk(piece, player_id, rolledDiceFaceCount, stepWait);
    }

    /// <summary>Pieces walking forward or back right now.</summary>
    public int ActiveWalks { get; private set; }

    /// <summary>Walks begun since the scene started, forward and back; it only grows, so a
    /// change between two readings tells that a walk began in between.</summary>
    public long WalksBegun { get; private set; }

    private void WalkBegan()
    {
        ActiveWalks++;
        WalksBegun++;
    }

    private void WalkEnded() => ActiveWalks = Math.Max(0, ActiveWalks - 1);

    private IEnumerator Walk(GamePiece piece, int player_id, int rolledDiceFaceCount, WaitForSeconds stepWait)
    {
        if (piece.currentIndex == -1)
        {
            piece.WalkTo(PointOfStep(player_id, 0), SPEED_FOR_PIECEMOVE, OfflineTweens.Curve.OutCirc);
            piece.currentIndex = 0;
            piece.currentGlobalIndex = LocalIndexToGlobalIndex(player_id, 0);
            AudioFXRef?.PieceMove();
            yield return stepWait;
            WalkEnded();
            ArrangePiecesOnGrid(piece.currentGlobalIndex);
            FinishPlayerTurn(player_id);
            yield break;
        }

        int first = piece.currentIndex + 1;
        int last = piece.currentIndex + rolledDiceFaceCount;
        int left = piece.currentGlobalIndex;
        ArrangeHighlightedPieces(left);
        if (piece.isScaleDown)
        {
            piece.ArrangeTo(normalPos, NormalScale, SPEED_FOR_SCALEUPDOWN, OfflineTweens.Curve.Linear);
            piece.SetSortingLayerTo(movingPieceSortingLayerName);
            piece.isScaleDown = false;
            yield return new WaitForSeconds(WAITTIME_FOR_SCALEUPDOWN);
        }
        else
        {
            piece.SetSortingLayerTo(movingPieceSortingLayerName);
        }

        for (int s = first; s <= last; s++)
        {
            piece.WalkTo(PointOfStep(player_id, s), SPEED_FOR_PIECEMOVE, OfflineTweens.Curve.Linear);
            piece.currentIndex++;
            piece.currentGlobalIndex = LocalIndexToGlobalIndex(player_id, s);
            if (s == first) ArrangePiecesOnGrid(left);
            yield return stepWait;
        }
        WalkEnded();
        AudioFXRef?.PieceMove();
        if (piece.currentIndex == FinalStep)
        {
            AudioFXRef?.PieceAtFinalHome();
            isApplicableForSequentialTurn = true;
        }
        DiscoverKillPossibilities(player_id, piece.currentGlobalIndex);
    }

    public void DiscoverKillPossibilities(int player_id, int global_index)
    {
        if (IsSafeCell(global_index))
        {
            ArrangePiecesOnGrid(global_index);
            FinishPlayerTurn(player_id);
            return;
        }
        _own.Clear();
        _captured.Clear();
        foreach (var p in globalPieces)
        {
            if (p.currentGlobalIndex != global_index) continue;
            (p.playerID == player_id ? _own : _captured).Add(p);
        }
        ArrangeByCount(_own);
        if (_captured.Count == 0)
        {
            FinishPlayerTurn(player_id);
            return;
        }
        _walkBacks.Clear();
        for (int i = 0; i < _captured.Count; i++)
        {
            var victim = _captured[i];
            if (victim.isScaleDown)
            {
                victim.ArrangeTo(normalPos, NormalScale, SPEED_FOR_SCALEUPDOWN, OfflineTweens.Curve.OutCirc);
                victim.isScaleDown = false;
            }
            victim.SetSortingLayerTo(movingPieceSortingLayerName);
        }
        // Further victims walk at the same time; the first victim's walk finishes the turn once
        // every walk has ended, so the capturer throws again only when the board is settled.
        for (int i = 1; i < _captured.Count; i++)
            _walkBacks.Add(StartRoutine(BackwardMoveWhenKillCountMoreThanOne(_captured[i].playerID, _captured[i].pieceID)));
        StartRoutine(BackwardMove(_captured[0].playerID, _captured[0].pieceID));
    }

    public IEnumerator BackwardMove(int player_id, int piece_id)
    {
        yield return WalkHome(currentPlayerPieces[player_id][piece_id]);
        for (int i = 0; i < _walkBacks.Count; i++)
            while (!_walkBacks[i].IsDone) yield return null;
        _walkBacks.Clear();
        isApplicableForSequentialTurn = true;
        FinishPlayerTurn(player_id);
    }

    /// <summary>The walk home of a further captured piece; the capture's one extra throw is given
    /// by the first captured piece's walk.</summary>
    public IEnumerator BackwardMoveWhenKillCountMoreThanOne(int player_id, int piece_id) =>
        WalkHome(currentPlayerPieces[player_id][piece_id]);

    private IEnumerator WalkHome(GamePiece piece)
    {
        WalkBegan();
        var stepWait = new WaitForSeconds(WAITTIME_FOR_PIECEMOVE_BACKWARD);
        AudioFXRef?.PieceCaptured();
        for (int s = piece.currentIndex - 1; s >= 0; s--)
        {
            piece.WalkTo(PointOfStep(piece.playerID, s), SPEED_FOR_PIECEMOVE_BACKWARD, OfflineTweens.Curve.Linear);
            piece.currentIndex--;
            piece.currentGlobalIndex = LocalIndexToGlobalIndex(piece.playerID, s);
            yield return stepWait;
        }
        piece.ResetPiecePropertiesOnKill();
        yield return stepWait;
        piece.SetSortingLayerTo(normalPieceSortingLayerName);
        WalkEnded();
    }
}
