using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// The sizes the widget builders lay out with, for a 1080 x 1920 portrait canvas: large rounded
/// shapes and finger-sized controls. Colours are a game's own (<see cref="UiStyle"/>).
/// </summary>
public static class Theme
{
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

/// <summary>Which of a style's button colours a <see cref="ButtonColors"/> stands for; Custom
/// for colours of their own.</summary>
public enum ButtonRole { Custom, Primary, Secondary, Success, Danger, Info, Disabled }

/// <summary>The colours of a button face: gradient top, bottom, the lip under it and the label.
/// The named ones stand for a role whose colours the game's <see cref="UiStyle"/> gives (the
/// colours here are the neutral style's); <see cref="UiStyle.Resolve"/> turns them into colours.</summary>
public readonly record struct ButtonColors(Color Top, Color Bottom, Color Lip, Color Label, ButtonRole Role = ButtonRole.Custom)
{
    public static readonly ButtonColors Primary = UiStyle.Neutral.Primary with { Role = ButtonRole.Primary };
    public static readonly ButtonColors Success = UiStyle.Neutral.Success with { Role = ButtonRole.Success };
    public static readonly ButtonColors Danger = UiStyle.Neutral.Danger with { Role = ButtonRole.Danger };
    public static readonly ButtonColors Info = UiStyle.Neutral.Info with { Role = ButtonRole.Info };
    public static readonly ButtonColors Disabled = UiStyle.Neutral.Disabled with { Role = ButtonRole.Disabled };
    public static readonly ButtonColors Secondary = UiStyle.Neutral.Secondary with { Role = ButtonRole.Secondary };
}
