namespace Velmora.Server.Tournaments;

/// <summary>
/// How a tournament is played and paid: players at a table, the most tournament matches a player may play,
/// the entrants it needs at its start, the prize table, and whether the operator's prize pool is paid whatever the fees.
/// </summary>
public sealed record TournamentFormat(int TableSize, int MatchCap, int MinPlayers, IReadOnlyList<PrizeBand> Prizes, bool Guaranteed)
{
    public static readonly TournamentFormat Default = new(2, 10, 2, PrizeTable.Default, false);

    /// <summary>Why this is not a format the server can run, or null.</summary>
    public string? Problem() =>
        TableSize is not (2 or 4) ? "The table size must be 2 or 4."
        : MatchCap is < 1 or > 1000 ? "The match cap must be 1 to 1000."
        : MinPlayers < 2 || MinPlayers < TableSize ? "The minimum of entrants must be at least 2 and at least the table size."
        : PrizeTable.Problem(Prizes);
}
