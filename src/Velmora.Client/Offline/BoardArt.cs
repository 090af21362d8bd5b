using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// The board's picture, painted in code: the cells of the path, each corner's yard and home column in its colour, the
/// safe cells' stars, the entry arrows and the centre.
/// </summary>
public static class BoardArt
{
    private const int CellPx = 70;
    private const float PxPerUnit = CellPx / BoardGrid.CellSize;
    private static readonly Color Ink = new(0x3A, 0x2A, 0x55);
    private static readonly Color CellWhite = new(0xFB, 0xF8, 0xF2);
    private static readonly Color CellLine = new(0xB9, 0xAE, 0xC9);

    private static Vector2 Px(Vector2 boardUnits) => (boardUnits + new Vector2(BoardGrid.BoardSize / 2)) * PxPerUnit;

    private static Color Darker(Color c, float f) => OfflineArt.Darker(c, f);
    private static Color Lighter(Color c, float f) => OfflineArt.Lighter(c, f);

    /// <summary>The white arrow of an entry cell, pointing right (the offline board draws its entry arrows as nodes
    /// of their own, see <see cref="EntryArrows"/>).</summary>
    public static Sprite PaintEntryArrow()
    {
        var c = new PainterCanvas(CellPx, CellPx);
        PaintArrow(c, new Vector2(CellPx / 2f), Vector2.UnitX, Color.White);
        return c.ToSprite("entry arrow");
    }

    /// <summary>The board with the given colours at its corners (0 bottom left, then clockwise):
    /// the online board shows the online colour cycle on the same picture. Without
    /// <paramref name="entryArrows"/> the entry cells are left plain.</summary>
    public static Sprite PaintBoard(IReadOnlyList<Color> cornerColours, string name, bool entryArrows = true)
    {
        int size = CellPx * BoardGrid.Cells;
        var c = new PainterCanvas(size, size);
        c.Fill(new RoundedBoxShape(0, 0, size, size, 28), Ink);
        c.Fill(new RoundedBoxShape(6, 6, size - 12, size - 12, 24), CellWhite);

        var cells = PositionsData.Read<MovablePositionsOnBoard>("MovableBoardPositions")?.MovablePositions.Select(v => v.Position()).ToArray() ?? [];
        var routes = new int[4][];
        for (int n = 1; n <= 4; n++) routes[n - 1] = PositionsData.Read<PlayerPath>(n.ToString())?.MovablePositionIndex ?? [];
        bool dataOk = cells.Length > 0 && routes.All(r => r.Length >= 57);

        for (int corner = 0; corner < 4; corner++) PaintYard(c, corner, cornerColours[corner]);
        if (dataOk)
        {
            for (int g = 0; g < cells.Length; g++) PaintCell(c, cells[g], CellWhite);
            for (int corner = 0; corner < 4; corner++)
            {
                var colour = cornerColours[corner];
                for (int k = 51; k <= 55; k++) PaintCell(c, cells[routes[corner][k]], colour);
                PaintCell(c, cells[routes[corner][0]], colour);
                if (entryArrows) PaintArrow(c, Px(cells[routes[corner][0]]), EntryDirection(cells, routes[corner]), Color.White);
                PaintSafeCell(c, Px(cells[routes[corner][8]]), cornerColours[corner]);
            }
        }
        PaintCentre(c, cornerColours);
        return c.ToSprite(name);
    }

    /// <summary>A star cell: a soft wash of the nearby corner's colour under a bold star with a
    /// white rim, so the safe cells stand out from the plain track at a glance.</summary>
    private static void PaintSafeCell(PainterCanvas c, Vector2 p, Color colour)
    {
        float h = CellPx / 2f;
        c.Fill(new RoundedBoxShape(p.X - h, p.Y - h, CellPx, CellPx, 2), CellLine);
        c.Fill(new RoundedBoxShape(p.X - h + 2, p.Y - h + 2, CellPx - 4, CellPx - 4, 6),
            PainterFill.Vertical(p.Y - h, p.Y + h, Lighter(colour, 0.78f), Lighter(colour, 0.62f)));
        PaintStar(c, p, Color.White, 0.86f);
        PaintStar(c, p, Darker(colour, 0.05f), 0.7f);
    }

    /// <summary>The way a route leaves its entry cell, as a unit vector in board units.</summary>
    public static Vector2 EntryDirection(IReadOnlyList<Vector2> cells, int[] route) =>
        Vector2.Normalize(cells[route[1]] - cells[route[0]]);

    private static void PaintCell(PainterCanvas c, Vector2 centre, Color fill)
    {
        var p = Px(centre);
        float h = CellPx / 2f;
        c.Fill(new RoundedBoxShape(p.X - h, p.Y - h, CellPx, CellPx, 2), CellLine);
        c.Fill(new RoundedBoxShape(p.X - h + 2, p.Y - h + 2, CellPx - 4, CellPx - 4, 6), fill == CellWhite
            ? PainterFill.Vertical(p.Y - h, p.Y + h, Color.White, CellWhite)
            : PainterFill.Vertical(p.Y - h, p.Y + h, Lighter(fill, 0.12f), Darker(fill, 0.08f)));
    }

    /// <summary>The yard of a corner (0 bottom left, then clockwise): its colour, a white court and four spots.</summary>
    private static void PaintYard(PainterCanvas c, int corner, Color colour)
    {
        var centre = Turn(BoardGrid.CellCenter(2.5f, 11.5f), corner);
        var p = Px(centre);
        float half = 3 * CellPx;
        c.Fill(new RoundedBoxShape(p.X - half + 8, p.Y - half + 8, 2 * half - 16, 2 * half - 16, 26),
            PainterFill.Radial(p, half * 1.3f, Lighter(colour, 0.1f), Darker(colour, 0.18f)));
        float court = 2.1f * CellPx;
        c.Fill(new RoundedBoxShape(p.X - court, p.Y - court + 6, 2 * court, 2 * court, 30), new Color(0, 0, 0, 50), 6);
        c.Fill(new RoundedBoxShape(p.X - court, p.Y - court, 2 * court, 2 * court, 30), CellWhite);
        foreach (var spot in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(1, 1) })
        {
            var s = p + spot * CellPx;
            c.Fill(new CircleShape(s + new Vector2(0, 4), CellPx * 0.46f), new Color(0, 0, 0, 40), 4);
            c.Fill(new CircleShape(s, CellPx * 0.46f), PainterFill.Radial(s - new Vector2(8, 8), CellPx * 0.6f, Lighter(colour, 0.25f), Darker(colour, 0.1f)));
            c.Fill(new RingShape(s, CellPx * 0.46f, CellPx * 0.38f), Darker(colour, 0.25f));
        }
    }

    private static void PaintCentre(PainterCanvas c, IReadOnlyList<Color> cornerColours)
    {
        float h = 1.5f * BoardGrid.CellSize;
        for (int corner = 0; corner < 4; corner++)
        {
            var a = Px(Turn(new Vector2(-h, h), corner));
            var b = Px(Turn(new Vector2(h, h), corner));
            var m = Px(Vector2.Zero);
            var colour = cornerColours[corner];
            c.Fill(new PolygonShape([a, b, m]), PainterFill.Linear((a + b) / 2, m, colour, Lighter(colour, 0.2f)));
        }
        var centre = Px(Vector2.Zero);
        c.Fill(new CircleShape(centre, CellPx * 0.42f), Color.White);
        c.Fill(new RingShape(centre, CellPx * 0.42f, CellPx * 0.34f), Theme.Gold);
        PaintStar(c, centre, Theme.Gold, 0.5f);
    }

    private static void PaintStar(PainterCanvas c, Vector2 centre, Color colour, float scale = 0.8f)
    {
        var star = OfflineArt.StarPoints(CellPx * scale, 5, 0.45f);
        var offset = centre - new Vector2(CellPx * scale / 2f);
        var pts = star.Select(p => p + offset).ToArray();
        c.Fill(new PolygonShape(pts), colour);
    }

    private static void PaintArrow(PainterCanvas c, Vector2 centre, Vector2 dir, Color colour)
    {
        var side = new Vector2(-dir.Y, dir.X);
        float s = CellPx * 0.3f;
        Vector2 P(float f, float l) => centre + dir * (f * s) + side * (l * s);
        c.Fill(new PolygonShape([P(1.1f, 0), P(-0.2f, 0.9f), P(-0.2f, 0.35f), P(-1f, 0.35f), P(-1f, -0.35f), P(-0.2f, -0.35f), P(-0.2f, -0.9f)]), colour);
    }

    private static Vector2 Turn(Vector2 p, int quarterTurnsClockwise)
    {
        for (int i = 0; i < quarterTurnsClockwise; i++) p = new Vector2(-p.Y, p.X);
        return p;
    }

    // ---- pieces ----------------------------------------------------------------------------------
}
