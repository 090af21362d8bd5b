namespace Velmora.Server.Realtime;

/// <summary>
/// Runs work under the game service's one lock, now or after a delay measured by the server's
/// TimeProvider (so a test clock decides when turns time out, bots act and graces end).
/// </summary>
public sealed class GameClock(TimeProvider time, ILogger logger)
{
    private readonly Lock gate = new();

    public TimeProvider Time => time;

    public void Run(Action work)
    {
        lock (gate)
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
    }

    public T Run<T>(Func<T> work)
    {
        lock (gate)
        {
            return work();
        }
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
