namespace Velmora.Server.Realtime;

/// <summary>
/// A stop with players connected: the matches are left as stored, not played on by departing sockets. With several
/// nodes this node's leases are let go and the others told, so one of them takes each match over at once rather
/// than after the lease runs out; on one node the matches are refunded at the next start, as after a crash.
/// </summary>
public sealed partial class MatchHub
{
    private const string KindReleased = "released";

    /// <summary>Set once the server stops: no event, departure or sweep changes a match here any more.</summary>
    private bool stopping;

    /// <summary>Called as the server stops, before its connections are closed; waits up to <paramref name="cap"/>.</summary>
    public void Stopping(TimeSpan cap)
    {
        var released = clock.RunAsync(() =>
        {
            stopping = true;
            if (leases is null)
            {
                return 0;
            }
            var count = 0;
            foreach (var match in matches.Values.Where(m => m.Epoch is not null && !m.Lost && m.Phase != MatchPhase.Over))
            {
                leases.Release(match.Id);
                count++;
            }
            if (count > 0)
            {
                link?.SendAll(new NodeMessage(KindReleased, "", "", "", 0, "", node));
            }
            return count;
        });
        try
        {
            if (!released.Wait(cap))
            {
                logger.LogWarning("Stopping: the game service did not release its match leases in time; they lapse on their own");
            }
            else if (released.Result > 0)
            {
                logger.LogInformation("Stopping: released the leases of {Count} matches for the other nodes", released.Result);
            }
        }
        catch (AggregateException e)
        {
            logger.LogError(e.GetBaseException(), "Stopping: the match leases could not be released; they lapse on their own");
        }
    }
}
