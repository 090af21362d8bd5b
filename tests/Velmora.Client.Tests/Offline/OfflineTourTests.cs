/*
 * Runs the offline part of the tour on a headless host. The scene is registered first and then the
 * tour, whose steps are filtered by the "offline-" prefix and handed to a TourRunner on the
 * persistent root. The host is stepped until the runner is done, and the checks then read what the
 * run left behind: step results, screenshots, a stored name and the list of winners.
 */
using Velmora.Client.Texts;
using Velmora.Client.Offline;
using Velmora.Client.Tour;
using Velmora.Engine;

namespace Velmora.Client.Tests.Offline;

/// <summary>The offline steps of the program's tour run headless and ask for their six pictures.</summary>
public class OfflineTourTests
{
    [Fact]
    public void The_offline_tour_steps_reach_every_screen()
    {
        var host = new HeadlessHost();
        OfflineScene.Register(host.Game.Scenes, host.Game.Texts());
        OfflineTour.Register(host.Game.Tours);
        var steps = host.Game.Tours.Steps.Where(s => s.Name.StartsWith("offline-", StringComparison.Ordinal)).ToList();
        Assert.Equal(["offline-select", "offline-names", "offline-game", "offline-capture", "offline-home", "offline-gameover"], steps.Select(s => s.Name).ToArray());
        // A new GUID in the name gives each run its own output folder, so runs cannot mix their
        // pictures.
        var folder = Path.Combine(Path.GetTempPath(), "velmora-tour-" + Guid.NewGuid().ToString("N"));
        var runner = host.Game.PersistentRoot.CreateChild("Tour").AddComponent(new TourRunner { Steps = steps, OutputFolder = folder });
        // The limit is 60 * 300 = 18000, so a tour that hangs fails here instead of blocking the
        // test run.
        Assert.True(host.StepUntil(() => runner.IsDone, 60 * 300));
        Assert.All(runner.Results, r => Assert.True(r.Passed, $"{r.Name}: {r.Error}"));
        Assert.Equal<string>(["offline-select.png", "offline-names.png", "offline-game.png", "offline-capture.png", "offline-home.png", "offline-gameover.png"],
            host.Screenshots.Select(p => Path.GetFileName(p)).ToArray());
        Assert.Equal("Kabir", host.Game.Settings.GetString("playerfourname"));
        // The last step shows the game-over screen, which hides the board, so the search has to
        // include inactive nodes.
        Assert.Equal(3, host.Game.Scenes.Root!.GetInChildren<GameLogic>(includeInactive: true)!.Winners.Count);
    }
}
