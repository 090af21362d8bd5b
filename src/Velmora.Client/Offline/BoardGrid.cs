using System.Numerics;

namespace Velmora.Client.Offline;

/// <summary>
/// Measures of the classic 15 x 15 cross board in the frame of the board-setup object: origin at
/// the board's centre, x right, y down, one cell <see cref="CellSize"/> units wide.
/// </summary>
public static class BoardGrid
{
    public const int Cells = 15;
    public const float CellSize = 0.5f;
    public const float BoardSize = Cells * CellSize;
    /// <summary>Width of a piece standing alone; a stacked piece is drawn at half of it.</summary>
    public const float PieceSize = 0.4f;

    /// <summary>The centre of the cell in column <paramref name="col"/> and row <paramref name="row"/> (0 top-left).</summary>
    public static Vector2 CellCenter(float col, float row) => new((col - 7f) * CellSize, (row - 7f) * CellSize);

    /// <summary>The cell under a local point as (column, row).</summary>
    public static (int Col, int Row) CellOf(Vector2 p) =>
        ((int)MathF.Floor(p.X / CellSize + 7.5f), (int)MathF.Floor(p.Y / CellSize + 7.5f));
}
