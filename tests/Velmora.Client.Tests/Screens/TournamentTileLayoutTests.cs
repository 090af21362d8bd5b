/*
 * Checks pairs of parts in the tournament tile for overlap, on the template the screen builds its
 * tiles from. The screen is built in a headless host without a server, and Box turns each part
 * into a world rectangle so that parts with different parents can be compared.
 */
using Velmora.Client.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>The tournament tile's parts each keep their own room.</summary>
public class TournamentTileLayoutTests
{
    /// <summary>
    /// Converts two opposite corners and sorts them, so width and height stay positive even if a
    /// transform flips an axis.
    /// </summary>
    private static Rect Box(Node n)
    {
        var a = n.LocalToWorld(new System.Numerics.Vector2(n.LocalRect.X, n.LocalRect.Y));
        var b = n.LocalToWorld(new System.Numerics.Vector2(n.LocalRect.Right, n.LocalRect.Bottom));
        return new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    [Theory]
    [InlineData("PlayersBox", "JoinButton")]
    [InlineData("PlayersBox", "DetailsButton")]
    [InlineData("PlayersBox", "PrizeBox")]
    [InlineData("PrizeBox", "EntryFee")]
    public void No_two_parts_of_a_tile_overlap(string one, string other)
    {
        var host = new HeadlessHost();
        var client = ClientApp.Install(host.Game, new ClientOptions("http://127.0.0.1:9/")).Services;
        Tournaments? screen = null;
        host.Game.Scenes.Register("Tiles", root => screen = TournamentsScreen.Build(root, client));
        host.Load("Tiles");
        var tile = screen!.TournamentTemplate!;
        var a = Box(tile.FindDeep(one)!);
        var b = Box(tile.FindDeep(other)!);
        // Parts that merely touch pass: spans 0 to 100 and 100 to 180 meet with a width of 0.
        Assert.True(a.Intersect(b) is { Width: 0 } or { Height: 0 }, $"{one} at {a} overlaps {other} at {b}");
    }
}
