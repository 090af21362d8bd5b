using System.Numerics;

namespace Velmora.Engine.Tests.UI;

internal static class UiTestScene
{
    /// <summary>A host with an empty scene loaded; the root is the 1080x1920 canvas.</summary>
    public static (HeadlessHost Host, Node Root) Create()
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register("UiTest", _ => { });
        host.Load("UiTest");
        return (host, host.Game.Scenes.Root!);
    }

    /// <summary>Presses at one point and releases at another, without moving in between.</summary>
    public static void PressAndRelease(HeadlessHost host, Vector2 down, Vector2 up)
    {
        host.Input.PointerPosition = down;
        host.Input.PointerPressed = host.Input.PointerHeld = true;
        host.Step();
        host.Input.PointerPosition = up;
        host.Input.PointerHeld = false;
        host.Input.PointerReleased = true;
        host.Step();
    }
}
