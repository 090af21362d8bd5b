using Velmora.Client.Offline;
using Velmora.Engine;

namespace Velmora.Client.Tests.Offline;

/// <summary>How an offline piece looks on its way: a hop over each cell, and the ring and burst
/// when it reaches its destination.</summary>
public class PieceLookTests
{
    [Fact]
    public void A_walking_piece_hops_over_every_cell_and_lands_on_each()
    {
        var t = new OfflineTable().Start(players: 2);
        t.Place(0, 0, 10);
        t.Settle();
        t.Dice.Enqueue(4);
        t.Host.Tap(t.DieOf(0).Node);
        var piece = t.Piece(0, 0);
        var hops = new List<float>();
        float top = 0f;
        int frames = 0;
        while (frames++ < OfflineTable.MaxFrames && !(piece.CurrentIndex == 14 && !piece.Motion!.IsMoving))
        {
            t.Host.Step();
            float lift = piece.Motion!.Lift;
            if (lift > 0f) top = MathF.Max(top, lift);
            else if (top > 0f) { hops.Add(top); top = 0f; }
        }
        if (top > 0f) hops.Add(top);
        Assert.Equal(4, hops.Count);
        Assert.All(hops, h => Assert.InRange(h, GameLogic.HopHeight * 0.8f, GameLogic.HopHeight));
        Assert.Equal(0f, piece.Motion!.Lift);
        // One cell takes at least the hop's time (no snapping from cell to cell).
        Assert.True(frames * t.Host.Delta >= 4 * GameLogic.SPEED_FOR_PIECEMOVE);
    }

    [Theory]
    // from, throw, ends home
    [InlineData(52, 4, true)]
    [InlineData(50, 4, false)]
    public void A_piece_reaching_its_destination_gets_a_ring_and_one_burst(int from, int draw, bool home)
    {
        var t = new OfflineTable().Start(players: 2);
        t.Place(0, 0, from);
        t.Settle();
        var piece = t.Piece(0, 0);
        Assert.False(piece.Arrival!.IsOutlined);
        t.Dice.Enqueue(draw);
        t.Host.Tap(t.DieOf(0).Node);
        bool burst = false;
        Assert.True(t.Host.StepUntil(() =>
        {
            burst |= piece.Arrival.IsBursting;
            return t.Waiting && piece.CurrentIndex == from + draw && !piece.Arrival.IsBursting;
        }, OfflineTable.MaxFrames));
        Assert.Equal(home, burst);
        Assert.Equal(home, piece.Arrival.IsOutlined);
        t.Place(0, 0, -1);
        Assert.False(piece.Arrival.IsOutlined);
    }

    [Fact]
    public void Safe_cells_are_tinted_and_starred_on_the_board_picture()
    {
        var board = OfflineArt.Shared.Board;
        var cells = PositionsData.Read<MovablePositionsOnBoard>("MovableBoardPositions")!.MovablePositions;
        var route = PositionsData.Read<PlayerPath>("1")!.MovablePositionIndex;
        // A star cell's corner is tinted (not the plain cell's white); its middle is the star.
        var star = cells[route[8]].Position();
        var plain = cells[route[9]].Position();
        var (r, g, b) = Pixel(board, star, 0.38f);
        var (pr, pg, pb) = Pixel(board, plain, 0.38f);
        Assert.True(pr + pg + pb - (r + g + b) > 40, $"star cell corner ({r},{g},{b}) against plain ({pr},{pg},{pb})");
        var (sr, sg, sb) = Pixel(board, star, 0f);
        Assert.True(r + g + b - (sr + sg + sb) > 120, $"the star ({sr},{sg},{sb}) stands out from its cell ({r},{g},{b})");
    }

    /// <summary>The board picture's colour at a board point moved toward the cell's top-left
    /// corner by <paramref name="corner"/> of a cell.</summary>
    private static (int R, int G, int B) Pixel(Sprite sprite, System.Numerics.Vector2 at, float corner)
    {
        float perUnit = sprite.Width / BoardGrid.BoardSize;
        int x = (int)((at.X - corner * BoardGrid.CellSize + BoardGrid.BoardSize / 2) * perUnit);
        int y = (int)((at.Y - corner * BoardGrid.CellSize + BoardGrid.BoardSize / 2) * perUnit);
        int i = (y * sprite.Width + x) * 4;
        return (sprite.Pixels[i], sprite.Pixels[i + 1], sprite.Pixels[i + 2]);
    }
}
