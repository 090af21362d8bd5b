using System.Numerics;

namespace Velmora.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size (uses the sprite's border).</summary>
    Sliced,
    /// <summary>Only part of the sprite is shown, per <see cref="Image.fillMethod"/> and <see cref="Image.fillAmount"/>.</summary>
    Filled,
}

/// <summary>Draws a sprite, or a flat colour rectangle when <see cref="sprite"/> is null, over
/// the node's rectangle. One draw command per frame.</summary>
public sealed class Image : Graphic, IStateGraphic
{
    public Sprite? sprite;
    /// <summary>Drawn instead of <see cref="sprite"/> while set (a control's disabled face).</summary>
    public Sprite? overrideSprite;
    public bool preserveAspect;
    public ImageType type;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 to 1: how much of a <see cref="ImageType.Filled"/> image is shown.</summary>
    public float fillAmount = 1f;
    /// <summary>Radial: 0 top, 1 right, 2 bottom, 3 left. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    public Color stateTint { get; set; } = Color.White;
    public float stateScale { get; set; } = 1f;

    /// <summary>Makes the node as large as the sprite.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null) Node.Size = new Vector2(sprite.Width, sprite.Height);
    }

    public override void Draw(DrawList list, in Matrix3x2 world, float alpha)
    {
        var c = Tinted(alpha);
        if (stateTint != Color.White) c *= stateTint;
        if (c.A == 0) return;
        float amount = float.IsNaN(fillAmount) ? 0f : Math.Clamp(fillAmount, 0f, 1f);
        if (type == ImageType.Filled && amount <= 0f) return;
        var shown = overrideSprite ?? sprite;
        var rect = Node.LocalRect;
        ref var cmd = ref list.AddSprite(stateScale == 1f ? world : Matrix3x2.CreateScale(stateScale, rect.Center) * world, rect, shown, c);
        cmd.PreserveAspect = preserveAspect && type != ImageType.Sliced;
        switch (type)
        {
            case ImageType.Sliced:
                cmd.Sliced = shown is { Border: var b } && (b.Left | b.Top | b.Right | b.Bottom) != 0;
                break;
            case ImageType.Filled:
                cmd.Fill = fillMethod;
                cmd.FillAmount = amount;
                cmd.FillOrigin = (byte)Math.Clamp(fillOrigin, 0, 3);
                cmd.FillClockwise = fillClockwise;
                break;
        }
    }
}
