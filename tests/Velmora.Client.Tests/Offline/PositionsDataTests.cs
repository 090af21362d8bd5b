/*
 * Checks the positions data that the board picture, the pieces and the rules share. Small helpers
 * read the cell centres, the route of a corner and its home places, and the tests compare these
 * with each other and with BoardGrid. Routes hold indices into the cell list, so a change in the
 * order of the cells breaks the routes as well. Corner 1 is the reference: the other three corners
 * must be its quarter turns. Positions are measured from the middle of the board, with Y growing
 * downward.
 */
using System.Numerics;
using Velmora.Client.Offline;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Offline;

/// <summary>Reads the shipped positions data and checks what the board and the rules rely on.</summary>
public class PositionsDataTests
{
    /// <summary>
    /// Indices into the cell list: the entries 0, 13, 26 and 39, and the cell eight further on from
    /// each, as in 13 + 8 = 21.
    /// </summary>
    private static readonly int[] SafeCells = [0, 8, 13, 21, 26, 34, 39, 47];
    /// <summary>
    /// Positions go through text and rotations as floats, so they are compared within this distance
    /// and not for equality.
    /// </summary>
    private const float Eps = 1e-4f;

    private static Vector2[] Cells() => PositionsData.Read<MovablePositionsOnBoard>("MovableBoardPositions")!
        .MovablePositions.Select(v => v.Position()).ToArray();

    /// <summary>
    /// The number alone names a route, "1" to "4"; a zero in front, as in "01", names the home
    /// places of the same corner.
    /// </summary>
    private static int[] Route(int corner) => PositionsData.Read<PlayerPath>(corner.ToString())!.MovablePositionIndex;

    private static Vector2[] Homes(int corner) => PositionsData.Read<HomePositionsOnBoard>("0" + corner)!
        .HomePositions.Select(v => v.Position()).ToArray();

    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < Eps;

    /// <summary>
    /// Guards against hand edits of the data or a generator change that was not written out. With
    /// VELMORA_WRITE_POSITIONS set to 1 the generator writes its files before the comparison. The
    /// nine resources are one cell list, four routes and four sets of homes.
    /// </summary>
    [Fact]
    public void Shipped_files_are_the_generator_output()
    {
        if (Environment.GetEnvironmentVariable("VELMORA_WRITE_POSITIONS") == "1") BoardDataGenerator.WriteAll();
        foreach (var (name, text) in BoardDataGenerator.Files())
            Assert.Equal(text, PositionsData.ReadText(name));
        Assert.Equal(9, PositionsData.ResourceNames().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Route_has_57_valid_steps_of_one_cell_each(int corner)
    {
        var cells = Cells();
        var route = Route(corner);
        Assert.Equal(57, route.Length);
        Assert.All(route, g => Assert.InRange(g, 0, cells.Length - 1));
        Assert.Equal(57, route.Distinct().Count());
        // 57 cells have 56 gaps, so k + 1 ends at the last index, 56. The larger of the two axis
        // distances is measured, so a diagonal move round an inner corner of the cross also counts
        // as one cell.
        for (int k = 0; k < 56; k++)
        {
            var d = cells[route[k + 1]] - cells[route[k]];
            float step = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            Assert.True(MathF.Abs(step - BoardGrid.CellSize) < Eps, $"corner {corner} step {k} to {k + 1} jumps {d}");
        }
    }

    [Fact]
    public void Safe_cells_are_the_four_entries_and_four_stars_of_the_shared_track()
    {
        var routes = Enumerable.Range(1, 4).Select(Route).ToArray();
        var entries = routes.Select(r => r[0]).ToArray();
        Assert.Equal(new[] { 0, 13, 26, 39 }, entries);
        // Steps 0 to 50 of a route run on the track that players share; the six from 51 to 56 are
        // its own home column and final cell.
        var shared = routes.Select(r => r.Take(51).ToHashSet()).ToArray();
        var stars = SafeCells.Except(entries).ToArray();
        Assert.Equal(new[] { 8, 21, 34, 47 }, stars);
        // A star is on every route's shared part, eight steps after an entry.
        foreach (var star in stars) Assert.All(shared, s => Assert.Contains(star, s));
        // Ties each star to its route by order: route n enters at 13 * n and must have stars[n] at
        // step 8, so n = 2 gives 26 + 8 = 34.
        for (int n = 0; n < 4; n++) Assert.Equal(stars[n], routes[n][8]);
    }

    [Fact]
    public void Home_column_and_final_home_cells_belong_to_one_route_only()
    {
        var routes = Enumerable.Range(1, 4).Select(Route).ToArray();
        for (int n = 0; n < 4; n++)
        {
            foreach (var g in routes[n].Skip(51))
            {
                // The one route counted is the cell's own, so pieces of different players cannot
                // meet there, and the cell needs no place among the safe ones.
                Assert.Equal(1, routes.Count(r => r.Contains(g)));
                Assert.DoesNotContain(g, SafeCells);
            }
        }
        // Two indices at one position would let pieces stand on the same spot while the rules
        // treat their cells as different.
        Assert.Equal(Cells().Length, Cells().Distinct().Count());
    }

    [Fact]
    public void Corners_are_a_quarter_turn_apart_with_corner_1_at_the_bottom_left()
    {
        var cells = Cells();
        var homes1 = Homes(1);
        // Bottom left means a negative X and a positive Y, since Y grows downward.
        Assert.All(homes1, h => Assert.True(h.X < -BoardGrid.CellSize * 1.5f && h.Y > BoardGrid.CellSize * 1.5f, $"{h} is not bottom left"));
        for (int n = 2; n <= 4; n++)
        {
            var homes = Homes(n);
            var route = Route(n);
            // Homes are matched index by index, so piece j has the same place in its yard at every
            // corner. Corner 3, for example, is corner 1 turned twice.
            for (int j = 0; j < 4; j++) Assert.True(Near(BoardDataGenerator.QuarterTurnClockwise(homes1[j], n - 1), homes[j]));
            for (int k = 0; k < 57; k++)
                Assert.True(Near(BoardDataGenerator.QuarterTurnClockwise(cells[Route(1)[k]], n - 1), cells[route[k]]), $"corner {n} step {k}");
        }
    }

    [Theory]
    [InlineData(PawnType.red, 1)]
    [InlineData(PawnType.blue, 2)]
    [InlineData(PawnType.green, 3)]
    [InlineData(PawnType.yellow, 4)]
    public void Turning_the_picture_by_the_colour_brings_its_corner_to_corner_1(PawnType color, int corner)
    {
        // The picture shows Red, Blue, Green, Yellow at corners 1 to 4; the board turns by 90 degrees per colour.
        var turn = new Node { Rotation = 90f * color.Corner() };
        var m = turn.LocalMatrix;
        // Turns the homes of the colour's own corner with the node's matrix. The check below
        // accepts them in any order, because a turn need not keep the index of a home.
        var turned = Homes(corner).Select(h => Vector2.Transform(h, m)).ToArray();
        var homes1 = Homes(1);
        Assert.All(turned, t => Assert.Contains(homes1, h => Near(h, t)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Pieces_walk_clockwise_the_way_the_turn_passes(int corner)
    {
        var cells = Cells();
        var route = Route(corner);
        // Stops at the move from step 49 to 50, the last one on the shared track. After that the
        // route heads straight for the middle, where the cross product below is zero and shows no
        // direction.
        for (int k = 0; k < 50; k++)
        {
            Vector2 a = cells[route[k]], b = cells[route[k + 1]];
            // The cross product of two positions seen from the middle is positive for a clockwise
            // move when Y points down: from left (-1, 0) to top (0, -1) it is 1.
            Assert.True(a.X * b.Y - a.Y * b.X > 0, $"corner {corner} step {k} turns anticlockwise");
        }
        // The next corner in turn order (player id + 1 with four players) is met 13 steps on.
        Assert.Equal(Route(corner % 4 + 1)[0], route[13]);
    }

    [Fact]
    public void Every_stack_slot_fits_inside_one_cell()
    {
        // Half the width of a shrunken piece. Added to the slot's offset it gives the piece's
        // outer edge, which may not pass half a cell, or stacks would spill into neighbouring
        // cells.
        float half = BoardGrid.PieceSize * GameLogic.DownScale.X / 2f;
        Assert.Equal(8, GameLogic.LocalPosOnScaleDown.Length);
        Assert.All(GameLogic.LocalPosOnScaleDown, o =>
        {
            Assert.InRange(MathF.Abs(o.X) + half, 0, BoardGrid.CellSize / 2 + Eps);
            Assert.InRange(MathF.Abs(o.Y) + half, 0, BoardGrid.CellSize / 2 + Eps);
        });
        Assert.Contains(GameLogic.LocalPosOnScaleDown, o => MathF.Abs(o.Y) >= 0.13f - Eps);
        Assert.True(GameLogic.DownScale.X >= 0.6f, "a stacked piece keeps at least three fifths of its size");
    }

    [Fact]
    public void Cells_lie_on_the_cross_and_homes_in_the_yards()
    {
        foreach (var p in Cells())
        {
            var (c, r) = BoardGrid.CellOf(p);
            Assert.InRange(c, 0, 14);
            Assert.InRange(r, 0, 14);
            // On the 15 by 15 grid the cross is columns 6 to 8 or rows 6 to 8, so one match is
            // enough here. A yard place must miss both ranges, hence the "and" in the check of the
            // homes.
            Assert.True(c is >= 6 and <= 8 || r is >= 6 and <= 8, $"{p} is in a yard");
        }
        for (int n = 1; n <= 4; n++)
            Assert.All(Homes(n), h =>
            {
                var (c, r) = BoardGrid.CellOf(h);
                Assert.True(c is < 6 or > 8 && r is < 6 or > 8, $"home {h} is off the yards");
            });
    }
}
