namespace Velmora.Server.Realtime;

/// <summary>
/// Runs work under the game service's one lock, now or after a delay measured by the server's
/// TimeProvider (so a test clock decides when turns time out, bots act and graces end).
/// </summary>
public sealed class GameClock(TimeProvider time, ILogger logger)
{
    private readonly Lock gate = new();
    private readonly List<Action> outbox = [];
    private int depth;
    private bool stopped;

    public TimeProvider Time => time;

    /// <summary>Work after this (a timer firing while the host shuts down) is ignored; what was running is refunded at the next start.</summary>
    public void Stop()
    {
        lock (gate)
        {
            stopped = true;
        }
    }

    public void Run(Action work)
    {
        lock (gate)
        {
            if (stopped)
            {
                return;
            }
            depth++;
            try
            {
                work();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A fault in one match or connection must not take the others (or the timer thread) with it.
                logger.LogError(e, "Game service work failed");
            }
            finally
            {
                Leave();
            }
        }
    }

    public T Run<T>(Func<T> work)
    {
        lock (gate)
        {
            depth++;
            try
            {
                return work();
            }
            finally
            {
                Leave();
            }
        }
    }

    /// <summary>
    /// Sends out what the work emitted only once it is complete (its timers set, its state final), so a
    /// client that reacts to an event at once never finds the server half-way through the change.
    /// </summary>
    public void Send(Action emit)
    {
        lock (gate)
        {
            if (depth > 0)
            {
                outbox.Add(emit);
                return;
            }
            emit();
        }
    }

    private void Leave()
    {
        if (--depth > 0)
        {
            return;
        }
        for (var i = 0; i < outbox.Count; i++)
        {
            try
            {
                outbox[i]();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                logger.LogError(e, "Sending a game event failed");
            }
        }
        outbox.Clear();
    }

    public bool HoldsLock => gate.IsHeldByCurrentThread;

    /// <summary>A one-shot timer that can be re-armed; a fire that lost a race with Cancel or Set does nothing.</summary>
    public GameTimer NewTimer() => new(this);

    public sealed class GameTimer(GameClock owner) : IDisposable
    {
        private ITimer? timer;
        private int generation;

        public bool Armed { get; private set; }

        public void Set(TimeSpan due, Action action)
        {
            Cancel();
            var mine = generation;
            Armed = true;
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
