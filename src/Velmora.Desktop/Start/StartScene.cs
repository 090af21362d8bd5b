using System.Collections;
using Velmora.Engine;

namespace Velmora.Desktop.Start;

/// <summary>
/// A small start screen for builds whose client has no start scene of its own: the name of the
/// game and a status message about the backend in use.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Register(Game game, ClientSettings settings)
    {
        var status = settings.ServerUrl is { } url ? $"Backend ready at {url}" : "No backend configured";
        game.Scenes.Register(Name, root =>
        {
            var screen = root.CreateChild("StartScreen");
            screen.Size = game.CanvasSize;
            screen.Pivot = System.Numerics.Vector2.Zero;
            screen.AddComponent(new StartScreenGraphic { status = status });
        });
        if (TourRegistry.Steps.Count == 0)
            TourRegistry.Add(new TourStep("start", Tour));
    }

    private static IEnumerator Tour(TourContext tour)
    {
        if (tour.Game.Scenes.ActiveScene != Name) tour.Game.Scenes.Load(Name);
        yield return tour.WaitForScene(Name);
        yield return tour.WaitForText("Velmora");
        yield return tour.WaitFrames(10);
        yield return tour.Screenshot("start");
    }
}
