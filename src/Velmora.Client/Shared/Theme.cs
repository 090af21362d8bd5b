using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// The game's look, for a 1080 x 1920 portrait canvas: a deep royal-purple night with gold and
/// green accents, large rounded shapes and finger-sized controls. Every client screen paints
/// with these; <see cref="Style"/> hands the same palette to the engine's widget builders
/// (installed on the game at start-up).
/// </summary>
public static class Theme
{
    // Surfaces
    public static readonly Color BackgroundTop = new(0x3A, 0x1C, 0x71);
    public static readonly Color BackgroundBottom = new(0x14, 0x0B, 0x2E);
    public static readonly Color Panel = new(0x2B, 0x17, 0x55);
    public static readonly Color PanelLight = new(0x3D, 0x25, 0x72);
    public static readonly Color PanelBorder = new(0x7B, 0x5C, 0xD6);
    public static readonly Color Overlay = new(0x08, 0x04, 0x14, 0xB8);
    public static readonly Color Divider = new(0xFF, 0xFF, 0xFF, 0x22);

    // Accents
    public static readonly Color Gold = new(0xFF, 0xC7, 0x2C);
    public static readonly Color GoldDark = new(0xE0, 0x8E, 0x00);
    public static readonly Color Green = new(0x3D, 0xD6, 0x6B);
    public static readonly Color GreenDark = new(0x1E, 0x9E, 0x4A);
    public static readonly Color Red = new(0xFF, 0x5A, 0x5F);
    public static readonly Color RedDark = new(0xC7, 0x2B, 0x36);
    public static readonly Color Blue = new(0x4F, 0x9D, 0xFF);
    public static readonly Color BlueDark = new(0x25, 0x62, 0xD9);
    public static readonly Color Purple = new(0x8E, 0x6B, 0xF2);
    public static readonly Color PurpleDark = new(0x5B, 0x3C, 0xC4);

    // Text
    public static readonly Color TextPrimary = new(0xFF, 0xFF, 0xFF);
    public static readonly Color TextMuted = new(0xC4, 0xB8, 0xE8);
    public static readonly Color TextDark = new(0x2A, 0x16, 0x00);
    public static readonly Color TextOnGreen = new(0xFF, 0xFF, 0xFF);

    // Inputs
    public static readonly Color InputBackground = new(0x1C, 0x0F, 0x3A);
    public static readonly Color InputBorder = new(0x6C, 0x52, 0xC2);
    public static readonly Color InputFocusBorder = Gold;
    public static readonly Color Placeholder = new(0x9A, 0x8C, 0xC4);
    public static readonly Color Caret = Gold;


    // Sizes (canvas units): the engine's layout sizes.
    public const float TitleSize = Engine.UI.Theme.TitleSize;
    public const float HeadingSize = Engine.UI.Theme.HeadingSize;
    public const float BodySize = Engine.UI.Theme.BodySize;
    public const float SmallSize = Engine.UI.Theme.SmallSize;
    public const float ButtonTextSize = Engine.UI.Theme.ButtonTextSize;
    public const float RadiusSmall = Engine.UI.Theme.RadiusSmall;
    public const float RadiusMedium = Engine.UI.Theme.RadiusMedium;
    public const float RadiusLarge = Engine.UI.Theme.RadiusLarge;
    public const float ButtonHeight = Engine.UI.Theme.ButtonHeight;
    public const float MinButtonHeight = Engine.UI.Theme.MinButtonHeight;
    public const float InputHeight = Engine.UI.Theme.InputHeight;
    public const float ToggleSize = Engine.UI.Theme.ToggleSize;
    public const float Spacing = Engine.UI.Theme.Spacing;
    public const float Padding = Engine.UI.Theme.Padding;
    public const float ShadowBlur = Engine.UI.Theme.ShadowBlur;
    public const float ShadowOffset = Engine.UI.Theme.ShadowOffset;
    public const float ButtonLip = Engine.UI.Theme.ButtonLip;

    /// <summary>The palette as the engine's widget builders take it.</summary>
    public static UiStyle Style { get; } = new()
    {
        BackgroundTop = BackgroundTop,
        BackgroundBottom = BackgroundBottom,
        Panel = Panel,
        PanelLight = PanelLight,
        PanelBorder = PanelBorder,
        Overlay = Overlay,
        Divider = Divider,
        Accent = Gold,
        AccentLight = new(0xFF, 0xE0, 0x70),
        Check = Green,
        TextPrimary = TextPrimary,
        TextMuted = TextMuted,
        InputBackground = InputBackground,
        InputBorder = InputBorder,
        InputFocusBorder = InputFocusBorder,
        Placeholder = Placeholder,
        Caret = Caret,
        Primary = new(new(0xFF, 0xD8, 0x4D), Gold, GoldDark, TextDark),
        // Deep enough under their white labels for 3:1 at the top of the face and 4.5:1 below
        // its middle (the bright accents themselves stay for badges, rings and glows).
        Success = new(new(0x1F, 0x9D, 0x4B), new(0x15, 0x80, 0x3D), new(0x0E, 0x5E, 0x2C), TextOnGreen),
        Danger = new(new(0xE5, 0x48, 0x4D), RedDark, new(0x8F, 0x1C, 0x25), Color.White),
        Info = new(new(0x3D, 0x7F, 0xE6), BlueDark, new(0x1A, 0x47, 0xA8), Color.White),
        Disabled = new(new(0x8A, 0x84, 0x9C), new(0x6E, 0x68, 0x80), new(0x4E, 0x49, 0x5E), new(0xD8, 0xD4, 0xE2)),
        Secondary = new(new(0xA7, 0x8B, 0xFA), Purple, PurpleDark, Color.White),
    };

    /// <summary>The colours to paint a button with (a named role in the game's palette, or the
    /// custom colours themselves).</summary>
    public static ButtonColors Colors(ButtonColors colors) => Style.Resolve(colors);
}
