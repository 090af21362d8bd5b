/*
 * Gives the engine tests small components whose effects are easy to read, and a host with an empty
 * scene to put them in. A test attaches a component to a node, steps the host and then looks at
 * the draw list or at the component's public fields.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

/// <summary>A plain rectangle graphic, enough to make a node tappable and drawn.</summary>
internal sealed class TestGraphic : Graphic
{
    public override void Draw(DrawList list, in Matrix3x2 world, float alpha) =>
        list.AddSprite(world, Node.LocalRect, null, Tinted(alpha));
}

/// <summary>Records its life cycle calls into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Each probe starts with its own list; assign one list to several probes to see the order of
    /// calls across them, told apart by Label.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";
    public bool ThrowInUpdate;
    public int Updates;

    protected override void OnFirstActive() => Journal.Add(Label + ".OnFirstActive");
    protected override void OnEnable() => Journal.Add(Label + ".OnEnable");
    protected override void Start() => Journal.Add(Label + ".Start");
    protected override void Update()
    {
        // Counted before the throw, so attempts by a throwing probe are counted too.
        Updates++;
        if (ThrowInUpdate) throw new InvalidOperationException("boom");
    }
    protected override void OnDisable() => Journal.Add(Label + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}

internal sealed class Clicker : Component, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEvent e) => Clicks++;
}

internal static class TestScenes
{
    /// <summary>A host with an empty scene "Test" loaded.</summary>
    public static (HeadlessHost Host, Node Root) Empty()
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register("Test", _ => { });
        host.Load("Test");
        // The root is read only after the load, which puts the scene in place.
        return (host, host.Game.Scenes.Root!);
    }
}
