using System.Text.Json.Serialization;

namespace Velmora.Server.Tournaments;

/// <summary>One band of the prize table as shown: its ranks, its share, and what each of its ranks wins (rupees or coins).</summary>
public sealed record PrizeRow(int From, int To, decimal Percent, decimal Amount);

/// <summary>
/// A tournament's detail: the list's keys, its format and prize table, and the caller's own standing
/// (<see cref="Rank"/> null when he has not entered; <see cref="Prize"/> once it has closed).
/// </summary>
public sealed record TournamentView(
    [property: JsonPropertyName("_id")] string Id,
    string Name,
    string StartDate,
    string EndDate,
    int EntryFee,
    int PrizePool,
    int PlayersJoined,
    int MaxPlayers,
    string Status,
    IReadOnlyList<PrizeRow> PrizeTable,
    int TableSize,
    int MatchCap,
    int MinPlayers,
    bool Guaranteed,
    bool Cancelled,
    IReadOnlyList<int> PointsTable,
    decimal CurrentPrizePool,
    int Points,
    int MatchesPlayed,
    int? Rank,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] decimal? Prize);

/// <summary>One leaderboard row; <see cref="Prize"/> only once the tournament is completed.</summary>
public sealed record LeaderboardRow(
    int Rank,
    string PlayerId,
    string PlayerName,
    int ProfileImageIndex,
    int Points,
    int MatchesPlayed,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] decimal? Prize);
