namespace Velmora.Engine.Tweens;

/// <summary>What a tween writes each frame.</summary>
internal enum TweenProperty : byte
{
    /// <summary>The node's local (anchored) position.</summary>
    Position,
    /// <summary>The node's position in canvas coordinates.</summary>
    WorldPosition,
    Scale,
    /// <summary>Degrees, interpolated as numbers (no wrapping), so -720 is two turns.</summary>
    Rotation,
    /// <summary>The node's <see cref="Node.Alpha"/>.</summary>
    Alpha,
    /// <summary>The whole colour of a graphic.</summary>
    GraphicColor,
    /// <summary>Only the alpha channel of a graphic's colour.</summary>
    GraphicAlpha,
    /// <summary>Value tweens: the value goes to a callback.</summary>
    Float,
    Vector2,
    Color,
}
