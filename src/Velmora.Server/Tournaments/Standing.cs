namespace Velmora.Server.Tournaments;

/// <summary>
/// One entrant's standing. <see cref="PointsAt"/> is when he reached his points (ISO 8601, empty while he has none);
/// <see cref="Rank"/> is filled by <see cref="TournamentRanking.Rank"/>, and <see cref="PrizePaise"/> once it is paid.
/// </summary>
public sealed record Standing(string RecordId, string PlayerId, string PlayerName, int ProfileImageIndex, int Points, int MatchesPlayed,
    string PointsAt, long PrizePaise = 0, int Rank = 0);
