using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// The look of a row of choices (filters, tabs): the chosen one in gold with dark text, the others
/// in the full purple of a button that can be tapped, never greyed out like a disabled one.
/// </summary>
public static class ChoiceLook
{
    public static void Mark(Button button, bool chosen, float radius = Theme.RadiusMedium)
    {
        var colors = Theme.Colors(chosen ? ButtonColors.Primary : ButtonColors.Secondary);
        button.Node.Alpha = 1f;
        if (button.TargetGraphic is Image face)
            face.Sprite = Painter.Of(button.Node).ButtonFace(radius, colors.Top, colors.Bottom, colors.Lip, Theme.ButtonLip);
        if (button.Node.GetInChildren<Text>(includeInactive: true) is { } label) label.Color = colors.Label;
    }
}
