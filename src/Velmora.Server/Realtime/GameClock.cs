namespace Velmora.Server.Realtime;

/// <summary>
/// Runs the game service's work one piece at a time, now or after a delay measured by the server's
/// TimeProvider (so a test clock decides when turns time out, bots act and graces end).
/// Nothing here blocks a thread: work that arrives while other work runs is queued and run by the
/// caller that is already running, and a database write the work needs is awaited (not waited for)
/// before the next piece begins, so no socket event or timer parks a thread-pool thread.
/// </summary>
public sealed class GameClock(TimeProvider time, ILogger logger)
{
    private readonly Lock gate = new();
    private readonly Queue<Action> waiting = new();
    private readonly List<Action> outbox = [];
    private readonly List<(Task Write, Action Then)> writes = [];
    private readonly List<Action> settles = [];
    private bool busy;
    private bool stopped;

    public TimeProvider Time => time;

    /// <summary>Work after this (a timer firing while the host shuts down) is ignored; what was running is refunded at the next start.</summary>
    public void Stop()
    {
        lock (gate)
        {
            stopped = true;
            waiting.Clear();
        }
    }

    /// <summary>Runs the work at once when nothing else runs, else after what is already queued; returns without waiting in either case.</summary>
    public void Run(Action work)
    {
        lock (gate)
        {
            if (stopped)
            {
                return;
            }
            if (busy)
            {
                waiting.Enqueue(work);
                return;
            }
            busy = true;
        }
        _ = Drain(work);
    }

    /// <summary>Runs the work in turn with all other work and hands back its result.</summary>
    public Task<T> RunAsync<T>(Func<T> work)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Run(() =>
        {
            try
            {
                result.SetResult(work());
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
        lock (gate)
        {
            if (stopped)
            {
                result.TrySetCanceled();
            }
        }
        return result.Task;
    }

    /// <summary>
    /// A database write the running work started: the work's continuation <paramref name="then"/> runs once
    /// it is committed, before any other work, and the work's events go out only after that.
    /// </summary>
    public void AfterWrite(Task write, Action then) => writes.Add((write, then));

    public void AfterWrite<T>(Task<T> write, Action<T> then) => writes.Add((write, () => then(write.Result)));

    /// <summary>
    /// Runs <paramref name="settle"/> once the running work and the continuations of its writes are done, before
    /// the work's events go out: a match writes its state there, once for all it changed in this work.
    /// The settle may start writes of its own (<see cref="AfterWrite"/>); they are awaited before the events go out too.
    /// </summary>
    public void OnSettled(Action settle) => settles.Add(settle);

    /// <summary>
    /// Sends out what the work emitted only once it is complete (its timers set, its state final, its
    /// writes committed), so a client that reacts to an event at once never finds the server half-way through the change.
    /// </summary>
    public void Send(Action emit)
    {
        lock (gate)
        {
            if (busy)
            {
                outbox.Add(emit);
                return;
            }
        }
        emit();
    }

    private async Task Drain(Action work)
    {
        var next = work;
        while (true)
        {
            Execute(next);
            await Settle().ConfigureAwait(false);
            Flush();
            lock (gate)
            {
                if (stopped || !waiting.TryDequeue(out next!))
                {
                    busy = false;
                    return;
                }
            }
        }
    }

    /// <summary>The work's writes and their continuations, then its settles and their writes, until none is left.</summary>
    private async Task Settle()
    {
        while (true)
        {
            for (var i = 0; i < writes.Count; i++)
            {
                var (write, then) = writes[i];
                if (!write.IsCompleted)
                {
                    try
                    {
                        await write.ConfigureAwait(false);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // Its transaction rolled back: the work's continuation does not run.
                        logger.LogError(e, "A game service write failed");
                        continue;
                    }
                }
                else if (!write.IsCompletedSuccessfully)
                {
                    logger.LogError(write.Exception, "A game service write failed");
                    continue;
                }
                Execute(then);
            }
            writes.Clear();
            if (settles.Count == 0)
            {
                return;
            }
            var due = settles.ToList();
            settles.Clear();
            foreach (var settle in due)
            {
                Execute(settle);
            }
        }
    }

    private void Execute(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault in one match or connection must not take the others (or the timer thread) with it.
            logger.LogError(e, "Game service work failed");
        }
    }

    private void Flush()
    {
        List<Action> sends;
        lock (gate)
        {
            sends = [.. outbox];
            outbox.Clear();
        }
        foreach (var emit in sends)
        {
            try
            {
                emit();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                logger.LogError(e, "Sending a game event failed");
            }
        }
    }

    /// <summary>A one-shot timer that can be re-armed; a fire that lost a race with Cancel or Set does nothing.</summary>
    public GameTimer NewTimer() => new(this);

    public sealed class GameTimer(GameClock owner) : IDisposable
    {
        private ITimer? timer;
        private int generation;

        public bool Armed { get; private set; }

        /// <summary>When an armed timer fires, on the service's clock; what a match records so that another node can re-arm it.</summary>
        public DateTimeOffset? Due => Armed ? due : null;

        private DateTimeOffset due;

        public void Set(TimeSpan due, Action action)
        {
            Cancel();
            var mine = generation;
            Armed = true;
            this.due = owner.Time.GetUtcNow() + (due < TimeSpan.Zero ? TimeSpan.Zero : due);
            timer = owner.Time.CreateTimer(_ => owner.Run(() =>
            {
                if (mine == generation && Armed)
                {
                    Armed = false;
                    action();
                }
            }), null, due < TimeSpan.Zero ? TimeSpan.Zero : due, Timeout.InfiniteTimeSpan);
        }

        public void Cancel()
        {
            generation++;
            Armed = false;
            timer?.Dispose();
            timer = null;
        }

        public void Dispose() => Cancel();
    }
}
