using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Tweens;

/// <summary>A graphic that draws its rectangle in its colour, for tween tests.</summary>
internal sealed class FlatGraphic : Graphic
{
    public override void Draw(DrawList list, in Matrix3x2 world, float alpha) =>
        list.AddSprite(world, Node.LocalRect, null, Tinted(alpha));
}
