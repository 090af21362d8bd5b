namespace Velmora.Client.Online;

/// <summary>The whole match as the server sends it after a reconnection (<c>MATCH_STATE</c>) or
/// with a refused move: every player's pawns as path indexes (-1 at home, 56 arrived).</summary>
public sealed record MatchSnapshot
{
    public required IReadOnlyList<SnapshotPlayer> Players { get; init; }
    public required string CurrentPlayerId { get; init; }
    /// <summary>The throw waiting for a move, or 0 when none is pending.</summary>
    public int RolledValue { get; init; }
    /// <summary>The index the next die will have.</summary>
    public int DieIndex { get; init; }
    /// <summary>Seconds left of the current turn, when the server said (a program that joins mid-turn).</summary>
    public float? TurnTimeLeft { get; init; }
}

/// <summary>One player of a <see cref="MatchSnapshot"/>.</summary>
public sealed record SnapshotPlayer(string PlayerId, IReadOnlyList<int> Pawns, bool Out);
