namespace Velmora.Server.Tournaments;

/// <summary>Points a tournament match gives by place: 2 players win 3, lose 0; 4 players 5, 3, 1, 0. Put out scores 0.</summary>
public static class TournamentPoints
{
    private static readonly int[] TwoPlayers = [3, 0];
    private static readonly int[] FourPlayers = [5, 3, 1, 0];

    /// <summary>The points table for a table of this size, best place first.</summary>
    public static IReadOnlyList<int> Table(int tableSize) => tableSize == 4 ? FourPlayers : TwoPlayers;

    /// <summary>Points for <paramref name="place"/> (1 best) at a table of <paramref name="tableSize"/>; a player put out scores 0.</summary>
    public static int For(int tableSize, int place, bool putOut)
    {
        var table = Table(tableSize);
        return putOut || place < 1 || place > table.Count ? 0 : table[place - 1];
    }
}
