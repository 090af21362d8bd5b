using Velmora.Engine;

namespace Velmora.Client.Session;

/// <summary>The four pawn colours, of online matches (these numbers go on the wire) and of the
/// offline game alike. They form the cycle yellow, green, red, blue.</summary>
public enum PawnType
{
    yellow = 1,
    green = 2,
    red = 3,
    blue = 4,
}

/// <summary>Moves around the colour cycle, and what the offline board and the screens need of a colour.</summary>
public static class PawnTypes
{
    public static readonly Color LudoRed = new(0xE8, 0x3A, 0x3A);
    public static readonly Color LudoGreen = new(0x2E, 0xB8, 0x5C);
    public static readonly Color LudoYellow = new(0xF7, 0xC5, 0x2B);
    public static readonly Color LudoBlue = new(0x2F, 0x80, 0xED);

    /// <summary>The offline board's corner of the colour (its positions data numbers them red 0,
    /// blue 1, green 2, yellow 3; the board turns 90 degrees per corner).</summary>
    public static int Corner(this PawnType c) => c switch
    {
        PawnType.red => 0,
        PawnType.blue => 1,
        PawnType.green => 2,
        PawnType.yellow => 3,
        _ => throw new ArgumentOutOfRangeException(nameof(c), c, "not a pawn colour"),
    };

    /// <summary>The colour of an offline board corner (0 to 3).</summary>
    public static PawnType AtCorner(int corner) => corner switch
    {
        0 => PawnType.red,
        1 => PawnType.blue,
        2 => PawnType.green,
        3 => PawnType.yellow,
        _ => throw new ArgumentOutOfRangeException(nameof(corner), corner, "a corner is 0 to 3"),
    };

    /// <summary>The colour's name as the screens show it ("Red").</summary>
    public static string Name(this PawnType c) => c switch
    {
        PawnType.red => "Red",
        PawnType.blue => "Blue",
        PawnType.green => "Green",
        PawnType.yellow => "Yellow",
        _ => throw new ArgumentOutOfRangeException(nameof(c), c, "not a pawn colour"),
    };

    /// <summary>The colour pawns and corners are painted in.</summary>
    public static Color Tint(this PawnType c) => c switch
    {
        PawnType.red => LudoRed,
        PawnType.blue => LudoBlue,
        PawnType.green => LudoGreen,
        PawnType.yellow => LudoYellow,
        _ => throw new ArgumentOutOfRangeException(nameof(c), c, "not a pawn colour"),
    };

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
