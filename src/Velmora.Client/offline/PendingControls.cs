using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Offline;

// Stand-in for the shared image control until it lands; same member names.
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public float fillAmount = 1f;
    public bool preserveAspect;

    public override void Draw(DrawList list, in Matrix3x2 world, float alpha)
    {
        ref var c = ref list.AddSprite(world, Node.LocalRect, sprite, Tinted(alpha));
        c.PreserveAspect = preserveAspect;
    }
}
