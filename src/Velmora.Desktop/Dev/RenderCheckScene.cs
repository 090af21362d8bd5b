/*
 * Builds one static screen by hand so that a person can compare the renderer's output with known
 * settings. Register ties Build to the scene name, and Build then lays every sample straight onto
 * the root node it is given. The upper samples are anchored to the top and the button and input
 * field to the bottom, with fixed offsets, so moving or resizing one sample means checking its
 * neighbours.
 */
using System.Numerics;
using Theme = Velmora.Client.Shared.Theme;
using Velmora.Engine;

namespace Velmora.Desktop.Dev;

/// <summary>
/// A development scene (<c>--scene RenderCheck</c>) that shows every way the renderer draws:
/// sliced panels and buttons, linear and radial fills, rotated, scaled and mirrored sprites,
/// bold and coloured text with the rupee sign, and a clipped scroll list.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "RenderCheck";

    /// <summary>
    /// ClientBridge.Start calls this before it settles the start scene, so the name is known by the
    /// time the scene is loaded.
    /// </summary>
    public static void Register(Game game) => game.Scenes.Register(Name, Build);

    private static void Build(Node root)
    {
        Ui.Background(root);
        Ui.Label(root, "Render check", Theme.TitleSize, Theme.Gold, bold: true, box: new Vector2(1000, 90)).Node.Anchor(0.5f, 0, 0, 80);
        Ui.Label(root, "Wallet: <color=green>₹ 1,250.50</color> • Bonus <color=#FFC72C>₹ 75</color> ✓ ← → …", Theme.BodySize,
            box: new Vector2(1000, 60)).Node.Anchor(0.5f, 0, 0, 170);

        // Linear fills: left, right, bottom, top.
        for (int i = 0; i < 4; i++)
        {
            // Bars are 220 wide and placed 260 apart, which leaves a gap of 40: x is 150, 410, 670
            // and 930.
            var bar = Ui.Box(root, "Fill" + i, new Vector2(220, 60));
            bar.Anchor(0, 0, 150 + i * 260, 260);
            // A faint white track (alpha 40 of 255) stays visible behind the partial fill, so the
            // empty 35 percent can be judged too.
            bar.AddComponent(new Image { Color = new Color(255, 255, 255, 40) });
            var fill = bar.CreateChild("Amount");
            fill.Stretch();
            fill.AddComponent(new Image
            {
                Sprite = Painter.Of(fill).Gradient(64, 8, Theme.Green, Theme.Gold, vertical: false),
                Type = ImageType.Filled,
                FillMethod = i < 2 ? FillMethod.Horizontal : FillMethod.Vertical,
                FillOrigin = i % 2,
                FillAmount = 0.65f,
            });
        }

        // Radial fills from each origin, clockwise and not.
        for (int i = 0; i < 4; i++)
        {
            // Direction alternates with the origin: rings 0 and 2 fill clockwise, 1 and 3 the
            // other way. A fill of 0.7 leaves a gap that shows where each starts and ends.
            var ring = Ui.Icon(root, Painter.Of(root).Ring(160, 26, Theme.Blue), 160, name: "Ring" + i);
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillOrigin = i;
            ring.FillClockwise = i % 2 == 0;
            ring.FillAmount = 0.7f;
            ring.Node.Anchor(0, 0, 150 + i * 260, 420);
        }

        // Transforms: rotated 30 degrees counter-clockwise, scaled, mirrored.
        var star = Ui.Icon(root, Painter.Of(root).Star(160, color: Theme.Gold), 160, name: "Star");
        star.Node.Anchor(0, 0, 150, 640);
        star.Node.Rotation = 30;
        var big = Ui.Icon(root, Painter.Of(root).Arrow(120, PainterDirection.Right, Theme.Red), 120, name: "Arrow");
        big.Node.Anchor(0, 0, 410, 640);
        big.Node.Scale = new Vector2(1.5f, 0.75f);
        var mirrored = Ui.Icon(root, Painter.Of(root).Arrow(120, PainterDirection.Right, Theme.Green), 120, name: "Mirrored");
        mirrored.Node.Anchor(0, 0, 670, 640);
        // A negative x scale flips the right-pointing arrow, so a correct picture shows it
        // pointing left.
        mirrored.Node.Scale = new Vector2(-1, 1);
        var coin = Ui.Icon(root, Painter.Of(root).Coin(140), 140, name: "Coin");
        coin.Node.Anchor(0, 0, 930, 640);

        var panel = Ui.Panel(root, "Panel", new Vector2(940, 560), border: Theme.PanelBorder);
        panel.Anchor(0.5f, 0, 0, 1070);
        Ui.Label(panel, "Sliced panel, clipped list", Theme.BodySize, bold: true, box: new Vector2(860, 60)).Node.Anchor(0.5f, 0, 0, 50);
        var list = Ui.ScrollList(panel, new Vector2(860, 420));
        list.Node.Anchor(0.5f, 0, 0, 310);
        // Twelve rows of 90 need at least 1080 units against a list height of 420, so the content
        // must overflow for the clipping to show. Row 0 reads entry 10, prize 18; row 11 reads
        // entry 120, prize 216.
        for (int i = 0; i < 12; i++)
        {
            var row = Ui.Panel(list.Content!, "Row" + i, new Vector2(820, 90), Theme.PanelLight, Theme.RadiusSmall, shadow: false);
            Ui.Label(row, $"Table {i + 1}: entry ₹ {(i + 1) * 10}, prize ₹ {(i + 1) * 18}", Theme.SmallSize, box: new Vector2(780, 60));
        }

        Ui.Button(root, "Play now", new Vector2(600, 132)).Node.Anchor(0.5f, 1, 0, -300);
        var input = Ui.Input(root, "Mobile number", InputContentType.IntegerNumber);
        input.Node.Anchor(0.5f, 1, 0, -130);
        input.Text = "98765 43210";
    }
}
