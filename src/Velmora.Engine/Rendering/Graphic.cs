using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Rendering;

/// <summary>A component that draws. The engine calls <see cref="Draw"/> for every active,
/// enabled graphic while it walks the scene graph.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Taps hit this graphic (and go to the nearest handler above it).</summary>
    public bool RaycastTarget = true;

    /// <summary>Adds this graphic's commands. <paramref name="alpha"/> is the product of the node alphas above.</summary>
    public abstract void Draw(DrawList list, in Matrix3x2 world, float alpha);

    /// <summary>Whether a point in the node's local coordinates hits the graphic.</summary>
    public virtual bool HitTest(Vector2 local) => Node.LocalRect.Contains(local);

    protected Color Tinted(float alpha) => alpha >= 1f ? Color : Color with { A = (byte)(Color.A * alpha) };
}

/// <summary>A component that clips its node's children to the node's rectangle.</summary>
public interface IClipper
{
    bool ClipChildren { get; }
}
