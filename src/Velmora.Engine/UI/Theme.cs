namespace Velmora.Engine;

/// <summary>
/// The look every screen shares, for a 1080 x 1920 portrait canvas: a deep royal-purple night
/// with gold and green accents, large rounded shapes and finger-sized controls.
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

    // Sizes (canvas units)
    public const float TitleSize = 64;
    public const float HeadingSize = 52;
    public const float BodySize = 40;
    public const float SmallSize = 32;
    public const float ButtonTextSize = 44;

    public const float RadiusSmall = 16;
    public const float RadiusMedium = 28;
    public const float RadiusLarge = 44;

    public const float ButtonHeight = 132;
    public const float MinButtonHeight = 120;
    public const float InputHeight = 128;
    public const float ToggleSize = 72;
    public const float Spacing = 24;
    public const float Padding = 40;
    public const float ShadowBlur = 14;
    public const float ShadowOffset = 10;
    public const float ButtonLip = 10;
}

/// <summary>The colours of a button face: gradient top, bottom, the lip under it and the label.</summary>
public readonly record struct ButtonColors(Color Top, Color Bottom, Color Lip, Color Label)
{
    public static readonly ButtonColors Primary = new(new(0xFF, 0xD8, 0x4D), Theme.Gold, Theme.GoldDark, Theme.TextDark);
    public static readonly ButtonColors Success = new(new(0x6B, 0xE8, 0x8C), Theme.Green, Theme.GreenDark, Theme.TextOnGreen);
    public static readonly ButtonColors Danger = new(new(0xFF, 0x85, 0x85), Theme.Red, Theme.RedDark, Color.White);
    public static readonly ButtonColors Info = new(new(0x7D, 0xB8, 0xFF), Theme.Blue, Theme.BlueDark, Color.White);
    public static readonly ButtonColors Disabled = new(new(0x8A, 0x84, 0x9C), new(0x6E, 0x68, 0x80), new(0x4E, 0x49, 0x5E), new(0xD8, 0xD4, 0xE2));
    public static readonly ButtonColors Secondary = new(new(0xA7, 0x8B, 0xFA), Theme.Purple, Theme.PurpleDark, Color.White);
}
