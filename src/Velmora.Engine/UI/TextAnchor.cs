namespace Velmora.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

internal static class TextAnchorExtensions
{
    /// <summary>0, 0.5 or 1 across.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;
    /// <summary>0, 0.5 or 1 down.</summary>
    public static float Vertical(this TextAnchor a) => (int)a / 3 * 0.5f;
}
