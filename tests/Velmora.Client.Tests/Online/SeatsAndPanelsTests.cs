/*
 * Checks how players map to places around the board, how the board is turned for the viewer, and
 * what each place shows at the start. Every client sees itself at view seat 0, so the same match
 * looks different on each screen while the underlying cells must agree. The tests build one table
 * per viewpoint and compare view seats, colours and cells with values worked out from the rules.
 * One test also reads the draw list, to tie a node's state to what is really drawn.
 */
using Velmora.Client.Online;
using Velmora.Client.Session;

namespace Velmora.Client.Tests.Online;

public sealed class SeatsAndPanelsTests
{
    /// <summary>Seats as each player sees them: themself bottom left (0), the others at
    /// (their seat - own seat) mod 4, seats in allPlayersId order 0,2 / 0,1,2 / 0-3.</summary>
    [Theory]
    // players, local, expected view seat of each player in allPlayersId order
    [InlineData(2, 0, new[] { 0, 2 })]
    [InlineData(2, 1, new[] { 2, 0 })]
    [InlineData(3, 0, new[] { 0, 1, 2 })]
    [InlineData(3, 1, new[] { 3, 0, 1 })]
    [InlineData(3, 2, new[] { 2, 3, 0 })]
    [InlineData(4, 0, new[] { 0, 1, 2, 3 })]
    [InlineData(4, 2, new[] { 2, 3, 0, 1 })]
    [InlineData(4, 3, new[] { 1, 2, 3, 0 })]
    public void Every_player_sits_at_their_seat_with_a_panel_die_and_pawns_and_empty_seats_show_nothing(int players, int local, int[] seats)
    {
        // For three players and local 1 the seats are 0, 1, 2, so player 0 appears at (0 - 1) mod
        // 4 = 3, the local player at 0 and player 2 at 1. With two players the second has seat 2,
        // which puts the opponent opposite from either side.
        var t = new MatchTable(players, local);
        for (int p = 0; p < players; p++)
        {
            Assert.Equal(seats[p], t.Board.ViewSeatOf(p));
            var panel = t.Board.Panels[seats[p]]!;
            Assert.True(panel.Node.ActiveSelf);
            // Only the start is compared, because the local player's name is followed by "(you)".
            Assert.StartsWith(t.Setup.Names[p], panel.ShownName);
            Assert.Equal(p == local, panel.ShownName.EndsWith("(you)", StringComparison.Ordinal));
            Assert.True(t.Board.Dice[seats[p]]!.Node.ActiveSelf);
            for (int k = 1; k <= 4; k++) Assert.Equal(p == local, t.Pawn(p, k).Tappable);
        }
        for (int seat = 0; seat < 4; seat++)
        {
            if (seats.Contains(seat)) continue;
            // Panels and dice exist for all four seats whatever the player count; an empty seat's
            // are switched off rather than missing, and its player is -1.
            Assert.False(t.Board.Panels[seat]!.Node.ActiveSelf);
            Assert.False(t.Board.Dice[seat]!.Node.ActiveSelf);
            Assert.Equal(-1, t.Board.PlayerAtViewSeat(seat));
        }
        Assert.Equal(4 * players, t.Board.PawnInstances.Count);
    }

    [Theory]
    [InlineData(PawnType.yellow, 0f)]
    [InlineData(PawnType.green, 90f)]
    [InlineData(PawnType.red, 180f)]
    [InlineData(PawnType.blue, 270f)]
    public void The_board_turns_so_that_the_local_colour_is_bottom_left(PawnType colour, float degrees)
    {
        // The colour passed in belongs to the local player, here player 1, so the rotation must
        // depend on that colour and not on the player's index.
        var t = new MatchTable(4, 1, colour);
        Assert.Equal(degrees, t.Host.Game.Scenes.Root!.FindDeep("BoardPicture")!.Rotation);
        // Colours go round the cycle clockwise from the local player's corner.
        var c = colour;
        // Moving one view seat on moves one colour on; starting from green the seats hold green,
        // red, blue and yellow.
        for (int seat = 0; seat < 4; seat++, c = c.Next())
            Assert.Equal(c, t.Board.ColourOf(t.Board.PlayerAtViewSeat(seat)));
    }

    [Fact]
    public void Three_players_agree_on_every_cell_whoever_looks()
    {
        // Each client turns the board its own way; the global cell of a pawn must be the same on all three.
        var tables = Enumerable.Range(0, 3).Select(local => new MatchTable(3, local)).ToArray();
        for (int p = 0; p < 3; p++)
        {
            var globals = tables.Select(t =>
            {
                int viewer = Velmora.Rules.Seating.SeatOf(3, t.Local);
                int viewCell = Velmora.Rules.Board.CellOf(t.Board.ViewSeatOf(p), 5);
                // Adding the viewer's seat undoes that client's rotation, and the remainder wraps
                // the cell round the track. For player 0 seen by player 1, view seat 3 plus viewer
                // seat 1 is a full lap, which brings the cell back to seat 0's.
                return (viewCell + viewer * Velmora.Rules.Board.SeatOffset) % Velmora.Rules.Board.TrackLength;
            }).Distinct().ToArray();
            Assert.Single(globals);
            // A single distinct value shows only that the clients agree; this shows that they
            // agree on the cell the rules give.
            Assert.Equal(Velmora.Rules.Board.CellOf(Velmora.Rules.Seating.SeatOf(3, p), 5), globals[0]);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Whose_turn_starts_the_match(int first, bool localRolls)
    {
        var t = new MatchTable(2, 0, first: first);
        Assert.Equal(localRolls, t.Board.CanRollDice);
        Assert.Equal(localRolls, t.Board.Dice[0]!.ShowsTurnCue);
        Assert.Equal(first, t.Board.RingPlayer);
        Assert.True(t.Board.Rings[t.Board.ViewSeatOf(first)]!.FillAmount > 0.9f);
    }

    /// <summary>The local entry cell's arrow is drawn only while no pawn stands there, whoever's pawns they are.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void An_entry_cell_shows_its_arrow_only_while_no_pawn_stands_on_it(bool own, bool rival)
    {
        var t = new MatchTable(2, 0);
        int entry = Velmora.Rules.Board.CellOf(0, 0);
        int rivalSeat = t.Board.ViewSeatOf(1);
        // Searches for the step at which the rival's path crosses the local entry cell. First
        // throws if there is none, so the rival cases cannot pass without a pawn on the cell.
        int rivalStep = Enumerable.Range(0, 51).First(s => Velmora.Rules.Board.CellOf(rivalSeat, s) == entry);
        t.Place(0, [own ? 0 : -1, -1, -1, -1], [rival ? rivalStep : -1, -1, -1, -1]);
        t.Host.Step(3);
        bool free = !own && !rival;
        Assert.Equal(free, t.Board.EntryArrows[0]!.ActiveInHierarchy);
        // The other three arrows stay, including those at the two seats nobody uses in a
        // two-player match.
        Assert.All(new[] { 1, 2, 3 }, seat => Assert.True(t.Board.EntryArrows[seat]!.ActiveInHierarchy));
        // Counts the sprites drawn in the frame, since an active node alone does not prove that
        // the arrow reached the screen.
        int drawn = 0;
        foreach (ref readonly var c in t.Host.Game.DrawList.Commands)
            if (c.Kind == Velmora.Engine.Rendering.DrawKind.Sprite && c.Sprite?.Name == "entry arrow") drawn++;
        Assert.Equal(free ? 4 : 3, drawn);
    }
}
