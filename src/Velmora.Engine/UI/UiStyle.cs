using Velmora.Engine.Core;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>
/// The colours the widget builders of <see cref="Ui"/> paint with. A game is given its own
/// (<see cref="Game.Style"/>); a node outside any game, or a game given none, gets
/// <see cref="Neutral"/>: plain greys with a blue accent, so the engine carries no game's look.
/// </summary>
public sealed record UiStyle
{
    /// <summary>The look of a game that installs none; immutable, so every game may share it.</summary>
    public static UiStyle Neutral { get; } = new();

    public Color BackgroundTop { get; init; } = new(0x30, 0x30, 0x36);
    public Color BackgroundBottom { get; init; } = new(0x18, 0x18, 0x1C);
    public Color Panel { get; init; } = new(0x2A, 0x2A, 0x30);
    public Color PanelLight { get; init; } = new(0x3C, 0x3C, 0x44);
    public Color PanelBorder { get; init; } = new(0x70, 0x70, 0x7C);
    public Color Overlay { get; init; } = new(0x00, 0x00, 0x00, 0xB8);
    public Color Divider { get; init; } = new(0xFF, 0xFF, 0xFF, 0x22);
    /// <summary>Titles, the lit chip, the slider's fill.</summary>
    public Color Accent { get; init; } = new(0x4F, 0x9D, 0xFF);
    public Color AccentLight { get; init; } = new(0x9C, 0xC8, 0xFF);
    /// <summary>The tick box of a toggle when on.</summary>
    public Color Check { get; init; } = new(0x3D, 0xA6, 0x6B);
    public Color TextPrimary { get; init; } = new(0xFF, 0xFF, 0xFF);
    public Color TextMuted { get; init; } = new(0xB8, 0xB8, 0xC0);
    public Color InputBackground { get; init; } = new(0x1C, 0x1C, 0x22);
    public Color InputBorder { get; init; } = new(0x60, 0x60, 0x6C);
    public Color InputFocusBorder { get; init; } = new(0x4F, 0x9D, 0xFF);
    public Color Placeholder { get; init; } = new(0x90, 0x90, 0x9A);
    public Color Caret { get; init; } = new(0x4F, 0x9D, 0xFF);

    public ButtonColors Primary { get; init; } = new(new(0x7D, 0xB8, 0xFF), new(0x4F, 0x9D, 0xFF), new(0x25, 0x62, 0xD9), Color.White);
    public ButtonColors Secondary { get; init; } = new(new(0x8A, 0x8A, 0x96), new(0x6A, 0x6A, 0x76), new(0x4A, 0x4A, 0x54), Color.White);
    public ButtonColors Success { get; init; } = new(new(0x6B, 0xC8, 0x8C), new(0x3D, 0xA6, 0x6B), new(0x1E, 0x7E, 0x4A), Color.White);
    public ButtonColors Danger { get; init; } = new(new(0xE8, 0x85, 0x85), new(0xD0, 0x5A, 0x5F), new(0xA7, 0x2B, 0x36), Color.White);
    public ButtonColors Info { get; init; } = new(new(0x7D, 0xB8, 0xFF), new(0x4F, 0x9D, 0xFF), new(0x25, 0x62, 0xD9), Color.White);
    public ButtonColors Disabled { get; init; } = new(new(0x8A, 0x84, 0x9C), new(0x6E, 0x68, 0x80), new(0x4E, 0x49, 0x5E), new(0xD8, 0xD4, 0xE2));

    /// <summary>The colours a button is painted with: a role's colours in this style, or the
    /// custom colours themselves.</summary>
    public ButtonColors Resolve(ButtonColors colors) => colors.Role switch
    {
        ButtonRole.Primary => Primary,
        ButtonRole.Secondary => Secondary,
        ButtonRole.Success => Success,
        ButtonRole.Danger => Danger,
        ButtonRole.Info => Info,
        ButtonRole.Disabled => Disabled,
        _ => colors,
    };

    /// <summary>The style of the game that holds <paramref name="node"/>.</summary>
    public static UiStyle Of(Node node) => node.Game?.Style ?? Neutral;
}
