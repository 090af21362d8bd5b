using System.Collections;
using Velmora.Client.Start;
using Velmora.Engine;

namespace Velmora.Client.Tour;

/// <summary>The tour's first picture: the start screen once the server check has answered.</summary>
public static class StartTour
{
    /// <summary>Adds the step that shows the start screen once the server check has answered.</summary>
    public static void Register(TourRegistry tours) => tours.Add(new TourStep("start", Tour));

    private static IEnumerator Tour(TourContext tour)
    {
        if (tour.Game.Scenes.ActiveScene != StartScreen.SceneName) tour.Game.Scenes.Load(StartScreen.SceneName);
        yield return tour.WaitForScene(StartScreen.SceneName);
        yield return tour.WaitForText("Velmora");
        yield return tour.WaitUntil(() => tour.Game.Scenes.Root?.Get<StartScreen>() is { Status: var s } && !s.StartsWith("Connecting", StringComparison.Ordinal),
            what: "the server check");
        yield return tour.WaitFrames(10);
        yield return tour.Screenshot("start");
    }
}
