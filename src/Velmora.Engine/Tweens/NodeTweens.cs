using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Tweens;

/// <summary>
/// Tweens started from a node: <c>node.MoveTo(p, 0.5f).SetEase(Ease.OutCirc).OnComplete(...)</c>.
/// Each starts in the current frame on game time with a linear curve unless configured otherwise.
/// </summary>
public static class NodeTweens
{
    /// <summary>Tweens the local position (measured from the parent's pivot point).</summary>
    public static Tween MoveTo(this Node node, Vector2 local, float seconds) =>
        Tween.To(node, TweenProperty.Position, new Vector4(local, 0, 0), seconds);

    /// <summary>Tweens the position in canvas coordinates.</summary>
    public static Tween MoveWorldTo(this Node node, Vector2 world, float seconds) =>
        Tween.To(node, TweenProperty.WorldPosition, new Vector4(world, 0, 0), seconds);

    /// <summary>Tweens the anchored position, which in this engine is the local position.</summary>
    public static Tween MoveAnchoredTo(this Node node, Vector2 anchored, float seconds) => node.MoveTo(anchored, seconds);

    public static Tween ScaleTo(this Node node, Vector2 scale, float seconds) =>
        Tween.To(node, TweenProperty.Scale, new Vector4(scale, 0, 0), seconds);

    /// <summary>Tweens to a uniform scale.</summary>
    public static Tween ScaleTo(this Node node, float scale, float seconds) => node.ScaleTo(new Vector2(scale, scale), seconds);

    /// <summary>Tweens the rotation to an angle in degrees (positive counter-clockwise on screen),
    /// counting whole turns: from 0 to -720 is two turns clockwise.</summary>
    public static Tween RotateTo(this Node node, float degrees, float seconds) =>
        Tween.To(node, TweenProperty.Rotation, new Vector4(degrees, 0, 0, 0), seconds);

    /// <summary>Turns by an angle in degrees from the rotation the tween starts at.</summary>
    public static Tween RotateBy(this Node node, float degrees, float seconds) =>
        Tween.By(node, TweenProperty.Rotation, new Vector4(degrees, 0, 0, 0), seconds);

    /// <summary>Tweens <see cref="Node.Alpha"/>, which fades the whole subtree.</summary>
    public static Tween FadeTo(this Node node, float alpha, float seconds) =>
        Tween.To(node, TweenProperty.Alpha, new Vector4(alpha, 0, 0, 0), seconds);

    /// <summary>Tweens a graphic's colour; the tween belongs to the graphic's node.</summary>
    public static Tween ColorTo(this Graphic graphic, Color color, float seconds) =>
        Tween.ToGraphic(graphic, TweenProperty.GraphicColor, new Vector4(color.R, color.G, color.B, color.A), seconds);

    /// <summary>Tweens the alpha of a graphic's colour (0..1), keeping its other channels.</summary>
    public static Tween AlphaTo(this Graphic graphic, float alpha, float seconds) =>
        Tween.ToGraphic(graphic, TweenProperty.GraphicAlpha, new Vector4(alpha, 0, 0, 0), seconds);

    /// <summary>Punches the scale out by <paramref name="amount"/> and shakes it back to where it was:
    /// <paramref name="vibrato"/> half-swings; <paramref name="elasticity"/> 0..1 scales the swings past the start.</summary>
    public static Tween PunchScale(this Node node, Vector2 amount, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(node, TweenProperty.Scale, new Vector4(amount, 0, 0), seconds, vibrato, elasticity);

    /// <summary>Punches the local position by <paramref name="amount"/> and shakes it back.</summary>
    public static Tween PunchPosition(this Node node, Vector2 amount, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(node, TweenProperty.Position, new Vector4(amount, 0, 0), seconds, vibrato, elasticity);

    /// <summary>Punches the rotation by <paramref name="degrees"/> and shakes it back.</summary>
    public static Tween PunchRotation(this Node node, float degrees, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(node, TweenProperty.Rotation, new Vector4(degrees, 0, 0, 0), seconds, vibrato, elasticity);
}
