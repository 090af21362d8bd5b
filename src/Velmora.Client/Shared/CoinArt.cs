using System.Numerics;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// The coin that stands for <see cref="Paise.CoinMark"/> in every text of the client: a gold
/// disc with a darker rim, a raised inner ring and a four-pointed star struck in the middle.
/// The shipped font has no coin sign, so the engine draws this picture in the character's place,
/// sized to the text it sits in.
/// </summary>
public static class CoinArt
{
    /// <summary>Pixel size of the picture; texts scale it down to their font size.</summary>
    public const int Pixels = 96;
    /// <summary>The coin's line width and its diameter, in multiples of the font size: a little
    /// wider than a digit, as tall as a capital letter.</summary>
    public const float Advance = 0.86f, Diameter = 0.74f;

    private static readonly Color Rim = new(0xA8, 0x62, 0x08);
    private static readonly Color Light = new(0xFF, 0xEC, 0x8A);
    private static readonly Color Deep = new(0xF0, 0xA0, 0x1C);
    private static readonly Color Stamp = new(0xB0, 0x6A, 0x0A);

    public static Sprite Coin(Painter painter) => painter.Cached("text-coin", () =>
    {
        var c = new PainterCanvas(Pixels, Pixels);
        var centre = new Vector2(Pixels / 2f);
        float r = Pixels / 2f - 1;
        c.Fill(new CircleShape(centre, r), Rim);
        c.Fill(new CircleShape(centre, r * 0.84f), PainterFill.Radial(centre - new Vector2(r * 0.35f), r * 1.4f, Light, Deep));
        c.Fill(new RingShape(centre, r * 0.70f, r * 0.62f), new Color(Stamp.R, Stamp.G, Stamp.B, 170));
        var star = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float angle = MathF.PI / 4 * i - MathF.PI / 2;
            float radius = i % 2 == 0 ? r * 0.46f : r * 0.15f;
            star[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        c.Fill(new PolygonShape(star), Stamp);
        // A glint on the upper left of the rim, so the disc reads as metal at small sizes.
        c.Fill(new RingSectorShape(centre, r * 0.96f, r * 0.88f, 285, 60), new Color(255, 255, 255, 150));
        return c.ToSprite("text coin");
    });

    /// <summary>Makes every text of <paramref name="game"/> draw the coin for <see cref="Paise.CoinMark"/>.</summary>
    public static void Install(IGame game) => game.TextIcons.Set(Paise.CoinMark, new TextIcon(Coin(game.Painter), Advance, Diameter));
}
