using System.Collections;
using Velmora.Engine.Core;
using Velmora.Engine.Routines;

namespace Velmora.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Life cycle: <see cref="OnFirstActive"/> when the node is
/// first active with the component on it, <see cref="OnEnable"/>/<see cref="OnDisable"/> as it
/// becomes active or inactive, <see cref="Start"/> before its first update, <see cref="Update"/>
/// once per frame, <see cref="OnDestroy"/> when it is destroyed. Routines and delayed calls
/// started here end with the component.
/// </summary>
public abstract class Component : IRoutineOwner
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool IsEnabledNow; // OnEnable has run without a matching OnDisable
    internal int UpdateSlot = -1;
    internal IGame? RegisteredIn;
    /// <summary>The game this component last ran in; kept after it is disabled or detached so
    /// its routines can still be stopped and its failures logged there.</summary>
    internal IGame? RunningGame;

    public Node Node { get; internal set; } = null!;
    public bool IsDestroyed { get; internal set; }

    /// <summary>The game this component runs in, reached through its node's tree.</summary>
    public IGame Game => RunningGame ?? Node?.Game ?? throw new InvalidOperationException($"{GetType().Name} is not in a running game");

    /// <summary>Game-time clock of the game this component runs in.</summary>
    protected GameClock Clock => Game.Clock;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node is not null && Node.ActiveInHierarchy;

    bool IRoutineOwner.StopsItsRoutines => IsDestroyed || !Node.ActiveInHierarchy;

    public string Name => Node.Name;

    protected internal virtual void OnFirstActive() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a copy made by <see cref="Node.Instantiate"/>, after references were remapped.
    /// Components with mutable collections copy them here.</summary>
    protected internal virtual void OnCloned(Component original) { }

    public T? Get<T>() where T : class => Node.Get<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Node.GetInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (!IsActiveAndEnabled && !(Node?.ActiveInHierarchy ?? false))
        {
            Node.LogOf(this).Warn("Routine", $"{GetType().Name} on {Node?.Name} is inactive; routine not started");
            var dead = new Routine(this, body, 0, null);
            dead.Stop();
            return dead;
        }
        return Game.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => RunningGame?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time
    /// (or real time); the returned routine cancels it.</summary>
    public Routine Invoke(Action action, float seconds, bool realTime = false) =>
        StartRoutine(Delayed(action, seconds, realTime));

    private static IEnumerator Delayed(Action action, float seconds, bool realTime)
    {
        yield return realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        action();
    }

    internal Component CloneRaw()
    {
        var copy = (Component)MemberwiseClone();
        copy.Node = null!;
        copy.Awoken = copy.Started = copy.IsEnabledNow = false;
        copy.UpdateSlot = -1;
        copy.RegisteredIn = null;
        copy.RunningGame = null;
        copy.IsDestroyed = false;
        return copy;
    }

    /// <summary>Destroys this component (not its node).</summary>
    public void DestroySelf() => Node?.RemoveComponent(this);
}
