/*
 * Couples a task with a one-shot timer: the reply, a failure and the time-out all settle the same
 * completion source, and the first to arrive wins because later tries are ignored.
 */
namespace Velmora.SocketIO;

/// <summary>An emit waiting for its client's acknowledgement, failed by its time-out or by the disconnection.</summary>
internal sealed class PendingAck(SocketIOSocket owner, long ackId)
{
    private readonly SocketIOSocket socket = owner;
    private readonly long id = ackId;
    /// <summary>
    /// Continuations run asynchronously so awaiting code does not execute inside whoever calls
    /// Complete or Fail.
    /// </summary>
    private readonly TaskCompletionSource<SocketIOReply> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private ITimer? timer;

    public Task<SocketIOReply> Task => completion.Task;

    public void Start(TimeProvider time, TimeSpan timeout) =>
        timer = time.CreateTimer(static s =>
        {
            var self = (PendingAck)s!;
            // The id is forgotten before the awaiting code can see the time-out.
            self.socket.ForgetAck(self.id);
            self.Fail(new TimeoutException("No acknowledgement in time."));
        }, this, timeout, Timeout.InfiniteTimeSpan);

    public void Complete(SocketIOReply reply)
    {
        timer?.Dispose();
        completion.TrySetResult(reply);
    }

    public void Fail(Exception e)
    {
        timer?.Dispose();
        completion.TrySetException(e);
    }
}
