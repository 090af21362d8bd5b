using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// The queue through which work that arrives on another thread (the realtime connection's
/// handlers) reaches the main thread: first in, first out, guarded by a lock, emptied once per
/// frame; an action that throws is logged and dropped and the ones behind it still run. One per
/// game, so clients side by side in one process never run each other's actions. Made for a game,
/// it hands the actions to the game's own main-thread queue, which every frame empties; made
/// without one (a realtime client with no game around it), its owner calls <see cref="Drain"/>.
/// </summary>
public sealed class MainThreadDispatcher
{
    public const string LogLabel = "MainThreadDispatcher";

    private readonly Game? _game;
    private readonly DeviceLog _log;
    private readonly object _lock = new();
    private readonly Queue<Action> _queue = new();

    public MainThreadDispatcher(Game game)
    {
        _game = game;
        _log = game.Log;
    }

    public MainThreadDispatcher(DeviceLog log) => _log = log;

    /// <summary>Queues <paramref name="action"/> for the next frame; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_game is not null)
        {
            _game.RunOnMainThread(action);
            return;
        }
        lock (_lock) _queue.Enqueue(action);
    }

    /// <summary>Actions waiting for the next drain (always 0 for a game's dispatcher, whose game drains it).</summary>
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
