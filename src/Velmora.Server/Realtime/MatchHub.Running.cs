namespace Velmora.Server.Realtime;

public sealed partial class MatchHub
{
    /// <summary>
    /// The id of the running match in which the player still holds a seat, on this node or (nodes sharing Redis)
    /// on another, or null. A program that starts again asks this, then connects: the match's owner answers the
    /// connection with MATCH_STATE.
    /// </summary>
    public async Task<string?> RunningMatchOf(string playerId)
    {
        var here = await clock.RunAsync(() =>
            members.TryGetValue(playerId, out var member) && member.Match is { } match && match.Phase != MatchPhase.Over &&
            match.SeatOf(member) is var seat and >= 0 && !match.Seats[seat].Out
                ? match.Id
                : null);
        if (here is not null || link is null)
        {
            return here;
        }
        // Asked off the service's work: a slow answer holds up no match.
        var where = await link.MatchOf(playerId).ConfigureAwait(false);
        return where is not null && where.StartsWith("in:", StringComparison.Ordinal) ? where[3..] : null;
    }
}
