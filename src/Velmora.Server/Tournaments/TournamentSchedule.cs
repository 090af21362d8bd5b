using Velmora.Server.Storage;

namespace Velmora.Server.Tournaments;

/// <summary>
/// Moves tournaments on by the clock: an upcoming one starts (or is cancelled for too few entrants) at its start
/// time; an ongoing one closes at its end time once its last tournament match has finished, or when
/// <see cref="CloseWait"/> has passed since the end (a match that never ends does not hold the prizes back).
/// Every node runs one; the closer makes each step happen once. State is only in the database, so a restarted
/// node or another node carries on where this one stopped.
/// </summary>
public sealed class TournamentSchedule(Database database, TimeProvider clock, TournamentCloser closer, ILogger<TournamentSchedule> logger)
    : IHostedService, IDisposable
{
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan CloseWait = TimeSpan.FromMinutes(30);

    private readonly Lock gate = new();
    private ITimer? timer;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        timer = clock.CreateTimer(_ => Tick(), null, Period, Period);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        timer?.Dispose();
        timer = null;
        return Task.CompletedTask;
    }

    public void Dispose() => timer?.Dispose();

    /// <summary>One look at every open tournament; a failure is logged and the next look tries again.</summary>
    public void Tick()
    {
        lock (gate)
        {
            try
            {
                var now = clock.GetUtcNow();
                foreach (var id in database.Read(TournamentStore.Open))
                {
                    Step(id, now);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                logger.LogError(e, "Moving the tournaments on failed; trying again at the next look");
            }
        }
    }

    private void Step(string id, DateTimeOffset now)
    {
        if (database.Read(c => TournamentStore.Row(c, id)) is not { Closed: false } t)
        {
            return;
        }
        if (t.Detail.Status == "upcoming" && now >= t.Start)
        {
            if (closer.Start(id) is { Cancelled: true })
            {
                logger.LogInformation("Tournament {Tournament} cancelled at its start: fewer than {Min} entrants; every fee refunded", id,
                    t.Format.MinPlayers);
                return;
            }
            t = database.Read(c => TournamentStore.Row(c, id))!;
            logger.LogInformation("Tournament {Tournament} is ongoing", id);
        }
        if (t.Detail.Status == "ongoing" && now >= t.End &&
            (database.Read(c => TournamentStore.RunningMatches(c, id)) == 0 || now >= t.End + CloseWait))
        {
            Log(closer.Close(id));
        }
    }

    private void Log(TournamentOutcome? outcome)
    {
        if (outcome is null)
        {
            return;
        }
        if (outcome.Cancelled)
        {
            logger.LogInformation("Tournament {Tournament} cancelled at its end: too few entrants; every fee refunded", outcome.TournamentId);
            return;
        }
        logger.LogInformation("Tournament {Tournament} closed: pool {Pool}, {Count} prizes paid", outcome.TournamentId,
            Amounts.Rupees(outcome.PoolPaise), outcome.PrizesPaise.Count);
    }
}
