using System.Collections;

namespace Velmora.Engine.Routines;

/// <summary>
/// A running routine: an iterator stepped once per frame on the main thread. It belongs to a
/// component and ends with it (destroyed or deactivated). The handle can be yielded by another
/// routine to wait for it, and stopped.
/// </summary>
public sealed class Routine : IYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new(4);
    internal object? Waiting;
    internal bool AtEndOfFrame;

    internal long StartFrame;

    private readonly RoutineScheduler? _scheduler;

    internal Routine(IRoutineOwner? owner, IEnumerator body, long frame, RoutineScheduler? scheduler)
    {
        Owner = owner;
        _scheduler = scheduler;
        StartFrame = frame;
        _stack.Push(body);
    }

    public IRoutineOwner? Owner { get; }
    public bool IsDone { get; private set; }
    bool IYieldInstruction.KeepWaiting => !IsDone;

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
        Waiting = null;
    }

    internal bool OwnerGone => Owner is not null && Owner.StopsItsRoutines;

    /// <summary>Runs the routine until it next waits. Returns false once it has finished.</summary>
    internal bool Step(bool endOfFrame, bool initial = false)
    {
        if (IsDone) return false;
        if (OwnerGone) { Stop(); return false; }
        if (AtEndOfFrame != endOfFrame) return true;
        var clock = _scheduler!.Clock;
        if (!initial && !endOfFrame && StartFrame == clock.FrameCount) return true; // already ran this frame
        if (Waiting is TimedWait timed ? timed.KeepWaitingAt(clock) : Waiting is IYieldInstruction wait && wait.KeepWaiting) return true;
        Waiting = null;
        AtEndOfFrame = false;

        // Bounded so a routine that yields nested iterators forever cannot hang a frame.
        for (int guard = 0; guard < 10_000 && _stack.Count > 0; guard++)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _scheduler.Log.Error("Routine", $"routine of {Owner?.GetType().Name ?? "game"} failed: {e}");
                Stop();
                return false;
            }
            if (IsDone) return false; // stopped from inside
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForEndOfFrame:
                    AtEndOfFrame = true;
                    return true;
                case IYieldInstruction instruction:
                    // Asked once now so timed waits start counting at the yield; never resumes in the same frame.
                    _ = instruction is TimedWait t ? t.KeepWaitingAt(clock) : instruction.KeepWaiting;
                    Waiting = instruction;
                    return true;
                default:
                    return true; // any other value waits one frame
            }
        }
        if (_stack.Count > 0) return true;
        IsDone = true;
        return false;
    }
}
