using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>A graphic that a control can tint and shrink for its state (pressed, disabled)
/// without touching the colour or the transform that screens set. The scale only changes how
/// it is drawn (about its centre), never where taps hit.</summary>
public interface IStateGraphic
{
    Color StateTint { get; set; }
    float StateScale { get; set; }
}
