using System.Collections.Immutable;
using System.Numerics;

namespace Velmora.Client.Offline;

public sealed partial class GameLogic
{
    /// <summary>Offsets of the eight stack slots from a piece's centre.</summary>
    public static readonly ImmutableArray<Vector2> localPosOnScaleDown =
    [
        new(-0.07f, -0.08f), new(-0.07f, 0.075f), new(0.08f, 0.075f), new(0.08f, -0.08f),
        new(-0.14f, 0f), new(0.14f, 0f), new(0f, 0.15f), new(0f, -0.15f),
    ];

    public static readonly Vector2 downScale = new(0.5f, 0.5f);
    public static readonly Vector2 NormalScale = Vector2.One;
    public static readonly Vector2 normalPos = Vector2.Zero;

    private readonly List<GamePiece> _pieceToBeArranged = new(16);

    /// <summary>Lays out every piece on a cell so that all stay visible.</summary>
    public void ArrangePiecesOnGrid(int movableGlobalPositionIndex)
    {
        _pieceToBeArranged.Clear();
        foreach (var p in globalPieces) if (p.currentGlobalIndex == movableGlobalPositionIndex) _pieceToBeArranged.Add(p);
        ArrangeByCount(_pieceToBeArranged);
    }

    private void ArrangeByCount(List<GamePiece> pieces)
    {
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
        Place(p, normalPos, NormalScale, normalPieceSortingLayerName);
        p.isScaleDown = false;
    }

    public void ArrangeTwoPieces(List<GamePiece> pieceToBeArranged)
    {
        Place(pieceToBeArranged[0], localPosOnScaleDown[0], downScale, scaledPieceSortingLayerNames[0]);
        Place(pieceToBeArranged[1], localPosOnScaleDown[2], downScale, scaledPieceSortingLayerNames[2]);
        pieceToBeArranged[0].isScaleDown = true;
        pieceToBeArranged[1].isScaleDown = true;
    }

    public void ArrangeManyPieces(List<GamePiece> pieceToBeArranged)
    {
        int n = pieceToBeArranged.Count;
        bool centreLast = n is 5 or 7 or 9;
        for (int k = 1; k <= n; k++)
        {
            var offset = centreLast && k == n ? normalPos : localPosOnScaleDown[k - 1];
            Place(pieceToBeArranged[k - 1], offset, downScale, scaledPieceSortingLayerNames[k - 1]);
            pieceToBeArranged[k - 1].isScaleDown = true;
        }
    }

    /// <summary>Stacks again the cells whose pieces were spread out for a choice, except the one being left.</summary>
    public void ArrangeHighlightedPieces(int globalIndexToRemove)
    {
        highlightedPieceGlobalIndexList.Remove(globalIndexToRemove);
        for (int i = 0; i < highlightedPieceGlobalIndexList.Count; i++) ArrangePiecesOnGrid(highlightedPieceGlobalIndexList[i]);
    }

    private static void Place(GamePiece p, Vector2 offset, Vector2 scale, string layer)
    {
        p.ArrangeTo(offset, scale, SPEED_FOR_SCALEUPDOWN, OfflineTweens.Curve.OutCirc);
        p.SetSortingLayerTo(layer);
    }
}
