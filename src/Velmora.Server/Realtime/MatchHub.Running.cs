namespace Velmora.Server.Realtime;

public sealed partial class MatchHub
{
    /// <summary>
    /// The id of the running match in which the player still holds a seat, on this node or (nodes sharing Redis)
    /// on another, or null. A program that starts again asks this, then connects: the match's owner answers the
    /// connection with MATCH_STATE.
    /// </summary>
    public Task<string?> RunningMatchOf(string playerId) => clock.RunAsync(() =>
    {
        if (members.TryGetValue(playerId, out var member) && member.Match is { } match && match.Phase != MatchPhase.Over &&
            match.SeatOf(member) is var seat and >= 0 && !match.Seats[seat].Out)
        {
            return match.Id;
        }
        var where = link?.MatchOf(playerId);
        return where is not null && where.StartsWith("in:", StringComparison.Ordinal) ? where[3..] : null;
    });
}
