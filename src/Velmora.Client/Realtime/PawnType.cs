namespace Velmora.Client.Realtime;

/// <summary>The colours of an online match. They form the cycle yellow, green, red, blue.</summary>
public enum PawnType
{
    yellow = 1,
    green = 2,
    red = 3,
    blue = 4,
}

/// <summary>Moves around the colour cycle.</summary>
public static class PawnTypes
{
    /// <summary>The colour after <paramref name="c"/>: yellow to green, green to red, red to blue, blue to yellow.</summary>
    public static PawnType Next(this PawnType c) => Step(c, 1);

    /// <summary>The colour before <paramref name="c"/>.</summary>
    public static PawnType Previous(this PawnType c) => Step(c, 3);

    /// <summary>The colour two steps on: yellow and red face each other, and so do green and blue.</summary>
    public static PawnType Opposite(this PawnType c) => Step(c, 2);

    public static bool IsDefined(int value) => value is >= 1 and <= 4;

    private static PawnType Step(PawnType c, int steps)
    {
        if (!IsDefined((int)c)) throw new ArgumentOutOfRangeException(nameof(c), c, "not a pawn colour");
        return (PawnType)(((int)c - 1 + steps) % 4 + 1);
    }
}
