using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>An invisible round tap area of the given radius around the node's pivot.</summary>
public sealed class CircleCollider : Graphic
{
    public float Radius = 0.5f;

    public override void Draw(DrawList list, in Matrix3x2 world, float alpha) { }

    public override bool HitTest(Vector2 local) => local.LengthSquared() <= Radius * Radius;
}
