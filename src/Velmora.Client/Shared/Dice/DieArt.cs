using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Shared.Dice;

/// <summary>The pictures of the shared die, painted in code: six faces with their pips, the
/// tumbling frames of a roll, the dock it rests on and the glow that says "your turn".</summary>
public sealed class DieArt
{
    /// <summary>Faces by value - 1.</summary>
    public required Sprite[] Faces { get; init; }
    /// <summary>The frames of a roll, shown in order.</summary>
    public required DieFrame[] RollFrames { get; init; }
    public required Sprite Dock { get; init; }
    public required Sprite TurnGlow { get; init; }

    private static readonly Color Ink = new(0x3A, 0x2A, 0x55);

    /// <summary>The art, painted once by <paramref name="painter"/> (its memo keeps it for the game).</summary>
    public static DieArt Create(Painter painter)
    {
        var faces = new Sprite[6];
        for (int v = 1; v <= 6; v++)
        {
            int value = v;
            faces[v - 1] = painter.Cached("shared-die-face-" + v, () => PaintFace(value));
        }
        // A tumble: the faces in an order where neighbours differ, each turned further on.
        int[] order = [3, 5, 2, 6, 1, 4, 2, 5];
        var frames = new DieFrame[order.Length];
        for (int i = 0; i < order.Length; i++)
            frames[i] = new DieFrame(faces[order[i] - 1], 40f * (i + 1), i % 2 == 0 ? 0.86f : 0.94f);
        return new DieArt
        {
            Faces = faces,
            RollFrames = frames,
            Dock = painter.Cached("shared-die-dock", PaintDock),
            TurnGlow = painter.Cached("shared-die-glow", PaintGlow),
        };
    }

    private static readonly Vector2[][] Pips =
    [
        [],
        [new(0, 0)],
        [new(-1, -1), new(1, 1)],
        [new(-1, -1), new(0, 0), new(1, 1)],
        [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)],
        [new(-1, -1), new(1, -1), new(0, 0), new(-1, 1), new(1, 1)],
        [new(-1, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(1, 1)],
    ];

    /// <summary>Pip positions of a value, in units of the pip spacing from the face's centre.</summary>
    public static ReadOnlySpan<Vector2> PipsOf(int value) => value is >= 1 and <= 6 ? Pips[value] : [];

    private static Sprite PaintFace(int value)
    {
        const int s = 128;
        var c = new PainterCanvas(s, s);
        c.Fill(new RoundedBoxShape(4, 8, s - 8, s - 10, 26), new Color(0x9A, 0x90, 0xB0));
        c.Fill(new RoundedBoxShape(4, 4, s - 8, s - 12, 26), PainterFill.Vertical(4, s - 8, Color.White, new Color(0xEC, 0xE8, 0xF2)));
        var centre = new Vector2(s / 2f, s / 2f - 2);
        var colour = value == 1 ? PawnType.red.Tint() : Ink;
        float r = value == 1 ? 15 : 11;
        foreach (var pip in PipsOf(value))
        {
            var p = centre + pip * 30;
            c.Fill(new CircleShape(p + new Vector2(0, 1.5f), r), Color.Lerp(colour, Color.Black, 0.4f));
            c.Fill(new CircleShape(p, r), PainterFill.Radial(p - new Vector2(3, 3), r * 1.4f, Color.Lerp(colour, Color.White, 0.25f), colour));
        }
        return c.ToSprite("die " + value);
    }

    private static Sprite PaintDock()
    {
        var c = new PainterCanvas(190, 190);
        c.Fill(new RoundedBoxShape(4, 4, 182, 182, 40), new Color(0x14, 0x0B, 0x2E, 200));
        c.Outline(new RoundedBoxShape(4, 4, 182, 182, 40), 3, new Color(0x7B, 0x5C, 0xD6, 160));
        return c.ToSprite("die dock");
    }

    private static Sprite PaintGlow()
    {
        var c = new PainterCanvas(230, 230);
        c.Fill(new RoundedBoxShape(30, 30, 170, 170, 44), new Color(255, 214, 80, 200), 18);
        c.Outline(new RoundedBoxShape(22, 22, 186, 186, 46), 6, Theme.Gold);
        return c.ToSprite("die turn glow");
    }
}

/// <summary>One frame of a roll: which face shows, turned by how much, at what size.</summary>
public readonly record struct DieFrame(Sprite Face, float Rotation, float Scale);
