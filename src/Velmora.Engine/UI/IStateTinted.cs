namespace Velmora.Engine;

/// <summary>A graphic that a control can tint for its state (pressed, disabled) without
/// touching the colour that screens set.</summary>
public interface IStateTinted
{
    Color stateTint { get; set; }
}
