using System.Numerics;

namespace Velmora.Client.Offline;

/// <summary>A point in the local coordinates of the board-setup object (x right, y down).</summary>
public sealed class CustomVector
{
    public float x;
    public float y;

    public CustomVector() { }

    public CustomVector(Vector2 point)
    {
        x = point.X;
        y = point.Y;
    }

    public Vector2 Position() => new(x, y);
}

/// <summary>Every cell a piece can stand on once it left home; the array index is the cell's global index.</summary>
public sealed class MovablePositionsOnBoard
{
    public CustomVector[] movablePositions = [];
}

/// <summary>The home spots of one corner; entries 0 to 3 belong to pieces 0 to 3.</summary>
public sealed class HomePositionsOnBoard
{
    public CustomVector[] homePositions = [];
}

/// <summary>The route of one corner: entry k is the global index of step k (0 entry cell, 56 final home).</summary>
public sealed class PlayerPath
{
    public int[] movablePositionIndex = [];
}

/// <summary>Declared with the other position records; nothing reads it.</summary>
public sealed class PlayerPositions
{
    public List<CustomVector> initialPositions = new();
    public List<CustomVector> pathPositions = new();
}
