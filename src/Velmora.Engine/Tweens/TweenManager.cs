using Velmora.Engine.Core;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Tweens;

/// <summary>
/// Runs every tween once per frame against the engine clock, after the routines. Tweens made
/// during a frame (also inside a tween's own callbacks) join the running list at the start of
/// the next step, so no list changes while it is walked. A new tween on a node and property
/// that is already tweening does not stop the old one: both run and the one made later writes
/// last; callers cancel the old one when they mean to replace it. Stepping a steady set of
/// tweens allocates nothing.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _running = new(256);
    private readonly List<Tween> _added = new(64);
    private bool _stepping;

    /// <summary>Tweens that are running or waiting out a delay.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _running.Count; i++) if (_running[i].IsActive) n++;
            for (int i = 0; i < _added.Count; i++) if (_added[i].IsActive) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _added.Add(tween);

    internal void Update(GameClock clock)
    {
        for (int i = 0; i < _added.Count; i++) _running.Add(_added[i]);
        _added.Clear();
        _stepping = true;
        try
        {
            for (int i = 0; i < _running.Count; i++) _running[i].Step(clock);
        }
        finally
        {
            _stepping = false;
        }
        Compact(_running);
    }

    /// <summary>Drops ended tweens (after a scene was destroyed).</summary>
    internal void Prune()
    {
        if (!_stepping) Compact(_running); // a scene loaded from a tween's callback: the step compacts afterwards
        Compact(_added);
    }

    /// <summary>Whether any tween on this node is running or waiting out a delay.</summary>
    public bool IsTweening(Node target)
    {
        for (int i = 0; i < _running.Count; i++) if (_running[i].Target == target && _running[i].IsActive) return true;
        for (int i = 0; i < _added.Count; i++) if (_added[i].Target == target && _added[i].IsActive) return true;
        return false;
    }

    /// <summary>Stops every tween on this node (its graphics included); with
    /// <paramref name="runComplete"/> their completion actions run. Tweens started by those actions keep running.</summary>
    public void Cancel(Node target, bool runComplete = false) => Stop(target, runComplete, complete: false);

    /// <summary>Stops every tween; with <paramref name="runComplete"/> their completion actions run.
    /// Tweens started by those actions keep running.</summary>
    public void CancelAll(bool runComplete = false) => Stop(null, runComplete, complete: false);

    /// <summary>Jumps every tween to its end value and runs its completion actions.</summary>
    public void CompleteAll() => Stop(null, runComplete: true, complete: true);

    private void Stop(Node? target, bool runComplete, bool complete)
    {
        // Only the tweens that exist now: the lists can grow from inside the actions, never shrink.
        int running = _running.Count, added = _added.Count;
        for (int i = 0; i < running; i++) StopOne(_running[i], target, runComplete, complete);
        for (int i = 0; i < added; i++) StopOne(_added[i], target, runComplete, complete);
    }

    private static void StopOne(Tween t, Node? target, bool runComplete, bool complete)
    {
        if (target is not null && t.Target != target) return;
        if (complete) t.Complete();
        else t.Cancel(runComplete);
    }

    private static void Compact(List<Tween> list)
    {
        int write = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsEnded) list[write++] = t;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }
}
