using Velmora.Engine.Input;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>
/// An on/off control: a tap flips <see cref="IsOn"/>, shows or hides <see cref="Graphic"/> (the
/// check mark) and calls <see cref="OnValueChanged"/>. In a <see cref="Group"/> only one toggle
/// is on at a time.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The node shown while the toggle is on (a check mark or a highlight).</summary>
    public Node? Graphic;
    public UiEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyOn(this, notify: true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        _group?.Register(this);
        if (_isOn) _group?.NotifyOn(this, notify: true);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    protected internal override void OnCloned(Component original) => OnValueChanged = OnValueChanged.Clone();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        // The last toggle on in a group that needs one on stays on.
        if (!value && _group is { AllowSwitchOff: false } g && g.IsActiveAndEnabled && IsActiveAndEnabled) return;
        _isOn = value;
        if (value && _group is not null && IsActiveAndEnabled) _group.NotifyOn(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value, Node.LogOf(this));
    }

    /// <summary>Turned off by its group because another toggle came on.</summary>
    internal void SwitchOffByGroup(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(false, Node.LogOf(this));
    }

    private void ShowGraphic() => Graphic?.SetVisible(_isOn);
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false a tap
/// on the one that is on leaves it on.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> _toggles = new();

    public bool AllowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public Toggle? ActiveToggle()
    {
        foreach (var t in _toggles) if (t.IsOn) return t;
        return null;
    }

    /// <summary>Turns every toggle of the group off.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in _toggles.ToArray()) t.SwitchOffByGroup(notify);
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on) t.SwitchOffByGroup(notify);
    }

    protected internal override void OnCloned(Component original) => _toggles = new List<Toggle>();
}
