using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Where the canvas sits in the window: scaled to fit with its aspect kept, centred, with bars
/// on the two sides that are left over.
/// </summary>
public readonly record struct Letterbox(Rect Target, float Scale)
{
    public static Letterbox Fit(Vector2 canvas, Vector2 window)
    {
        if (canvas.X <= 0 || canvas.Y <= 0 || window.X <= 0 || window.Y <= 0) return new Letterbox(default, 0);
        float scale = MathF.Min(window.X / canvas.X, window.Y / canvas.Y);
        float w = canvas.X * scale, h = canvas.Y * scale;
        return new Letterbox(new Rect((window.X - w) / 2, (window.Y - h) / 2, w, h), scale);
    }

    /// <summary>A window point in canvas coordinates (outside the canvas on the bars).</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        Scale <= 0 ? Vector2.Zero : (window - new Vector2(Target.X, Target.Y)) / Scale;

    public Vector2 CanvasToWindow(Vector2 canvas) => new Vector2(Target.X, Target.Y) + canvas * Scale;
}
