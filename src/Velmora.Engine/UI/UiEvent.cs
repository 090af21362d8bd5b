using Velmora.Engine.Logging;

namespace Velmora.Engine.UI;

/// <summary>
/// A list of listeners that a control calls (a button's tap, a toggle's change). A listener
/// that throws is logged and the others still run; listeners added or removed while the event
/// runs take effect from the next call.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) { _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action listener) { _listeners.Remove(listener); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    /// <summary>Calls every listener; one that throws is logged to <paramref name="log"/> and the rest still run.</summary>
    public void Invoke(DeviceLog? log = null)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { (log ?? DeviceLog.Detached()).Error("UI", $"listener failed: {e}"); }
        }
    }

    /// <summary>A copy with the same listeners (used when a control is copied from a template).</summary>
    public UiEvent Clone()
    {
        var c = new UiEvent();
        c._listeners.AddRange(_listeners);
        c._dirty = true;
        return c;
    }
}

/// <summary>A list of listeners that receive a value (a toggle's state, a slider's value, a text).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) { _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action<T> listener) { _listeners.Remove(listener); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    /// <summary>Calls every listener; one that throws is logged to <paramref name="log"/> and the rest still run.</summary>
    public void Invoke(T value, DeviceLog? log = null)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception e) { (log ?? DeviceLog.Detached()).Error("UI", $"listener failed: {e}"); }
        }
    }

    public UiEvent<T> Clone()
    {
        var c = new UiEvent<T>();
        c._listeners.AddRange(_listeners);
        c._dirty = true;
        return c;
    }
}
