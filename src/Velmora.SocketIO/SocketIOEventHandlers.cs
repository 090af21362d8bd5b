using Microsoft.Extensions.Logging;

namespace Velmora.SocketIO;

/// <summary>
/// The handlers one socket runs for its events. They may be added and removed from any thread: each change copies
/// the lists, so a dispatch under way goes on with the lists it started with. An exception in a handler, or a fault
/// of its task, is logged and goes no further.
/// </summary>
internal sealed class SocketIOEventHandlers(SocketIOSocket socket)
{
    // Changes are made under this object's own monitor (it is never handed out): a socket pays for no lock object.
    private volatile Dictionary<string, Func<SocketIOEvent, Task?>[]> byName = new(StringComparer.Ordinal);
    private volatile Func<SocketIOEvent, Task?>[] any = [];
    private volatile Action<SocketIOUnreadable>[] unreadable = [];

    public void Add(string eventName, Func<SocketIOEvent, Task?> handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        lock (this)
        {
            var copy = new Dictionary<string, Func<SocketIOEvent, Task?>[]>(byName, StringComparer.Ordinal);
            copy[eventName] = copy.TryGetValue(eventName, out var existing) ? [.. existing, handler] : [handler];
            byName = copy;
        }
    }

    /// <summary>Removes every handler of an event.</summary>
    public void Remove(string eventName)
    {
        lock (this)
        {
            var copy = new Dictionary<string, Func<SocketIOEvent, Task?>[]>(byName, StringComparer.Ordinal);
            copy.Remove(eventName);
            byName = copy;
        }
    }

    /// <summary>Adds a handler that sees every event before its own handlers.</summary>
    public void AddAny(Action<SocketIOEvent> handler)
    {
        lock (this)
        {
            any = [.. any, e =>
            {
                handler(e);
                return null;
            }];
        }
    }

    public void AddUnreadable(Action<SocketIOUnreadable> handler)
    {
        lock (this)
        {
            unreadable = [.. unreadable, handler];
        }
    }

    public void DispatchUnreadable(SocketIOUnreadable e)
    {
        var list = unreadable;
        if (list.Length == 0)
        {
            socket.Server.Logger.LogDebug("Socket {Socket} of {Namespace}: event {Event} refused unread, {Reason}", socket.Id, socket.Namespace.Name, e.Name, e.Reason);
        }
        foreach (var handler in list)
        {
            try
            {
                handler(e);
            }
            catch (Exception ex)
            {
                LogFailure(ex, e.Name);
            }
        }
    }

    public void Dispatch(SocketIOEvent e)
    {
        foreach (var handler in any)
        {
            Invoke(handler, e);
        }
        if (byName.TryGetValue(e.Name, out var list))
        {
            foreach (var handler in list)
            {
                Invoke(handler, e);
            }
        }
    }

    private void Invoke(Func<SocketIOEvent, Task?> handler, SocketIOEvent e)
    {
        try
        {
            var task = handler(e);
            if (task is { IsCompleted: false })
            {
                _ = ObserveAsync(task, e.Name);
            }
            else if (task is { IsFaulted: true })
            {
                LogFailure(task.Exception!.GetBaseException(), e.Name);
            }
        }
        catch (Exception ex)
        {
            LogFailure(ex, e.Name);
        }
    }

    private async Task ObserveAsync(Task task, string eventName)
    {
        try
        {
            await task;
        }
        catch (Exception ex)
        {
            LogFailure(ex, eventName);
        }
    }

    private void LogFailure(Exception e, string eventName) =>
        socket.Server.Logger.LogError(e, "Socket.IO handler for {Event} failed on socket {Socket} of {Namespace}", eventName, socket.Id, socket.Namespace.Name);
}
