namespace Velmora.Client.History;

/// <summary>
/// The match the replay scene shows, handed over by the match screen: the replay, whose seat it is seen from, and
/// whether the lobby should show that match's screen again when the replay is left.
/// </summary>
public sealed class ReplaySource(MatchReplay replay, string viewerId)
{
    public MatchReplay Replay { get; } = replay;
    public string ViewerId { get; } = viewerId;
    public bool Returning { get; set; }
}
