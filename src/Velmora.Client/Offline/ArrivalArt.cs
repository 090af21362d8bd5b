/*
 * Draws two sprites in code on painter canvases, layering fills so that later shapes cover earlier
 * ones. The two methods share no state; each call paints a new canvas and turns it into a named
 * sprite.
 */
using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The pictures that mark a pawn at its destination: a gold and white ring that stays,
/// and a burst of rays and sparks shown once as it arrives.</summary>
public static class ArrivalArt
{
    public static Sprite PaintOutline()
    {
        var c = new PainterCanvas(160, 160);
        var centre = new Vector2(80, 80);
        c.Fill(new RingShape(centre, 74, 60), new Color(0, 0, 0, 70), 4);
        c.Fill(new RingShape(centre, 70, 58), Theme.Gold);
        // White spans radii 62 to 66 inside gold's 58 to 70, so 4 pixels of gold show on either
        // side.
        c.Fill(new RingShape(centre, 66, 62), Color.White);
        return c.ToSprite("home outline");
    }

    public static Sprite PaintBurst()
    {
        const int s = 256;
        var c = new PainterCanvas(s, s);
        var centre = new Vector2(s / 2f);
        var warm = new Color(0xFF, 0xD5, 0x4A);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            // Angle 0 points up because y grows downwards; i = 3 gives 90 degrees and points
            // right.
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var from = centre + dir * 54f;
            var to = centre + dir * (i % 2 == 0 ? 118f : 96f);
            c.Fill(new CapsuleShape(from, to, i % 2 == 0 ? 9f : 6f), i % 2 == 0 ? warm : Color.White);
        }
        for (int i = 0; i < 12; i++)
        {
            // The half step puts the sparks between the rays, at 15, 45, 75 degrees and so on.
            float a = (i + 0.5f) * MathF.PI / 6f;
            var at = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 78f;
            c.Fill(new CircleShape(at, 7f), i % 3 == 0 ? PawnTypes.LudoRed : Color.White);
        }
        return c.ToSprite("arrival burst");
    }
}
