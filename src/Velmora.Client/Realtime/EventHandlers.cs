using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// The handlers of the events the game server sends, one per event name, kept apart from any connection so that they
/// apply to every connection made. A handler that throws is logged; the others go on.
/// </summary>
public sealed class EventHandlers(MainThreadDispatcher dispatcher, DeviceLog log)
{
    private readonly object _lock = new();
    private readonly Dictionary<string, Action<string>> _handlers = new(StringComparer.Ordinal);
    private readonly List<string> _registrations = new();

    /// <summary>Every event name handed to <see cref="On"/> or <see cref="OnMainThread"/>, in order.</summary>
    public IReadOnlyList<string> Registrations
    {
        get { lock (_lock) return _registrations.ToList(); }
    }

    /// <summary>Handles <paramref name="eventName"/> on the connection's thread with the event's
    /// arguments as JSON array text; replaces an earlier handler of the name.</summary>
    public void On(string eventName, Action<string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (_lock)
        {
            _handlers[eventName] = handler;
            _registrations.Add(eventName);
        }
    }

    /// <summary>Handles <paramref name="eventName"/> on the main thread, in the frame after it arrived at the latest.</summary>
    public void OnMainThread(string eventName, Action<string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        On(eventName, text => dispatcher.Enqueue(() => handler(text)));
    }

    /// <summary>Hands an event that arrived to its handler, if it has one; its arguments' text is made only then, and a
    /// failure to make it is logged like a failing handler.</summary>
    public void Receive(string eventName, Func<string> arguments)
    {
        Action<string>? handler;
        lock (_lock) _handlers.TryGetValue(eventName, out handler);
        if (handler is null) return;
        try { handler(arguments()); }
        catch (Exception e) { log.Error(SocketManager.LogLabel, "handling " + eventName + " failed: " + e.Message); }
    }
}
