using Velmora.Engine.Logging;

namespace Velmora.Engine.Rendering;

/// <summary>Named draw layers. Later layers draw over earlier ones; inside a layer, commands keep
/// the order of the scene graph.</summary>
public sealed class DrawLayers
{
    private readonly Dictionary<string, int> _order = new() { ["Default"] = 0 };
    private readonly DeviceLog _log;

    public DrawLayers(DeviceLog log) => _log = log;

    public const string Default = "Default";

    /// <summary>Registers a layer with a sort value (higher draws later).</summary>
    public void Define(string name, int order) => _order[name] = order;

    public int OrderOf(string? name)
    {
        if (name is null) return 0;
        if (_order.TryGetValue(name, out var o)) return o;
        _log.Warn("Render", $"unknown draw layer \"{name}\", using Default");
        _order[name] = 0;
        return 0;
    }
}
