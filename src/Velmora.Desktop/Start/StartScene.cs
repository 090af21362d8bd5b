/*
 * Registers a start scene and a scripted tour that photographs it. Register builds the status text
 * once, and the scene's builder captures it, so a later change to the settings does not reach the
 * popup. Scene and tour are tied together by the Name constant.
 */
using System.Collections;
using System.Numerics;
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
        var status = settings.ServerUrl is { } url ? $"Backend ready at {url}" : "No backend: pass --server URL";
        game.Scenes.Register(Name, root => Build(root, status));
        // Adds the tour only while the registry is empty, so steps registered before this call
        // keep it out.
        if (TourRegistry.Steps.Count == 0)
            TourRegistry.Add(new TourStep("start", Tour));
    }

    private static void Build(Node root, string status)
    {
        Ui.Background(root);
        var title = Ui.Label(root, "Velmora", 150, Theme.Gold, bold: true, name: "Title", box: new Vector2(1000, 200));
        title.Node.Anchor(0.5f, 0.36f);
        var tagline = Ui.Label(root, "Ludo  •  play for ₹", Theme.HeadingSize, Theme.TextMuted, name: "Tagline", box: new Vector2(1000, 80));
        // Shares the title's 0.36 anchor, offset by 150; move both together.
        tagline.Node.Anchor(0.5f, 0.36f, 0, 150);
        var popup = Ui.Panel(root, "StatusPopup", new Vector2(940, 170), border: Theme.PanelBorder);
        popup.Anchor(0.5f, 0.82f);
        Ui.Label(popup, status, Theme.BodySize, name: "Status", box: new Vector2(880, 120));
    }

    private static IEnumerator Tour(TourContext tour)
    {
        if (tour.Game.Scenes.ActiveScene != Name) tour.Game.Scenes.Load(Name);
        yield return tour.WaitForScene(Name);
        // Must match the title text in Build, or this wait finds nothing.
        yield return tour.WaitForText("Velmora");
        yield return tour.WaitFrames(10);
        yield return tour.Screenshot("start");
    }
}
