using System.Collections;
using Velmora.Engine;
using Velmora.Rules;

namespace Velmora.Client.Offline;

public sealed partial class GameLogic
{
    private readonly List<GamePiece> _own = new(16);
    private readonly List<GamePiece> _captured = new(16);
    private readonly List<Routine> _walkBacks = new(16);

    /// <summary>The chosen piece moves by the last throw, if the model allows it.</summary>
    public void MovePiece(int playerId, int pieceId)
    {
        var piece = PieceOf(playerId, pieceId);
        if (piece is null || playerId != _state.CurrentPlayer || !_state.TryApply(pieceId, out var move))
        {
            Game.Log.Warn(LogLabel, $"piece {pieceId} of player {playerId} cannot move {LastThrow}; move dropped");
            return;
        }
        _state = move.State;
        DisableClickOfAllPiece();
        DisableIndicationOfAllPiece();
        StartRoutine(Move(piece, move));
    }

    private IEnumerator Move(GamePiece piece, MoveResult move)
    {
        var stepWait = new WaitForSeconds(WAITTIME_FOR_PIECEMOVE);
        WalkBegan();
        yield return Walk(piece, move, stepWait);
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

    /// <summary>Shows the move the model made: the piece walks from its step to the new one.</summary>
    private IEnumerator Walk(GamePiece piece, MoveResult move, WaitForSeconds stepWait)
    {
        int player_id = move.Player;
        if (move.Entered)
        {
            piece.WalkTo(PointOfStep(player_id, 0), SPEED_FOR_PIECEMOVE, OfflineTweens.Curve.OutCirc, HopHeight);
            piece.CurrentIndex = 0;
            piece.CurrentGlobalIndex = LocalIndexToGlobalIndex(player_id, 0);
            AudioFXRef?.PieceMove();
            yield return stepWait;
            WalkEnded();
            ArrangePiecesOnGrid(piece.CurrentGlobalIndex);
            FinishPlayerTurn(move);
            yield break;
        }

        int first = move.From + 1;
        int last = move.To;
        int left = piece.CurrentGlobalIndex;
        ArrangeHighlightedPieces(left);
        if (piece.IsScaleDown)
        {
            piece.ArrangeTo(NormalPos, NormalScale, SPEED_FOR_SCALEUPDOWN, OfflineTweens.Curve.Linear);
            piece.SetSortingLayerTo(MovingPieceSortingLayerName);
            piece.IsScaleDown = false;
            yield return new WaitForSeconds(WAITTIME_FOR_SCALEUPDOWN);
        }
        else
        {
            piece.SetSortingLayerTo(MovingPieceSortingLayerName);
        }

        for (int s = first; s <= last; s++)
        {
            piece.WalkTo(PointOfStep(player_id, s), SPEED_FOR_PIECEMOVE, OfflineTweens.Curve.Linear, HopHeight);
            piece.CurrentIndex = s;
            piece.CurrentGlobalIndex = LocalIndexToGlobalIndex(player_id, s);
            if (s == first) ArrangePiecesOnGrid(left);
            yield return stepWait;
        }
        WalkEnded();
        AudioFXRef?.PieceMove();
        if (move.Arrived)
        {
            AudioFXRef?.PieceAtFinalHome();
            piece.Arrival?.Arrive();
        }
        ShowLanding(piece.CurrentGlobalIndex, move);
    }

    /// <summary>Arranges the cell the piece stopped on and walks every piece the model captured home.</summary>
    private void ShowLanding(int global_index, in MoveResult move)
    {
        if (move.Move.LandsOnSafeCell)
        {
            ArrangePiecesOnGrid(global_index);
            FinishPlayerTurn(move);
            return;
        }
        _own.Clear();
        _captured.Clear();
        foreach (var p in GlobalPieces)
            if (p.CurrentGlobalIndex == global_index && p.PlayerID == move.Player) _own.Add(p);
        foreach (var victim in move.Captured)
            if (PieceOf(victim) is { } p) _captured.Add(p);
        ArrangeByCount(_own);
        if (_captured.Count == 0)
        {
            FinishPlayerTurn(move);
            return;
        }
        _walkBacks.Clear();
        for (int i = 0; i < _captured.Count; i++)
        {
            var victim = _captured[i];
            if (victim.IsScaleDown)
            {
                victim.ArrangeTo(NormalPos, NormalScale, SPEED_FOR_SCALEUPDOWN, OfflineTweens.Curve.OutCirc);
                victim.IsScaleDown = false;
            }
            victim.SetSortingLayerTo(MovingPieceSortingLayerName);
        }
        // Further victims walk at the same time; the first victim's walk finishes the turn once
        // every walk has ended, so the capturer throws again only when the board is settled.
        for (int i = 1; i < _captured.Count; i++)
            _walkBacks.Add(StartRoutine(WalkHome(_captured[i])));
        StartRoutine(BackwardMove(_captured[0], move));
    }

    /// <summary>The first captured piece's walk home; the turn goes on when every walk has ended.</summary>
    private IEnumerator BackwardMove(GamePiece victim, MoveResult move)
    {
        yield return WalkHome(victim);
        for (int i = 0; i < _walkBacks.Count; i++)
            while (!_walkBacks[i].IsDone) yield return null;
        _walkBacks.Clear();
        FinishPlayerTurn(move);
    }

    private IEnumerator WalkHome(GamePiece piece)
    {
        WalkBegan();
        AudioFXRef?.PieceCaptured();
        piece.FlyHome();
        yield return new WaitForSeconds(CaptureFlightSeconds);
        piece.Landed();
        piece.SetSortingLayerTo(NormalPieceSortingLayerName);
        WalkEnded();
    }
}
