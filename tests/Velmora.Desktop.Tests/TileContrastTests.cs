/*
 * Builds the real tournaments screen in a headless game and checks that green text on its tile
 * template reaches the contrast ratio needed for that label's font size and weight.
 */
using Velmora.Client.Money;
using Velmora.Engine;
using Velmora.Engine.Desktop;

namespace Velmora.Desktop.Tests;

/// <summary>Colours the tour's pictures cannot show in every state, checked on the screens that paint them.</summary>
public sealed class TileContrastTests
{
    [Fact]
    public void The_tournament_tile_s_green_maximum_stands_on_a_plate_dark_enough_for_it()
    {
        var host = new HeadlessHost();
        var client = Velmora.Client.ClientApp.Install(host.Game, new Velmora.Client.ClientOptions("http://127.0.0.1:9/")).Services;
        Tournaments? screen = null;
        host.Game.Scenes.Register("Tiles", root => screen = TournamentsScreen.Build(root, client));
        host.Load("Tiles");
        var tile = screen!.TournamentTemplate!;
        var players = tile.FindDeep("Players")!.Get<Text>()!;
        // The background is taken from the Image on the label's direct parent, so putting another
        // node between the two breaks this lookup even if the screen looks the same.
        var plate = players.Node.Parent!.Get<Image>()!.Color;
        Assert.True(RichText.TryParseColor("green", out var green));
        var placed = new PlacedText(TournamentTexts.Players(3, 64), green, players.FontSize, players.Bold, 0, 0, 1, 1);
        Assert.True(ContrastCheck.Ratio(green, plate) >= ContrastCheck.Needed(placed), $"{ContrastCheck.Ratio(green, plate):0.00}:1 on {plate}");
    }
}
