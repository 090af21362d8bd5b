using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>A picture that stands for one character inside texts: <see cref="Advance"/> is the
/// width it takes in the line and <see cref="Size"/> the side of the square it is drawn in, both
/// in multiples of the text's font size, so the picture grows and shrinks with the text.</summary>
public readonly record struct TextIcon(Sprite Sprite, float Advance = 0.9f, float Size = 0.78f);

/// <summary>A text icon placed in a layout: its square inside the text's rectangle.</summary>
public readonly record struct TextIconRun(Sprite Sprite, Rect Rect);

/// <summary>
/// Characters that every text of a game draws as pictures instead of glyphs, for signs the
/// shipped font does not have. Meant for private-use code points: a text with such a character
/// measures, wraps and aligns with the icon's width, the picture is drawn where the character
/// is, and the font never sees the character.
/// </summary>
public sealed class TextIcons
{
    private readonly Dictionary<char, TextIcon> _icons = new();

    /// <summary>Bumped when an icon is set, so texts laid out before lay out again.</summary>
    public int Version { get; private set; }

    public int Count => _icons.Count;

    public void Set(char character, TextIcon icon)
    {
        ArgumentNullException.ThrowIfNull(icon.Sprite);
        if (!(icon.Advance > 0) || !(icon.Size > 0)) throw new ArgumentOutOfRangeException(nameof(icon), "an icon needs a positive advance and size");
        _icons[character] = icon;
        Version++;
    }

    public bool TryGet(char character, out TextIcon icon) => _icons.TryGetValue(character, out icon);

    /// <summary>True when <paramref name="text"/> holds at least one icon character.</summary>
    public bool AnyIn(ReadOnlySpan<char> text)
    {
        if (_icons.Count == 0) return false;
        foreach (var c in text)
            if (_icons.ContainsKey(c)) return true;
        return false;
    }

    /// <summary>The square of an icon whose line box starts at <paramref name="lineTopLeft"/>.</summary>
    internal static Rect Square(in TextIcon icon, Vector2 lineTopLeft, float fontSize, float lineHeight)
    {
        float side = icon.Size * fontSize;
        float x = lineTopLeft.X + (icon.Advance * fontSize - side) / 2f;
        float y = lineTopLeft.Y + (lineHeight - side) / 2f;
        return new Rect(x, y, side, side);
    }
}
