using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>A soft drop shadow under the node's rectangle. Put it on the node before the
/// node's image so it draws first.</summary>
public sealed class Shadow : Graphic
{
    public float Radius = Theme.RadiusMedium;
    public float Blur = Theme.ShadowBlur;
    public Vector2 Offset = new(0, Theme.ShadowOffset);

    private Sprite? _sprite;
    private float _spriteRadius, _spriteBlur;

    public Shadow()
    {
        RaycastTarget = false;
        Color = new Color(0, 0, 0, 120);
    }

    public override void Draw(DrawList list, in Matrix3x2 world, float alpha)
    {
        var c = Tinted(alpha);
        if (c.A == 0) return;
        if (_sprite is null || _spriteRadius != Radius || _spriteBlur != Blur)
        {
            _sprite = Painter.Of(Node).Shadow(Radius, Blur, Color.Black);
            _spriteRadius = Radius;
            _spriteBlur = Blur;
        }
        var sprite = _sprite;
        float m = Painter.ShadowMargin(Blur);
        var r = Node.LocalRect;
        var rect = new Rect(r.X - m + Offset.X, r.Y - m + Offset.Y, r.Width + 2 * m, r.Height + 2 * m);
        // The sprite is black at full strength; the colour carries the shadow's strength.
        ref var cmd = ref list.AddSprite(world, rect, sprite, c);
        cmd.Sliced = true;
    }

    public override bool HitTest(Vector2 local) => false;
}
