using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// The queue through which the connection's thread hands work to the main thread: one per game.
/// <see cref="Enqueue"/> may be called from any thread; <see cref="Drain"/> runs once per frame on
/// the main thread and takes the actions out one at a time under the same lock. An action that
/// throws is logged and dropped; the ones behind it still run.
/// </summary>
public sealed class MainThreadDispatcher
{
    public const string LogLabel = "MainThreadDispatcher";

    private readonly object _lock = new();
    private readonly Queue<Action> _queue = new();
    private readonly DeviceLog _log;

    public MainThreadDispatcher(DeviceLog log) => _log = log;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) _queue.Enqueue(action);
    }

    /// <summary>Actions waiting for the next drain.</summary>
    public int Pending
    {
        get { lock (_lock) return _queue.Count; }
    }

    /// <summary>Runs every queued action, in order; returns how many ran (failed ones included).</summary>
    public int Drain()
    {
        int ran = 0;
        while (true)
        {
            Action next;
            lock (_lock)
            {
                if (_queue.Count == 0) return ran;
                next = _queue.Dequeue();
            }
            ran++;
            try { next(); }
            catch (Exception e) { _log.Error(LogLabel, "dropped a failing action: " + e.Message); }
        }
    }
}

/// <summary>Empties the game's <see cref="MainThreadDispatcher"/> once per frame; lives on the
/// persistent root so it keeps running across scene loads, and ends with the game.</summary>
public sealed class MainThreadPump : Component
{
    public MainThreadDispatcher? dispatcher;
    /// <summary>Runs when the game ends (the connection closes then).</summary>
    public Action? onDestroyed;

    protected override void Update() => dispatcher?.Drain();

    protected override void OnDestroy() => onDestroyed?.Invoke();
}
