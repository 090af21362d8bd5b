using System.Numerics;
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
    public Image? pieceColorRenderer;
    public Image? pieceShadowRenderer;
    public Image? piecePlusSignRenderer;
    public Image? pieceHighlighterRenderer;
    public Node? transformToMove;
    public Node? transformToScale;
    public Node? piecePlusSign;
    public CircleCollider? pieceCollider;
    public PieceMotion? motion;

    // Set at run time.
    public Vector2 homePosition;
    /// <summary>Told (with the player and piece) when a highlighted piece is tapped.</summary>
    public Action<int, int>? Tapped;
    public int playerID;
    public int pieceID;
    public int currentIndex = -1;
    public int currentGlobalIndex = -1;
    public bool isScaleDown;

    private bool _spinning;

    public Node MoveNode => transformToMove ?? Node;
    public Node ScaleNode => transformToScale ?? Node;
    /// <summary>Tweens the piece to a point of the board.</summary>
    public void WalkTo(Vector2 point, float seconds, OfflineTweens.Curve curve)
    {
        if (motion is not null) motion.WalkTo(point, seconds, OfflineTweens.EaseOf(curve));
        else OfflineTweens.Move(MoveNode, point, seconds, curve);
    }

    /// <summary>Tweens the inner part to a stack slot (offset and scale).</summary>
    public void ArrangeTo(Vector2 offset, Vector2 scale, float seconds, OfflineTweens.Curve curve)
    {
        if (motion is not null) { motion.ArrangeTo(offset, scale, seconds, OfflineTweens.EaseOf(curve)); return; }
        OfflineTweens.Move(ScaleNode, offset, seconds, curve);
        OfflineTweens.Scale(ScaleNode, scale, seconds, curve);
    }

    public bool IsTappable => pieceCollider is { Enabled: true };
    public bool IsIndicated => piecePlusSign is { ActiveSelf: true };

    public void SetPieceProperties(Sprite? sprite, Vector2 homeposition, int playerid, int pieceid)
    {
        homePosition = homeposition;
        motion?.Stop();
        MoveNode.Position = homeposition;
        if (pieceColorRenderer is not null) pieceColorRenderer.sprite = sprite;
        playerID = playerid;
        pieceID = pieceid;
        DisableMovableIndication();
        DisableCollider();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsTappable) return;
        Tapped?.Invoke(playerID, pieceID);
    }

    public void EnableMovableIndication()
    {
        piecePlusSign?.SetActive(true);
        pieceHighlighterRenderer?.Node.SetActive(true);
        if (piecePlusSign is null || _spinning) return;
        _spinning = true;
        OfflineTweens.SpinForever(piecePlusSign, 180f, MarkerSpinSeconds, OfflineTweens.Curve.OutCubic);
    }

    public void DisableMovableIndication()
    {
        piecePlusSign?.SetActive(false);
        pieceHighlighterRenderer?.Node.SetActive(false);
        if (piecePlusSign is null || !_spinning) return;
        _spinning = false;
        OfflineTweens.Cancel(piecePlusSign);
        OfflineTweens.Rotate(piecePlusSign, 0f, MarkerResetSeconds, OfflineTweens.Curve.OutCubic);
    }

    public void EnableCollider()
    {
        if (pieceCollider is { Enabled: false }) pieceCollider.Enabled = true;
    }

    public void DisableCollider()
    {
        if (pieceCollider is { Enabled: true }) pieceCollider.Enabled = false;
    }

    /// <summary>Puts the four sprites of the piece on one draw layer.</summary>
    public void SetSortingLayerTo(string _sortingLayerName)
    {
        SetLayer(pieceColorRenderer, _sortingLayerName);
        SetLayer(pieceShadowRenderer, _sortingLayerName);
        SetLayer(piecePlusSignRenderer, _sortingLayerName);
        SetLayer(pieceHighlighterRenderer, _sortingLayerName);
    }

    public string? SortingLayer => pieceColorRenderer?.Node.Layer;

    public void ResetPiecePropertiesOnKill()
    {
        WalkTo(homePosition, GameLogic.SPEED_FOR_PIECEMOVE_BACKWARD, OfflineTweens.Curve.Linear);
        currentIndex = -1;
        currentGlobalIndex = -1;
    }



    public bool IsOnHome() => currentIndex == -1;

    private static void SetLayer(Graphic? g, string layer)
    {
        if (g is not null) g.Node.Layer = layer;
    }

    public override string ToString() => $"Piece{playerID}{pieceID}@{currentIndex}";
}
