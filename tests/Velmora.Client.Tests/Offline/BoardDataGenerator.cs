using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.Client.Offline;

namespace Velmora.Client.Tests.Offline;

/// <summary>
/// Lays out the classic cross board and writes the positions data files. The track is 52 cells,
/// walked clockwise on screen; corner 1 (bottom left) enters at global 0, and every further
/// corner is the previous one turned a quarter turn clockwise, 13 cells on.
/// Global indexes: 0 to 51 the track, then per corner six private cells (steps 51 to 56).
/// </summary>
public static class BoardDataGenerator
{
    // Corner 1's quarter of the track, from its entry cell up the bottom arm and along the left arm.
    private static readonly (int Col, int Row)[] QuarterTrack =
    [
        (6, 13), (6, 12), (6, 11), (6, 10), (6, 9),
        (5, 8), (4, 8), (3, 8), (2, 8), (1, 8), (0, 8),
        (0, 7), (0, 6),
    ];

    private static readonly (int Col, int Row)[] HomeColumn = [(7, 13), (7, 12), (7, 11), (7, 10), (7, 9)];
    private static readonly Vector2 FinalHome = BoardGrid.CellCenter(7, 8);
    private static readonly Vector2[] HomeSpots =
    [
        BoardGrid.CellCenter(1.5f, 10.5f), BoardGrid.CellCenter(3.5f, 10.5f),
        BoardGrid.CellCenter(1.5f, 12.5f), BoardGrid.CellCenter(3.5f, 12.5f),
    ];

    public const int TrackCells = 52;
    public const int PrivateCellsPerCorner = 6;

    /// <summary>A quarter turn clockwise on screen (y down) about the board's centre.</summary>
    public static Vector2 QuarterTurnClockwise(Vector2 p, int turns)
    {
        for (int i = 0; i < ((turns % 4) + 4) % 4; i++) p = new Vector2(-p.Y, p.X);
        return p;
    }

    public static Vector2[] MovablePositions()
    {
        var cells = new List<Vector2>();
        for (int corner = 0; corner < 4; corner++)
            foreach (var (c, r) in QuarterTrack) cells.Add(QuarterTurnClockwise(BoardGrid.CellCenter(c, r), corner));
        for (int corner = 0; corner < 4; corner++)
        {
            foreach (var (c, r) in HomeColumn) cells.Add(QuarterTurnClockwise(BoardGrid.CellCenter(c, r), corner));
            cells.Add(QuarterTurnClockwise(FinalHome, corner));
        }
        return cells.ToArray();
    }

    /// <summary>The route of corner 1 to 4: 51 track cells from the entry, five home-column cells, the final home.</summary>
    public static int[] Route(int corner)
    {
        var route = new int[57];
        int start = 13 * (corner - 1);
        for (int k = 0; k <= 50; k++) route[k] = (start + k) % TrackCells;
        for (int k = 51; k <= 56; k++) route[k] = TrackCells + PrivateCellsPerCorner * (corner - 1) + (k - 51);
        return route;
    }

    public static Vector2[] Homes(int corner) => HomeSpots.Select(p => QuarterTurnClockwise(p, corner - 1)).ToArray();

    /// <summary>The file texts by resource name.</summary>
    public static Dictionary<string, string> Files()
    {
        var files = new Dictionary<string, string> { ["MovableBoardPositions"] = Points("movablePositions", MovablePositions()) };
        for (int corner = 1; corner <= 4; corner++)
        {
            files[corner.ToString(CultureInfo.InvariantCulture)] =
                "{\"movablePositionIndex\":[" + string.Join(",", Route(corner)) + "]}\n";
            files["0" + corner.ToString(CultureInfo.InvariantCulture)] = Points("homePositions", Homes(corner));
        }
        return files;
    }

    private static string Points(string key, Vector2[] points)
    {
        var sb = new StringBuilder();
        sb.Append("{\"").Append(key).Append("\":[\n");
        for (int i = 0; i < points.Length; i++)
        {
            sb.Append("  {\"x\":").Append(Num(points[i].X)).Append(",\"y\":").Append(Num(points[i].Y)).Append('}');
            sb.Append(i + 1 < points.Length ? ",\n" : "\n");
        }
        sb.Append("]}\n");
        return sb.ToString();
    }

    private static string Num(float v) => (v == 0 ? 0f : v).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The folder of the shipped files in the source tree.</summary>
    public static string SourceFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velmora.slnx"))) dir = dir.Parent;
        if (dir is null) throw new DirectoryNotFoundException("source tree not found");
        return Path.Combine(dir.FullName, "src", "Velmora.Client", "offline", "PositionsData");
    }

    /// <summary>Writes the files into the source tree (run once when the layout changes).</summary>
    public static void WriteAll()
    {
        var folder = SourceFolder();
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in Files()) File.WriteAllText(Path.Combine(folder, name + ".json"), text);
    }
}
