namespace Velmora.Rules;

/// <summary>One pawn: its player (0-based turn order) and its number 0-3 within that player.</summary>
public readonly record struct PawnRef(int Player, int Pawn)
{
    public override string ToString() => $"P{Player}.{Pawn}";
}
