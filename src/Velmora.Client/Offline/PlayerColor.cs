namespace Velmora.Client.Offline;

/// <summary>The colours of the offline game, in the order of the board's corners.</summary>
public enum PlayerColor
{
    Red = 0,
    Blue = 1,
    Green = 2,
    Yellow = 3,
}
