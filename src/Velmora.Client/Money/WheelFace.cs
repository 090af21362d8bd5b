using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// The wheel's look: eight 45-degree sectors painted in code, sector k centred k × 45 degrees
/// clockwise from the top of the unturned wheel. The pointer sits at the top, so a wheel turned
/// by an angle a (counter-clockwise, as node rotations go) has under its pointer the sector
/// drawn at a degrees clockwise, which is the sector the prize table gives for a.
/// </summary>
public static class WheelFace
{
    public const int Sectors = 8;
    public const float SectorDegrees = 360f / Sectors;

    /// <summary>The first wheel wears the game's own purple and gold (the lobby's colours), the
    /// dearer ones their metal.</summary>
    public static readonly (Color A, Color B, Color Rim) SilverPalette = (new(0x7A, 0x4C, 0xD0), new(0x4A, 0x27, 0x8F), new(0xFF, 0xC7, 0x2C));
    public static readonly (Color A, Color B, Color Rim) GoldPalette = (new(0xFF, 0xC7, 0x2C), new(0xD9, 0x7A, 0x00), new(0xFF, 0xEE, 0xA8));
    public static readonly (Color A, Color B, Color Rim) DiamondPalette = (new(0x5E, 0xD6, 0xFF), new(0x7B, 0x4C, 0xE8), new(0xDD, 0xF6, 0xFF));

    /// <summary>The direction of sector k's centre in the wheel's own frame (canvas axes, y down).</summary>
    public static Vector2 SectorDirection(int k)
    {
        var rad = k * SectorDegrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
    }

    /// <summary>Lamps around the rim, two to a sector, one at each sector's edge and one at its centre.</summary>
    public const int Bulbs = Sectors * 2;
    private static readonly Color Bulb = new(0xFF, 0xFB, 0xE6);

    /// <summary>Whether the point (dx, dy) from the centre lies on one of the rim's lamps, on the circle of <paramref name="radius"/>.</summary>
    private static bool OnBulb(float dx, float dy, float radius, float bulbRadius)
    {
        float deg = MathF.Atan2(dx, -dy) * 180f / MathF.PI;
        float step = 360f / Bulbs;
        float nearest = MathF.Round(deg / step) * step * MathF.PI / 180f;
        float bx = MathF.Sin(nearest) * radius, by = -MathF.Cos(nearest) * radius;
        return (dx - bx) * (dx - bx) + (dy - by) * (dy - by) <= bulbRadius * bulbRadius;
    }

    /// <summary>A round face of <paramref name="size"/> pixels with alternating sectors, a rim with its lamps and a hub.</summary>
    public static Sprite Paint(Painter painter, int size, (Color A, Color B, Color Rim) palette, string name) => painter.Cached($"wheel:{name}:{size}", () =>
    {
        var px = new byte[size * size * 4];
        float r = size / 2f, rim = r * 0.075f, hub = r * 0.16f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float cover = Math.Clamp(r - d, 0f, 1f);
            if (cover <= 0) continue;
            // Clockwise angle from the top, then the sector whose centre is nearest.
            float deg = MathF.Atan2(dx, -dy) * 180f / MathF.PI;
            if (deg < 0) deg += 360f;
            int k = (int)MathF.Floor((deg + SectorDegrees / 2) / SectorDegrees) % Sectors;
            float edge = MathF.Abs(((deg + SectorDegrees / 2) % SectorDegrees) - SectorDegrees / 2);
            Color c = k % 2 == 0 ? palette.A : palette.B;
            float shade = 0.82f + 0.18f * (d / r);
            c = new Color((byte)(c.R * shade), (byte)(c.G * shade), (byte)(c.B * shade));
            if (d > r - rim) c = OnBulb(dx, dy, r - rim / 2, rim * 0.36f) ? Bulb : palette.Rim;
            else if (d < hub) c = new Color(0x2B, 0x17, 0x55);
            else if (edge > SectorDegrees / 2 - 0.6f * 180f / MathF.PI / MathF.Max(d, 1)) c = palette.Rim;
            int i = (y * size + x) * 4;
            px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = (byte)(255 * cover);
        }
        return new Sprite("wheel " + name, size, size, px);
    });
}
