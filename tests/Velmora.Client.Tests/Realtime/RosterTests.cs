using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Realtime;

/// <summary>Colours of a match's players on each client's board.</summary>
public sealed class RosterTests
{
    private static GameLiveData Assign(string ownId, PawnType own, params string[] ids)
    {
        var log = new DeviceLog { ToConsole = false };
        var roster = new GameLiveData(log);
        OnlinePlayers.AnaliysisAndRegistration(roster, ids, ids.Distinct().ToDictionary(i => i, _ => 1), ids.Distinct().ToDictionary(i => i, i => "name " + i),
            new RealtimePlayer(ownId, "me", 7, 0, ""), own, log);
        return roster;
    }

    private static PawnType Colour(GameLiveData r, string id) => r._playerPawnTypes[id].PawnType;

    [Fact]
    public void The_worked_example_holds_for_four_and_for_two_players()
    {
        var four = Assign("L", PawnType.green, "A", "B", "L", "C");
        Assert.Equal(PawnType.green, Colour(four, "L"));
        Assert.Equal(PawnType.red, Colour(four, "C"));
        Assert.Equal(PawnType.blue, Colour(four, "A"));
        Assert.Equal(PawnType.yellow, Colour(four, "B"));
        Assert.Equal("me", four._playerPawnTypes["L"].PlayerName);
        Assert.Equal(7, four._playerPawnTypes["L"].ProfileImageIndex);

        var two = Assign("L", PawnType.green, "A", "L");
        Assert.Equal(PawnType.blue, Colour(two, "A"));
    }

    [Theory]
    [InlineData(PawnType.yellow, PawnType.green, PawnType.red)]
    [InlineData(PawnType.blue, PawnType.red, PawnType.green)]
    public void Three_players_sit_at_the_same_seats_on_every_board(PawnType a, PawnType b, PawnType c)
    {
        string[] ids = ["A", "B", "C"];
        var boards = new[] { Assign("A", a, ids), Assign("B", b, ids), Assign("C", c, ids) };
        var own = new[] { a, b, c };
        // The seat of each player on each board, turned so that seat 0 is the server's seat of A.
        for (int viewer = 0; viewer < 3; viewer++)
        {
            int shift = OnlinePlayers.SeatOnBoard(3, 0, viewer);
            for (int p = 0; p < 3; p++)
            {
                int seat = (((int)Colour(boards[viewer], ids[p]) - (int)own[viewer]) % 4 + 4) % 4;
                Assert.Equal(p, ((seat - shift) % 4 + 4) % 4);
            }
        }
        // With A yellow: B and C take the next colours, and the empty seat (3) keeps the free colour.
        if (a == PawnType.yellow)
        {
            Assert.Equal(PawnType.green, Colour(boards[0], "B"));
            Assert.Equal(PawnType.red, Colour(boards[0], "C"));
            // Seen from B, A sits at seat 3 (to B's right), not opposite.
            Assert.Equal(3, OnlinePlayers.SeatOnBoard(3, 0, 1));
        }
    }

    [Fact]
    public void An_own_id_missing_from_the_list_gives_nobody_a_colour_and_a_repeated_id_keeps_its_first()
    {
        Assert.Empty(Assign("L", PawnType.red, "A", "B")._playerPawnTypes);
        var twice = Assign("L", PawnType.red, "L", "A", "A");
        Assert.Equal(PawnType.blue, Colour(twice, "A"));
    }
}
