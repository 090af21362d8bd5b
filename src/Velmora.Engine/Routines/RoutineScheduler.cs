/*
 * Start queues a still-waiting routine in _started, and the next StepAll moves it to _running, so
 * routines started during a step don't join the list being walked. Update and EndOfFrame make the
 * same pass, differing only in the flag given to Routine.Step, whose result decides who stays.
 */
using System.Collections;
using Velmora.Engine.Core;
using Velmora.Engine.Logging;

namespace Velmora.Engine.Routines;

/// <summary>Steps every running routine once per frame, after the components' updates.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new(64);
    private readonly List<Routine> _started = new(16);

    private readonly GameClock _clock;
    private readonly DeviceLog _log;

    public RoutineScheduler(GameClock clock, DeviceLog log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _running.Count + _started.Count;

    internal GameClock Clock => _clock;
    internal DeviceLog Log => _log;

    /// <summary>Starts a routine and runs it at once up to its first wait.</summary>
    public Routine Start(IRoutineOwner? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body, _clock.FrameCount, this);
        // Added only after its first step: one that ends at once enters no list, and one started
        // inside its body queues ahead of it.
        if (routine.Step(endOfFrame: false, initial: true)) _started.Add(routine);
        return routine;
    }

    internal void Update() => StepAll(endOfFrame: false);

    internal void EndOfFrame() => StepAll(endOfFrame: true);

    private void StepAll(bool endOfFrame)
    {
        if (_started.Count > 0)
        {
            _running.AddRange(_started);
            _started.Clear();
        }
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            // Survivors slide down in order: if B of A, B, C ends, C moves to index 1 and one
            // trailing slot is cut.
            if (r.Step(endOfFrame)) _running[write++] = r;
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    internal void StopAll(IRoutineOwner owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.Stop();
        foreach (var r in _started) if (r.Owner == owner) r.Stop();
    }

    internal void Clear()
    {
        foreach (var r in _running) r.Stop();
        foreach (var r in _started) r.Stop();
        _running.Clear();
        _started.Clear();
    }
}
