using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size (uses the sprite's border).</summary>
    Sliced,
    /// <summary>Only part of the sprite is shown, per <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>Draws a sprite, or a flat colour rectangle when <see cref="Sprite"/> is null, over
/// the node's rectangle. One draw command per frame.</summary>
public sealed class Image : Graphic, IStateGraphic
{
    public Sprite? Sprite;
    /// <summary>Drawn instead of <see cref="Sprite"/> while set (a control's disabled face).</summary>
    public Sprite? OverrideSprite;
    public bool PreserveAspect;
    public ImageType Type;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0 to 1: how much of a <see cref="ImageType.Filled"/> image is shown.</summary>
    public float FillAmount = 1f;
    /// <summary>Radial: 0 top, 1 right, 2 bottom, 3 left. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.</summary>
    public int FillOrigin;
    public bool FillClockwise = true;

    public Color StateTint { get; set; } = Color.White;
    public float StateScale { get; set; } = 1f;

    /// <summary>Makes the node as large as the sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) Node.Size = new Vector2(Sprite.Width, Sprite.Height);
    }

    public override void Draw(DrawList list, in Matrix3x2 world, float alpha)
    {
        var c = Tinted(alpha);
        if (StateTint != Color.White) c *= StateTint;
        if (c.A == 0) return;
        float amount = float.IsNaN(FillAmount) ? 0f : Math.Clamp(FillAmount, 0f, 1f);
        if (Type == ImageType.Filled && amount <= 0f) return;
        var shown = OverrideSprite ?? Sprite;
        var rect = Node.LocalRect;
        ref var cmd = ref list.AddSprite(StateScale == 1f ? world : Matrix3x2.CreateScale(StateScale, rect.Center) * world, rect, shown, c);
        cmd.PreserveAspect = PreserveAspect && Type != ImageType.Sliced;
        switch (Type)
        {
            case ImageType.Sliced:
                cmd.Sliced = shown is { Border: var b } && (b.Left | b.Top | b.Right | b.Bottom) != 0;
                break;
            case ImageType.Filled:
                cmd.Fill = FillMethod;
                cmd.FillAmount = amount;
                cmd.FillOrigin = (byte)Math.Clamp(FillOrigin, 0, 3);
                cmd.FillClockwise = FillClockwise;
                break;
        }
    }
}
