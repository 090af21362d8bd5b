/*
 * Checks how pieces that share a cell are shrunk, placed and layered, and that an entry cell's
 * arrow gives way to them. Pieces are placed through OfflineTable, the host is stepped so that the
 * layout can settle, and the result is read from each piece's ScaleNode. The piece itself stays on
 * its cell; only that node is shifted and scaled. Arrows are read from the draw list of the last
 * frame, since what counts is whether they are drawn.
 */
using System.Numerics;
using Velmora.Client.Offline;

namespace Velmora.Client.Tests.Offline;

/// <summary>Pieces sharing a cell are shrunk into the slot pattern for their number.</summary>
public class StackingTests
{
    /// <summary>
    /// An index on the shared track and one of the safe cells, so pieces of different players can
    /// stand on it together.
    /// </summary>
    private const int Star = 8;

    /// <summary>Puts <paramref name="count"/> pieces (players 0 to 3 in turn) on the star cell 8.</summary>
    private static (OfflineTable Table, GamePiece[] Pieces) Stack(int count)
    {
        var t = new OfflineTable().Start(players: 4);
        var placed = new List<GamePiece>();
        for (int i = 0; i < count; i++)
        {
            // Deals the pieces round the players: i = 5 is player 1's piece 1. With nine pieces
            // player 0 has three there and the others two each.
            int player = i % 4, piece = i / 4;
            // The same cell is a different step on each player's route, so StepOf translates it
            // for the player concerned.
            t.Place(player, piece, t.StepOf(player, Star));
        }
        // Stack order follows the list of all pieces: player 0's pieces first.
        placed.AddRange(t.Logic.GlobalPieces.Where(p => p.CurrentGlobalIndex == Star));
        // Gives the stack time to take up its pattern before positions are read.
        t.Host.StepSeconds(0.2f);
        return (t, placed.ToArray());
    }

    public static IEnumerable<object[]> Patterns()
    {
        var s = GameLogic.LocalPosOnScaleDown;
        // Two pieces take slots 0 and 2, not 0 and 1. The layer follows the slot, which is why the
        // second piece is on Player3.
        yield return [2, new[] { s[0], s[2] }, new[] { "Player1", "Player3" }];
        yield return [3, new[] { s[0], s[1], s[2] }, new[] { "Player1", "Player2", "Player3" }];
        // With five pieces four fill the slots and the last one stands in the middle on the
        // highest layer of the stack. Nine pieces work the same way with eight slots.
        yield return [5, new[] { s[0], s[1], s[2], s[3], Vector2.Zero }, new[] { "Player1", "Player2", "Player3", "Player4", "Player5" }];
        yield return [9, new[] { s[0], s[1], s[2], s[3], s[4], s[5], s[6], s[7], Vector2.Zero },
            Enumerable.Range(1, 9).Select(k => "Player" + k).ToArray()];
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Pieces_on_one_cell_take_the_slots_of_their_number(int count, Vector2[] offsets, string[] layers)
    {
        var (_, pieces) = Stack(count);
        Assert.Equal(count, pieces.Length);
        // Index k is the place in the list of all pieces and not the order of placing, so
        // offsets[k] belongs to the k-th piece in that list.
        for (int k = 0; k < count; k++)
        {
            Assert.True(Vector2.Distance(offsets[k], pieces[k].ScaleNode.Position) < 1e-4f, $"piece {k} at {pieces[k].ScaleNode.Position}");
            Assert.Equal(GameLogic.DownScale, pieces[k].ScaleNode.Scale);
            Assert.Equal(layers[k], pieces[k].SortingLayer);
            Assert.True(pieces[k].IsScaleDown);
        }
    }

    [Fact]
    public void A_piece_alone_stands_full_size_in_the_middle()
    {
        var (t, pieces) = Stack(1);
        Assert.Equal(Vector2.Zero, pieces[0].ScaleNode.Position);
        Assert.Equal(Vector2.One, pieces[0].ScaleNode.Scale);
        Assert.Equal("PlayerNormal", pieces[0].SortingLayer);
        Assert.False(pieces[0].IsScaleDown);
        Assert.NotNull(t);
    }

    [Fact]
    public void Ten_pieces_on_one_cell_are_not_restacked()
    {
        // Nine is the largest pattern: eight slots and the middle.
        var (t, pieces) = Stack(9);
        var before = pieces.Select(p => p.ScaleNode.Position).ToArray();
        // The nine use player 1's pieces 0 and 1 only, so piece 2 is still free to be the tenth.
        var tenth = t.Piece(1, 2);
        t.Place(1, 2, t.StepOf(1, Star));
        t.Host.StepSeconds(0.2f);
        Assert.Equal(before, pieces.Select(p => p.ScaleNode.Position).ToArray());
        // The tenth piece keeps its full size, and the nine stay exactly where they were.
        Assert.Equal(Vector2.One, tenth.ScaleNode.Scale);
    }

    [Fact]
    public void The_pieces_left_behind_close_up_when_one_walks_on()
    {
        var t = new OfflineTable().Start(players: 2);
        t.Place(0, 0, 20);
        t.Place(0, 1, 20);
        t.Place(0, 2, 20);
        Assert.True(t.Piece(0, 0).IsScaleDown);
        // All three pieces can move by 2, so the game has to ask which one and waits for a tap.
        t.Throw(2);
        Assert.True(t.Logic.IsWaitingForPieceTap);
        Assert.All(new[] { 0, 1, 2 }, j => Assert.False(t.Piece(0, j).IsScaleDown)); // spread out to be tapped
        t.TapPiece(0, 2);
        t.Host.StepSeconds(0.5f);
        Assert.Equal(22, t.Piece(0, 2).CurrentIndex);
        // Two pieces are left, so they take the pattern for two, slots 0 and 2, and not the slots
        // they had among three.
        Assert.Equal(GameLogic.LocalPosOnScaleDown[0], t.Piece(0, 0).ScaleNode.Position);
        Assert.Equal(GameLogic.LocalPosOnScaleDown[2], t.Piece(0, 1).ScaleNode.Position);
        Assert.Equal(Vector2.One, t.Piece(0, 2).ScaleNode.Scale);
    }

    /// <summary>The entry cells whose arrow is drawn this frame, found in the draw list by where each arrow sprite lands.</summary>
    private static HashSet<int> CellsWithArrowDrawn(OfflineTable t)
    {
        // The first cell of a route is its entry, so this gives one entry for each of the four
        // players, in player order.
        var cells = t.Logic.PlayerPath.Take(4).Select(p => p.MovablePositionIndex[0]).ToArray();
        var setup = t.Setup.Node;
        var drawn = new HashSet<int>();
        foreach (ref readonly var c in t.Game.DrawList.Commands)
        {
            if (c.Kind != Velmora.Engine.Rendering.DrawKind.Sprite || c.Sprite?.Name != "entry arrow") continue;
            var centre = Vector2.Transform(new Vector2(c.Rect.X + c.Rect.Width / 2, c.Rect.Y + c.Rect.Height / 2), c.Transform);
            // The arrow picture points right: its x axis must run the way the route leaves the cell.
            var pointing = Vector2.Normalize(Vector2.TransformNormal(Vector2.UnitX, c.Transform));
            for (int k = 0; k < cells.Length; k++)
            {
                var cellPoints = t.Logic.PlayerMovablePosition.MovablePositions;
                // Both points are in canvas coordinates; an arrow within 10 units of an entry's
                // centre is taken to belong to that cell.
                if (Vector2.Distance(centre, setup.LocalToWorld(cellPoints[cells[k]].Position())) >= 10) continue;
                var route = t.Logic.PlayerPath[k].MovablePositionIndex;
                // The way from the entry to the next cell of its route, brought to length 1 so
                // that it can be compared with the arrow's direction.
                var way = Vector2.Normalize(cellPoints[route[1]].Position() - cellPoints[route[0]].Position());
                Assert.True(Vector2.Distance(pointing, way) < 1e-3f, $"the arrow of cell {cells[k]} points {pointing}, its route runs {way}");
                drawn.Add(cells[k]);
            }
        }
        return drawn;
    }

    /// <summary>An entry cell's white arrow steps aside while pieces stand on it: half covered by a
    /// stack, its pieces between the pawns looked like a stray white shape.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_entry_cell_shows_its_arrow_only_while_no_piece_stands_on_it(int pieces)
    {
        var t = new OfflineTable().Start(players: 4);
        // The entry of player 1's route; the pieces placed there come from players 0 and 1.
        int entry = t.Logic.PlayerPath[1].MovablePositionIndex[0];
        var all = t.Logic.PlayerPath.Take(4).Select(p => p.MovablePositionIndex[0]).ToHashSet();
        // The draw list is filled by a frame, so one has to run before the arrows are looked for.
        t.Host.Step();
        Assert.Equal(all, CellsWithArrowDrawn(t));

        // Alternates the two players: with three pieces, player 0 brings pieces 0 and 1 and player
        // 1 its piece 0.
        for (int i = 0; i < pieces; i++) t.Place(i % 2, i / 2, t.StepOf(i % 2, entry));
        t.Host.StepSeconds(0.3f);
        // Only the occupied entry loses its arrow; the other three must still be drawn.
        Assert.Equal(all.Where(g => g != entry).ToHashSet(), CellsWithArrowDrawn(t));

        // Step -1 takes a piece off the track, which empties the entry, so its arrow has to
        // return.
        for (int i = 0; i < pieces; i++) t.Place(i % 2, i / 2, -1);
        t.Host.StepSeconds(0.3f);
        Assert.Equal(all, CellsWithArrowDrawn(t));
    }
}
