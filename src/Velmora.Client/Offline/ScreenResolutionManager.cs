using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>Shrinks the board on screens narrower than 480 : 854; wider screens keep the scene's scale.</summary>
public sealed class ScreenResolutionManager : Component
{
    public const float ReferenceAspect = 0.5620609f;

    public Node? Gameboard { get; init; }

    protected override void Start()
    {
        var size = Game.CanvasSize;
        float s = size.X / size.Y / ReferenceAspect;
        if (s <= 1f && Gameboard is not null) Gameboard.Scale = new Vector2(s, s);
    }
}
