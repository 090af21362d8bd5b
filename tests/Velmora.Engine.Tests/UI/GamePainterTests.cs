using System.Numerics;

namespace Velmora.Engine.Tests.UI;

/// <summary>Each game paints with its own painter: its memo serves that game's nodes only.</summary>
public class GamePainterTests
{
    [Fact]
    public void Two_games_in_one_process_keep_separate_painter_caches()
    {
        var (first, firstRoot) = UiTestScene.Create();
        var (second, secondRoot) = UiTestScene.Create();
        Assert.NotSame(first.Game.Painter, second.Game.Painter);
        Assert.Same(first.Game.Painter, Painter.Of(firstRoot));
        Assert.Same(second.Game.Painter, Painter.Of(Ui.Box(secondRoot, "Deep", new Vector2(10, 10)).CreateChild("Deeper")));

        int secondBefore = second.Game.Painter.CachedCount;
        var panel = Ui.Panel(firstRoot, "Panel", new Vector2(400, 300), border: Color.Black);
        var firstSprite = panel.Get<Image>()!.Sprite!;
        Assert.Same(firstSprite, first.Game.Painter.RoundedRect(Theme.RadiusLarge, Color.White, Color.Black, 4));
        // The first game's painting left nothing in the second game's memo ...
        Assert.Equal(secondBefore, second.Game.Painter.CachedCount);
        // ... and the same picture asked for in the second game is painted anew, equal pixel for pixel.
        var secondSprite = Ui.Panel(secondRoot, "Panel", new Vector2(400, 300), border: Color.Black).Get<Image>()!.Sprite!;
        Assert.NotSame(firstSprite, secondSprite);
        Assert.Equal(firstSprite.Pixels, secondSprite.Pixels);
        Assert.Same(secondSprite, second.Game.Painter.RoundedRect(Theme.RadiusLarge, Color.White, Color.Black, 4));
    }

    [Fact]
    public void A_node_outside_any_game_gets_the_same_pictures_from_no_games_memo()
    {
        var (host, _) = UiTestScene.Create();
        var loose = new Node("Loose");
        var painter = Painter.Of(loose);
        Assert.NotSame(host.Game.Painter, painter);
        Assert.NotSame(painter, Painter.Of(loose));
        int before = host.Game.Painter.CachedCount;
        var picture = painter.Ring(80, 8);
        Assert.Equal(host.Game.Painter.Ring(80, 8).Pixels, picture.Pixels);
        Assert.Equal(before + 1, host.Game.Painter.CachedCount);
    }
}
