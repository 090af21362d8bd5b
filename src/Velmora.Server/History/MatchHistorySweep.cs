using Velmora.Server.Storage;

namespace Velmora.Server.History;

/// <summary>
/// Removes match records older than the retention time: once at the start and then daily. Every node may run it;
/// the deletes are the same whoever runs them. Matches played and won are counted elsewhere and stay.
/// </summary>
public sealed class MatchHistorySweep(Database database, TimeProvider clock, int retentionDays, ILogger<MatchHistorySweep> logger) : IDisposable
{
    private ITimer? timer;

    public void Start()
    {
        Run();
        timer = clock.CreateTimer(_ => Run(), null, TimeSpan.FromDays(1), TimeSpan.FromDays(1));
    }

    /// <summary>One sweep; returns how many records it removed.</summary>
    public int Run()
    {
        try
        {
            var removed = database.WriteSync((c, tx) => MatchHistoryStore.Sweep(c, tx, clock.GetUtcNow().AddDays(-retentionDays)));
            if (removed > 0)
            {
                logger.LogInformation("Removed {Count} match records older than {Days} days", removed, retentionDays);
            }
            return removed;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            // The next day's sweep takes what this one could not.
            logger.LogError(e, "The match record sweep failed");
            return 0;
        }
    }

    public void Dispose() => timer?.Dispose();
}
