namespace Velmora.Client.Money;

/// <summary>One of the three wheels: its class (1 silver, 2 gold, 3 diamond), price and name.</summary>
public readonly record struct WheelChoice(int ResultActive, int Price, string Name)
{
    public static readonly WheelChoice Silver = new(1, 100, "Silver");
    public static readonly WheelChoice Gold = new(2, 500, "Gold");
    public static readonly WheelChoice Diamond = new(3, 1800, "Diamond");

    /// <summary>1 is silver, 2 gold, any other value diamond.</summary>
    public static WheelChoice Of(int choice) => choice switch { 1 => Silver, 2 => Gold, _ => Diamond };

    public int Multiplier => SpinPrizes.Multiplier(ResultActive);
}
