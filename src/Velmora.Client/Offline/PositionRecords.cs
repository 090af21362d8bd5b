using System.Numerics;
using System.Text.Json.Serialization;

namespace Velmora.Client.Offline;

/// <summary>A point in the local coordinates of the board-setup object (x right, y down).</summary>
public sealed class CustomVector
{
    [JsonPropertyName("x")]
    public float X;
    [JsonPropertyName("y")]
    public float Y;

    public CustomVector() { }

    public CustomVector(Vector2 point)
    {
        X = point.X;
        Y = point.Y;
    }

    public Vector2 Position() => new(X, Y);
}

/// <summary>Every cell a piece can stand on once it left home; the array index is the cell's global index.</summary>
public sealed class MovablePositionsOnBoard
{
    [JsonPropertyName("movablePositions")]
    public CustomVector[] MovablePositions = [];
}

/// <summary>The home spots of one corner; entries 0 to 3 belong to pieces 0 to 3.</summary>
public sealed class HomePositionsOnBoard
{
    [JsonPropertyName("homePositions")]
    public CustomVector[] HomePositions = [];
}

/// <summary>The route of one corner: entry k is the global index of step k (0 entry cell, 56 final home).</summary>
public sealed class PlayerPath
{
    [JsonPropertyName("movablePositionIndex")]
    public int[] MovablePositionIndex = [];
}

/// <summary>Declared with the other position records; nothing reads it.</summary>
public sealed class PlayerPositions
{
    public List<CustomVector> InitialPositions = new();
    public List<CustomVector> PathPositions = new();
}
