using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// One piece of an offline game: where it stands on its route, whether it may be moved (the
/// spinning marker and the ring), its tap area, and its jump home when captured.
/// </summary>
public sealed class GamePiece : Component, IPointerClickHandler
{
    public const float MarkerSpinSeconds = 0.7f;
    public const float MarkerResetSeconds = 0.5f;

    // Set in the scene.
    public Image? PieceColorRenderer { get; init; }
    public Image? PieceShadowRenderer { get; init; }
    public Image? PiecePlusSignRenderer { get; init; }
    public Image? PieceHighlighterRenderer { get; init; }
    public Node? TransformToMove { get; init; }
    public Node? TransformToScale { get; init; }
    public Node? PiecePlusSign { get; init; }
    public CircleCollider? PieceCollider { get; init; }
    public PieceMotion? Motion { get; init; }
    public ArrivalMark? Arrival { get; init; }
    public Image? HomeOutlineRenderer { get; init; }
    public Image? BurstRenderer { get; init; }

    // Set at run time.
    public Vector2 HomePosition { get; private set; }
    /// <summary>Told (with the player and piece) when a highlighted piece is tapped.</summary>
    public Action<int, int>? Tapped;
    public int PlayerID { get; private set; }
    public int PieceID { get; private set; }
    public int CurrentIndex = -1;
    public int CurrentGlobalIndex = -1;
    public bool IsScaleDown;

    private bool _spinning;

    public Node MoveNode => TransformToMove ?? Node;
    public Node ScaleNode => TransformToScale ?? Node;
    /// <summary>Tweens the piece to a point of the board.</summary>
    public void WalkTo(Vector2 point, float seconds, OfflineTweens.Curve curve, float hop = 0f)
    {
        if (Motion is not null) Motion.WalkTo(point, seconds, OfflineTweens.EaseOf(curve), hop);
        else OfflineTweens.Move(MoveNode, point, seconds, curve);
    }

    /// <summary>Tweens the inner part to a stack slot (offset and scale).</summary>
    public void ArrangeTo(Vector2 offset, Vector2 scale, float seconds, OfflineTweens.Curve curve)
    {
        if (Motion is not null) { Motion.ArrangeTo(offset, scale, seconds, OfflineTweens.EaseOf(curve)); return; }
        OfflineTweens.Move(ScaleNode, offset, seconds, curve);
        OfflineTweens.Scale(ScaleNode, scale, seconds, curve);
    }

    public bool IsTappable => PieceCollider is { Enabled: true };
    public bool IsIndicated => PiecePlusSign is { ActiveSelf: true };

    public void SetPieceProperties(Sprite? sprite, Vector2 homeposition, int playerid, int pieceid)
    {
        HomePosition = homeposition;
        Motion?.Stop();
        MoveNode.Position = homeposition;
        if (PieceColorRenderer is not null) PieceColorRenderer.Sprite = sprite;
        PlayerID = playerid;
        PieceID = pieceid;
        DisableMovableIndication();
        DisableCollider();
        Arrival?.SetHome(false);
        IsFlyingHome = false;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsTappable) return;
        Tapped?.Invoke(PlayerID, PieceID);
    }

    public void EnableMovableIndication()
    {
        PiecePlusSign?.SetVisible(true);
        PieceHighlighterRenderer?.Node.SetVisible(true);
        if (PiecePlusSign is null || _spinning) return;
        _spinning = true;
        OfflineTweens.SpinForever(PiecePlusSign, 180f, MarkerSpinSeconds, OfflineTweens.Curve.OutCubic);
    }

    public void DisableMovableIndication()
    {
        PiecePlusSign?.SetVisible(false);
        PieceHighlighterRenderer?.Node.SetVisible(false);
        if (PiecePlusSign is null || !_spinning) return;
        _spinning = false;
        OfflineTweens.Cancel(PiecePlusSign);
        OfflineTweens.Rotate(PiecePlusSign, 0f, MarkerResetSeconds, OfflineTweens.Curve.OutCubic);
    }

    public void EnableCollider()
    {
        if (PieceCollider is { Enabled: false }) PieceCollider.Enabled = true;
    }

    public void DisableCollider()
    {
        if (PieceCollider is { Enabled: true }) PieceCollider.Enabled = false;
    }

    /// <summary>Puts the four sprites of the piece on one draw layer.</summary>
    public void SetSortingLayerTo(string _sortingLayerName)
    {
        SetLayer(PieceColorRenderer, _sortingLayerName);
        SetLayer(PieceShadowRenderer, _sortingLayerName);
        SetLayer(PiecePlusSignRenderer, _sortingLayerName);
        SetLayer(PieceHighlighterRenderer, _sortingLayerName);
        SetLayer(HomeOutlineRenderer, _sortingLayerName);
        SetLayer(BurstRenderer, _sortingLayerName);
    }

    public string? SortingLayer => PieceColorRenderer?.Node.Layer;

    /// <summary>True from a capture until the piece lands back in its yard.</summary>
    public bool IsFlyingHome { get; private set; }

    /// <summary>A captured piece flies back to its yard over the board in one arc.</summary>
    public void FlyHome()
    {
        IsFlyingHome = true;
        WalkTo(HomePosition, GameLogic.CaptureFlightSeconds, OfflineTweens.Curve.Linear, GameLogic.CaptureFlightHeight);
        CurrentIndex = -1;
        CurrentGlobalIndex = -1;
    }

    public void Landed() => IsFlyingHome = false;


    public bool IsOnHome() => CurrentIndex == -1;

    private static void SetLayer(Graphic? g, string layer)
    {
        if (g is not null) g.Node.Layer = layer;
    }

    public override string ToString() => $"Piece{PlayerID}{PieceID}@{CurrentIndex}";
}
