/*
 * Lays out the pieces that share a board cell so that several can be seen at once.
 * ArrangePiecesOnGrid gathers the cell's pieces into a reused list, ArrangeByCount picks a layout
 * by their number, and Place tweens each piece and sets its draw layer. IsScaleDown records the
 * outcome on the piece, and RollDice reads it to know which movable pieces must be spread out.
 */
using System.Collections.Immutable;
using System.Numerics;

namespace Velmora.Client.Offline;

public sealed partial class GameLogic
{
    /// <summary>Offsets of the eight stack slots from a piece's centre.</summary>
    public static readonly ImmutableArray<Vector2> LocalPosOnScaleDown =
    [
        new(-0.07f, -0.08f), new(-0.07f, 0.075f), new(0.08f, 0.075f), new(0.08f, -0.08f),
        new(-0.13f, 0f), new(0.13f, 0f), new(0f, 0.13f), new(0f, -0.13f),
    ];

    /// <summary>A stacked piece keeps three fifths of its size: smaller, its shape and colour
    /// stop reading at a glance.</summary>
    public static readonly Vector2 DownScale = new(0.6f, 0.6f);
    public static readonly Vector2 NormalScale = Vector2.One;
    public static readonly Vector2 NormalPos = Vector2.Zero;

    private readonly List<GamePiece> _pieceToBeArranged = new(16);

    /// <summary>Lays out every piece on a cell so that all stay visible.</summary>
    public void ArrangePiecesOnGrid(int movableGlobalPositionIndex)
    {
        _pieceToBeArranged.Clear();
        // Needs a cell index of 0 or more: pieces in a yard carry -1, so passing -1 would stack
        // the yard pieces of all players together.
        foreach (var p in GlobalPieces) if (p.CurrentGlobalIndex == movableGlobalPositionIndex) _pieceToBeArranged.Add(p);
        ArrangeByCount(_pieceToBeArranged);
    }

    private void ArrangeByCount(List<GamePiece> pieces)
    {
        // An empty cell or more than nine pieces changes nothing; eight slots plus the centre hold
        // nine.
        switch (pieces.Count)
        {
            case 1: ArrangeOnePiece(pieces); break;
            case 2: ArrangeTwoPieces(pieces); break;
            case >= 3 and <= 9: ArrangeManyPieces(pieces); break;
        }
    }

    public void ArrangeOnePiece(List<GamePiece> pieceToBeArranged)
    {
        var p = pieceToBeArranged[0];
        Place(p, NormalPos, NormalScale, NormalPieceSortingLayerName);
        p.IsScaleDown = false;
    }

    public void ArrangeTwoPieces(List<GamePiece> pieceToBeArranged)
    {
        // Slots 0 and 2 are diagonal opposites, (-0.07, -0.08) and (0.08, 0.075), which keeps the
        // pair apart on both axes.
        Place(pieceToBeArranged[0], LocalPosOnScaleDown[0], DownScale, ScaledPieceSortingLayerNames[0]);
        Place(pieceToBeArranged[1], LocalPosOnScaleDown[2], DownScale, ScaledPieceSortingLayerNames[2]);
        pieceToBeArranged[0].IsScaleDown = true;
        pieceToBeArranged[1].IsScaleDown = true;
    }

    public void ArrangeManyPieces(List<GamePiece> pieceToBeArranged)
    {
        int n = pieceToBeArranged.Count;
        // With 5 pieces, the first four take slots 0 to 3 and the fifth the centre. With 9 the
        // centre is a must, because offset index 8 would be past the last slot.
        bool centreLast = n is 5 or 7 or 9;
        for (int k = 1; k <= n; k++)
        {
            var offset = centreLast && k == n ? NormalPos : LocalPosOnScaleDown[k - 1];
            Place(pieceToBeArranged[k - 1], offset, DownScale, ScaledPieceSortingLayerNames[k - 1]);
            pieceToBeArranged[k - 1].IsScaleDown = true;
        }
    }

    /// <summary>Stacks again the cells whose pieces were spread out for a choice, except the one being left.</summary>
    public void ArrangeHighlightedPieces(int globalIndexToRemove)
    {
        // Takes out one entry; the rest stay listed after their cells are stacked again.
        HighlightedPieceGlobalIndexList.Remove(globalIndexToRemove);
        for (int i = 0; i < HighlightedPieceGlobalIndexList.Count; i++) ArrangePiecesOnGrid(HighlightedPieceGlobalIndexList[i]);
    }

    private static void Place(GamePiece p, Vector2 offset, Vector2 scale, string layer)
    {
        p.ArrangeTo(offset, scale, SPEED_FOR_SCALEUPDOWN, OfflineTweens.Curve.OutCirc);
        p.SetSortingLayerTo(layer);
    }
}
