namespace Velmora.Server.Realtime;

/// <summary>One seat as the record names it; a bot has no record id.</summary>
public sealed record SeatFacts(string PlayerId, string Name, int Profile, string? RecordId, int BoardSeat, string? OutReason);

/// <summary>
/// What a match's record is made from: its terms, its seats in allPlayersId order, who threw first, the board's changes
/// as <see cref="MatchSnapshot.Moves"/> keeps them, the winner's seat (-1: none), the seeds (the server seed as hex), and the
/// tournament a tournament match belongs to.
/// </summary>
public sealed record MatchFacts(string Id, string Kind, long StakePaise, long PrizePaise, IReadOnlyList<SeatFacts> Seats, int First,
    IReadOnlyList<string> Moves, int Winner, string Commitment, string ServerSeed, IReadOnlyList<string> ClientSeeds, string? TournamentId = null);
