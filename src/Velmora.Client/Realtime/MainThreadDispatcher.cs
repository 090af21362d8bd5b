using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// The queue through which work that arrives on another thread (the realtime connection's
/// handlers) reaches the game's main thread: first in, first out, emptied once per frame. One
/// per game, so clients side by side in one process never run each other's actions.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly Game _game;

    public MainThreadDispatcher(Game game) => _game = game;

    /// <summary>Queues <paramref name="action"/> for the next frame of this dispatcher's game;
    /// safe from any thread. An action that throws is logged and the queue goes on.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _game.RunOnMainThread(action);
    }
}

/// <summary>How code of the client reaches its game's dispatcher.</summary>
public static class DispatcherLookup
{
    public static MainThreadDispatcher Dispatcher(this Game game) =>
        game.Service<MainThreadDispatcher>() ?? throw new InvalidOperationException("the client is not installed in this game");
}
