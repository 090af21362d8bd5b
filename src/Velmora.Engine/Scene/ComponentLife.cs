using Velmora.Engine.Logging;

namespace Velmora.Engine.Scene;

/// <summary>
/// The calls of a component's life cycle: OnFirstActive once, OnEnable and OnDisable as it and its node come and go,
/// OnDestroy at the end. Each call is guarded: a component that throws is logged and isolated, the others go on.
/// </summary>
internal static class ComponentLife
{
    /// <summary>Brings a component's life cycle in line with whether it should now be running on <paramref name="node"/>.</summary>
    public static void Refresh(Node node, Component c)
    {
        if (c.IsDestroyed) return;
        bool active = node.ActiveInHierarchy;
        if (!active) { Disable(c); return; }
        if (!c.Awoken)
        {
            c.Awoken = true;
            Safe(c, "OnFirstActive", static x => x.OnFirstActive());
            if (c.IsDestroyed || !node.ActiveInHierarchy) return;
        }
        if (c.Enabled) Enable(node.Game, c); else Disable(c);
    }

    private static void Enable(IGame? game, Component c)
    {
        if (c.IsEnabledNow) return;
        c.IsEnabledNow = true;
        if (game is not null) c.RunningGame = game;
        game?.Register(c);
        Safe(c, "OnEnable", static x => x.OnEnable());
    }

    private static void Disable(Component c)
    {
        if (!c.IsEnabledNow) return;
        c.IsEnabledNow = false;
        c.RegisteredIn?.Unregister(c);
        Safe(c, "OnDisable", static x => x.OnDisable());
    }

    public static void Destroy(Component c)
    {
        Disable(c);
        c.IsDestroyed = true;
        c.RunningGame?.Routines.StopAll(c);
        if (c.Awoken) Safe(c, "OnDestroy", static x => x.OnDestroy());
    }

    public static void Safe(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { LogOf(c).Error("Engine", $"{c.GetType().Name}.{what} on {c.Node?.Name} failed: {e}"); }
    }

    /// <summary>The log of the game a component runs in (or whose tree holds it); a throwaway
    /// log for a component that never joined a game.</summary>
    public static DeviceLog LogOf(Component c) => (c.RunningGame ?? c.Node?.Game)?.Log ?? DeviceLog.Detached();
}
