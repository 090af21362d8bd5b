using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// Sends in the order they were made, each after the one before has been handed to the connection (so that
/// <c>LEAVE_MATCH</c> always precedes the close that follows it). A send that fails is logged; the later ones still go.
/// </summary>
public sealed class SendQueue(DeviceLog log)
{
    private readonly object _lock = new();
    private Task _chain = Task.CompletedTask;

    /// <summary>Queues <paramref name="send"/>; <paramref name="what"/> names it in the log line of a failure.</summary>
    public void Add(Func<Task> send, string what)
    {
        lock (_lock)
        {
            _chain = _chain.ContinueWith(async _ =>
            {
                try { await send(); }
                catch (Exception e) { log.Error(SocketManager.LogLabel, "Socket Error: " + what + ": " + e.Message); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Completes when everything queued so far has been handed to the connection.</summary>
    public Task Flushed()
    {
        lock (_lock) return _chain;
    }
}
