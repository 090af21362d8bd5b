using System.Collections;
using Velmora.Engine.Routines;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Tour;

/// <summary>How one tour step ended.</summary>
public sealed record TourStepResult(string Name, bool Passed, string? Error, IReadOnlyList<string> Screenshots);

/// <summary>
/// Runs the tour's steps one after another. Put it on a node of the persistent root so scene
/// loads do not end it. A step that throws or runs past its time limit is logged and counted
/// as failed, and the next step starts; <see cref="Finished"/> is raised once after the last.
/// </summary>
public sealed class TourRunner : Component
{
    private const string Label = "Tour";
    private readonly List<TourStepResult> _results = new();

    /// <summary>The steps to run; <see cref="Game.Tours.Steps"/> when left empty.</summary>
    public IReadOnlyList<TourStep>? Steps;
    /// <summary>Where the pictures go.</summary>
    public string OutputFolder = "";

    public IReadOnlyList<TourStepResult> Results => _results;
    public bool IsDone { get; private set; }
    public event Action<IReadOnlyList<TourStepResult>>? Finished;

    protected internal override void Start() => StartRoutine(RunAll());

    private IEnumerator RunAll()
    {
        var list = Steps is { Count: > 0 } ? Steps : Game.Tours.Steps;
        Directory.CreateDirectory(OutputFolder);
        var context = new TourContext(Game, OutputFolder);
        Game.Log.Info(Label, $"starting: {list.Count} steps, pictures in {context.OutputFolder}");
        foreach (var step in list)
        {
            int shotsBefore = context.Screenshots.Count;
            var guard = new GuardedSteps(Begin(step, context));
            double until = Game.Clock.RealTime + step.TimeoutSeconds;
            bool TimedOut()
            {
                if (Game.Clock.RealTime < until) return false;
                guard.Fail($"step took longer than {step.TimeoutSeconds:0.#} s");
                return true;
            }
            while (!TimedOut() && guard.MoveNext())
            {
                if (guard.Current is IYieldInstruction wait)
                {
                    // Waited on here rather than by the scheduler, so the step's time limit holds
                    // even for a condition that never comes true.
                    _ = wait.KeepWaiting;
                    do yield return null;
                    while (wait.KeepWaiting && !TimedOut());
                    continue;
                }
                yield return guard.Current;
            }
            var shots = context.Screenshots.Skip(shotsBefore).ToList();
            _results.Add(new TourStepResult(step.Name, guard.Error is null, guard.Error, shots));
            if (guard.Error is null) Game.Log.Info(Label, $"step \"{step.Name}\" done ({shots.Count} pictures)");
            else Game.Log.Error(Label, $"step \"{step.Name}\" failed: {guard.Error}");
        }
        // One more frame so the host saves the last picture before the tour reports done.
        yield return null;
        int failed = _results.Count(r => !r.Passed);
        Game.Log.Info(Label, $"finished: {_results.Count - failed} of {_results.Count} steps passed, {context.Screenshots.Count} pictures");
        IsDone = true;
        try { Finished?.Invoke(_results); }
        catch (Exception e) { Game.Log.Error(Label, $"finish handler failed: {e.Message}"); }
    }

    private IEnumerator Begin(TourStep step, TourContext context)
    {
        Game.Log.Info(Label, $"step \"{step.Name}\"");
        return step.Run(context);
    }

    /// <summary>
    /// Steps a routine and the routines it yields itself, so that an exception anywhere inside
    /// ends only this step (recorded in <see cref="Error"/>) instead of escaping. Waits other
    /// than nested routines (null, timed waits, conditions) are passed on to the scheduler.
    /// </summary>
    private sealed class GuardedSteps(IEnumerator body) : IEnumerator
    {
        private readonly Stack<IEnumerator> _stack = new([body]);

        public string? Error { get; private set; }
        public object? Current { get; private set; }

        public void Fail(string error)
        {
            Error ??= error;
            _stack.Clear();
        }

        public bool MoveNext()
        {
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    Fail(e is TourTimeoutException or ArgumentException or InvalidOperationException ? e.Message : e.ToString());
                    return false;
                }
                if (!moved)
                {
                    _stack.Pop();
                    continue;
                }
                if (top.Current is IEnumerator nested)
                {
                    _stack.Push(nested);
                    continue;
                }
                Current = top.Current;
                return true;
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
