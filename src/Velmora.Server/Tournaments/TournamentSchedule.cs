using System.Diagnostics;
using Velmora.Server.Storage;

namespace Velmora.Server.Tournaments;

/// <summary>
/// Moves tournaments on by the clock: an upcoming one starts (or is cancelled for too few entrants) at its start
/// time; an ongoing one closes at its end time once its last tournament match has finished, or when
/// <see cref="CloseWait"/> has passed since the end (a match that never ends does not hold the prizes back).
/// Every node runs one; the closer makes each step happen once. State is only in the database, so a restarted
/// node or another node carries on where this one stopped.
/// </summary>
public sealed class TournamentSchedule(Database database, TimeProvider clock, TournamentCloser closer, TournamentChanges changes,
    ILogger<TournamentSchedule> logger) : IHostedService, IDisposable
{
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan CloseWait = TimeSpan.FromMinutes(30);

    // A look on the machine's clock at least this often, for tournaments saved by another node or process.
    private static readonly TimeSpan LookAgainAfter = Period / 2;

    private readonly Lock gate = new();
    private ITimer? timer;

    // What the last look found: the earliest start or end still ahead, and when (machine time) and after which save it looked.
    private DateTimeOffset nextDue = DateTimeOffset.MinValue;
    private long lookedAt;
    private long lookedAfterSave = -1;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        timer = clock.CreateTimer(_ => TickWhenDue(), null, Period, Period);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        timer?.Dispose();
        timer = null;
        return Task.CompletedTask;
    }

    public void Dispose() => timer?.Dispose();

    /// <summary>
    /// The timer's look, skipped while nothing can be due: no start or end reached since the last look, no save since,
    /// and that look recent. On a machine whose clock runs normally every period still looks; a clock moved on by
    /// months at once (as tests do) does not read the database at every period on the way.
    /// </summary>
    private void TickWhenDue()
    {
        lock (gate)
        {
            if (clock.GetUtcNow() < nextDue && changes.Version == lookedAfterSave &&
                Stopwatch.GetElapsedTime(lookedAt) < LookAgainAfter)
            {
                return;
            }
            Look();
        }
    }

    /// <summary>One look at every open tournament; a failure is logged and the next look tries again.</summary>
    public void Tick()
    {
        lock (gate)
        {
            Look();
        }
    }

    private void Look()
    {
        lookedAfterSave = changes.Version;
        lookedAt = Stopwatch.GetTimestamp();
        nextDue = DateTimeOffset.MinValue;
        try
        {
            var now = clock.GetUtcNow();
            var due = DateTimeOffset.MaxValue;
            foreach (var id in database.Read(TournamentStore.Open))
            {
                var next = Step(id, now);
                if (next < due)
                {
                    due = next;
                }
            }
            nextDue = due;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            logger.LogError(e, "Moving the tournaments on failed; trying again at the next look");
        }
    }

    /// <summary>Moves one tournament on; returns when it next needs a look (a past instant: at every look).</summary>
    private DateTimeOffset Step(string id, DateTimeOffset now)
    {
        if (database.Read(c => TournamentStore.Row(c, id)) is not { Closed: false } t)
        {
            return DateTimeOffset.MaxValue;
        }
        if (t.Detail.Status == "upcoming")
        {
            if (now < t.Start)
            {
                return t.Start;
            }
            if (closer.Start(id) is { Cancelled: true })
            {
                logger.LogInformation("Tournament {Tournament} cancelled at its start: fewer than {Min} entrants; every fee refunded", id,
                    t.Format.MinPlayers);
                return DateTimeOffset.MaxValue;
            }
            t = database.Read(c => TournamentStore.Row(c, id))!;
            logger.LogInformation("Tournament {Tournament} is ongoing", id);
        }
        if (t.Detail.Status != "ongoing")
        {
            // Neither upcoming nor ongoing while open: nothing the clock moves on.
            return DateTimeOffset.MaxValue;
        }
        if (now < t.End)
        {
            return t.End;
        }
        if (database.Read(c => TournamentStore.RunningMatches(c, id)) == 0 || now >= t.End + CloseWait)
        {
            Log(closer.Close(id));
            return DateTimeOffset.MaxValue;
        }
        // Past its end with matches still running: look again every period until they finish.
        return DateTimeOffset.MinValue;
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
