using Velmora.Rules;

namespace Velmora.Client.Offline;

/// <summary>
/// The offline game's die: a fair throw from <see cref="IDiceSource"/>, rewritten the way the
/// offline game has always thrown. A player with every pawn at home gets a 6; a 6 that would be
/// the third in a row is thrown again as 1 to 5. The rules model takes the value as given (the
/// server's dice stand as drawn), so these rewrites live here and nowhere else.
/// </summary>
public static class OfflineDice
{
    public static int Throw(IDiceSource source, GameState state)
    {
        int value = source.Roll(6);
        if (state.AllAtHome(state.CurrentPlayer)) value = 6;
        if (value == 6 && state.SixRun >= 2) value = source.Roll(5);
        return value;
    }
}
