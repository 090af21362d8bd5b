using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A sprite (or a plain colour when the sprite is null) stretched over <see cref="DrawCommand.Rect"/>.</summary>
    Sprite,
    /// <summary>Laid-out text.</summary>
    Text,
    /// <summary>Restricts later commands of the same layer to <see cref="DrawCommand.Clip"/> until the matching pop.</summary>
    PushClip,
    PopClip,
}

public enum FillMethod : byte { None, Horizontal, Vertical, Radial360 }

/// <summary>One entry of the draw list. Plain data so that building a frame allocates nothing.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public int Layer;
    public int Sequence;
    /// <summary>Maps the command's local coordinates to canvas coordinates.</summary>
    public Matrix3x2 Transform;
    /// <summary>The rectangle in local coordinates.</summary>
    public Rect Rect;
    public Sprite? Sprite;
    public Color Color;
    public FillMethod Fill;
    /// <summary>0 to 1; for radial fill the part of the circle shown.</summary>
    public float FillAmount;
    /// <summary>Radial fill: 0 starts at the top, 1 right, 2 bottom, 3 left. Horizontal: 0 from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public byte FillOrigin;
    public bool FillClockwise;
    /// <summary>Preserve the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;
    /// <summary>
    /// Nine-slice drawing: when set and the sprite has a non-zero <see cref="Sprite.Border"/>,
    /// the renderer cuts the sprite along its borders into nine parts. The four corners keep their
    /// pixel size (one sprite pixel is one local unit; when the rectangle is smaller than the two
    /// borders together, the borders shrink in proportion), the top and bottom edges stretch
    /// horizontally, the left and right edges vertically, and the centre both ways. Images emit
    /// one command with this flag (never nine commands), so a stretched panel costs one entry.
    /// </summary>
    public bool Sliced;
    public TextLayout? Text;
    /// <summary>Clip rectangle in canvas coordinates (for <see cref="DrawKind.PushClip"/>).</summary>
    public Rect Clip;
}
