/*
 * Arranges the pieces sharing a board cell. PieceArrangmentOnGrid collects them from globalPieces,
 * ArrangeByCount picks a pattern by their number, and Place moves, scales and layers each one. The
 * patterns also set isScaleDown, which must agree with the scale given.
 */
using System.Numerics;

namespace Velmora.Client.Offline;

public sealed partial class GameLogic
{
    /// <summary>Offsets of the eight stack slots from a piece's centre.</summary>
    public static readonly Vector2[] localPosOnScaleDown =
    [
        new(-0.07f, -0.08f), new(-0.07f, 0.075f), new(0.08f, 0.075f), new(0.08f, -0.08f),
        new(-0.14f, 0f), new(0.14f, 0f), new(0f, 0.15f), new(0f, -0.15f),
    ];

    public static readonly Vector2 downScale = new(0.5f, 0.5f);
    public static readonly Vector2 noramlScale = Vector2.One;
    public static readonly Vector2 normalPos = Vector2.Zero;

    /// <summary>
    /// Reused for each cell and cleared at the start of PieceArrangmentOnGrid, so its contents hold
    /// only until the next call.
    /// </summary>
    private readonly List<GamePiece> _pieceToBeArranged = new(16);

    /// <summary>Lays out every piece on a cell so that all stay visible.</summary>
    public void PieceArrangmentOnGrid(int movableGlobalPositionIndex)
    {
        _pieceToBeArranged.Clear();
        foreach (var p in globalPieces) if (p.currentGlobalIndex == movableGlobalPositionIndex) _pieceToBeArranged.Add(p);
        ArrangeByCount(_pieceToBeArranged);
    }

    private void ArrangeByCount(List<GamePiece> pieces)
    {
        // An empty cell, or one with more than nine pieces, matches no case and is left as it is.
        switch (pieces.Count)
        {
            case 1: PieceArrangmentPatternONE(pieces); break;
            case 2: PieceArrangmentPatternTWO(pieces); break;
            case >= 3 and <= 9: PieceArrangmentPatternTHREE(pieces); break;
        }
    }

    public void PieceArrangmentPatternONE(List<GamePiece> pieceToBeArranged)
    {
        var p = pieceToBeArranged[0];
        Place(p, normalPos, noramlScale, normalPieceSortingLayerName);
        p.isScaleDown = false;
    }

    public void PieceArrangmentPatternTWO(List<GamePiece> pieceToBeArranged)
    {
        // Slots 0 and 2 are opposite corners, (-0.07, -0.08) and (0.08, 0.075), so the two pieces
        // sit on a diagonal.
        Place(pieceToBeArranged[0], localPosOnScaleDown[0], downScale, scaledPieceSortingLayerNames[0]);
        Place(pieceToBeArranged[1], localPosOnScaleDown[2], downScale, scaledPieceSortingLayerNames[2]);
        pieceToBeArranged[0].isScaleDown = true;
        pieceToBeArranged[1].isScaleDown = true;
    }

    public void PieceArrangmentPatternTHREE(List<GamePiece> pieceToBeArranged)
    {
        int n = pieceToBeArranged.Count;
        // With 5 pieces, four take the corners and the fifth the centre; with 6, the last two go
        // left and right. With 9, the centre also keeps the index within the eight slots.
        bool centreLast = n is 5 or 7 or 9;
        for (int k = 1; k <= n; k++)
        {
            var offset = centreLast && k == n ? normalPos : localPosOnScaleDown[k - 1];
            // The layer index reaches 8 for nine pieces, even when the last one is centred, so
            // nine layer names are needed.
            Place(pieceToBeArranged[k - 1], offset, downScale, scaledPieceSortingLayerNames[k - 1]);
            pieceToBeArranged[k - 1].isScaleDown = true;
        }
    }

    /// <summary>Stacks again the cells whose pieces were spread out for a choice, except the one being left.</summary>
    public void PieceArrangmentOfHighlightedPieces(int globalIndexToRemove)
    {
        // The cell being left drops out first so that it is not stacked again here; the others
        // stay in the list afterwards.
        highlightedPieceGlobalIndexList.Remove(globalIndexToRemove);
        for (int i = 0; i < highlightedPieceGlobalIndexList.Count; i++) PieceArrangmentOnGrid(highlightedPieceGlobalIndexList[i]);
    }

    private static void Place(GamePiece p, Vector2 offset, Vector2 scale, string layer)
    {
        p.ArrangeTo(offset, scale, SPEED_FOR_SCALEUPDOWN, OfflineTweens.Curve.OutCirc);
        p.SetSortingLayerTo(layer);
    }
}
