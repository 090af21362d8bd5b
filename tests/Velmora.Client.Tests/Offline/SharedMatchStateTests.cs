/*
 * Covers state that screens hand to one another through ClientSession: the chosen colour, and the
 * roster with its room length and players. The colour cycle and the roster are tested directly.
 * The two selectors need taps, so Screen builds a small scene round them, and the tests compare
 * the session with what the toggles or markers show. Each test makes its own in-memory settings
 * and a log that keeps off the console, so no state passes between tests.
 */
using Velmora.Client.Lobby;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Offline;

/// <summary>The colour cycle, the roster's colour map, and the lobby's two selectors built here.</summary>
public class SharedMatchStateTests
{
    /// <summary>
    /// The cycle runs yellow, green, red, blue and back to yellow, so the opposite is two steps
    /// away in either direction. This is not the order of the board's corners.
    /// </summary>
    [Theory]
    [InlineData(PawnType.yellow, PawnType.green, PawnType.blue, PawnType.red)]
    [InlineData(PawnType.green, PawnType.red, PawnType.yellow, PawnType.blue)]
    [InlineData(PawnType.red, PawnType.blue, PawnType.green, PawnType.yellow)]
    [InlineData(PawnType.blue, PawnType.yellow, PawnType.red, PawnType.green)]
    public void The_colour_cycle_has_next_previous_and_opposite(PawnType c, PawnType next, PawnType previous, PawnType opposite)
    {
        Assert.Equal(next, c.Next());
        Assert.Equal(previous, c.Previous());
        Assert.Equal(opposite, c.Opposite());
        Assert.Equal(c, c.Next().Previous());
    }

    [Fact]
    public void A_value_outside_the_cycle_is_refused()
    {
        // Colours have the values 1 to 4, so 0, the default of the enum, and 5 are the nearest
        // values outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => ((PawnType)0).Next());
        Assert.False(PawnTypes.IsDefined(5));
    }

    [Fact]
    public void The_roster_keeps_the_first_entry_and_warns_about_missing_ones()
    {
        var log = new DeviceLog { ToConsole = false };
        var session = new ClientSession(StoredSettings.InMemory(), log);
        var first = session.Roster;
        // Replaces the session's roster as well as returning the new one, so a reference taken
        // earlier, like first, no longer points at the current match.
        var roster = session.NewRoster();
        Assert.Same(roster, session.Roster);
        Assert.NotSame(first, session.Roster);
        roster.AddPlayerPawnType("a", new UserSocketDetails(PawnType.red, "Asha", 2));
        // A second entry for the same id is dropped with a warning: red stays and blue is not
        // stored.
        roster.AddPlayerPawnType("a", new UserSocketDetails(PawnType.blue, "Other", 3));
        Assert.Equal(PawnType.red, roster.GetPlayerPawnType("a")!.PawnType);
        Assert.True(log.Contains("Player a already exists in pawn type dictionary."));
        // An unknown id gives null and a warning, so callers have to handle null.
        Assert.Null(roster.GetPlayerPawnType("b"));
        Assert.True(log.Contains("PawnType not found for playerId b. Returning default PawnType."));
        // Removing an id that is not there only warns; it does not throw.
        roster.RemovePlayerPawnType("b");
        Assert.True(log.Contains("Tried to remove non-existing player b from pawn type dictionary."));
        roster.RemovePlayerPawnType("a");
        Assert.Null(roster.GetPlayerPawnType("a"));
        roster.AddPlayerPawnType("c", new UserSocketDetails());
        roster.ClearAllPlayerPawnTypes();
        Assert.Empty(roster._playerPawnTypes);
    }

    /// <summary>
    /// Registers a one-off scene made by the given delegate and loads it, so the components added
    /// there have started by the time the host and root are returned.
    /// </summary>
    private static (HeadlessHost Host, Node Root) Screen(Action<Node> build)
    {
        var host = new HeadlessHost();
        host.Game.Scenes.Register("Selectors", root => build(root));
        host.Load("Selectors");
        return (host, host.Game.Scenes.Root!);
    }

    [Fact]
    public void The_colour_selector_starts_on_yellow_and_its_toggles_choose_the_colour()
    {
        // The session starts on blue and the third toggle is on, neither of which is yellow, so
        // the checks prove that the selector sets both on starting.
        var session = new ClientSession(StoredSettings.InMemory(), new DeviceLog { ToConsole = false }) { ChosenPawnType = PawnType.blue };
        var toggles = new Toggle[4];
        var (host, _) = Screen(root =>
        {
            for (int i = 0; i < 4; i++)
            {
                // The toggle at index i stands for the colour with value i + 1, so index 2 is
                // value 3, red.
                toggles[i] = Ui.Toggle(root, ((PawnType)(i + 1)).ToString(), isOn: i == 2, name: "Colour" + i);
                // The toggles are placed 150 apart so that a tap on one does not land on another.
                toggles[i].Node.Position = new System.Numerics.Vector2(540, 300 + 150 * i);
            }
            // Added last, when the array is filled and the toggles exist.
            root.AddComponent(new PawnColorSelector(session) { ToggleArray = toggles });
        });
        Assert.Equal(PawnType.yellow, session.ChosenPawnType);
        Assert.Equal(new[] { true, false, false, false }, toggles.Select(t => t.IsOn).ToArray());
        host.Tap(toggles[2].Node);
        Assert.Equal(PawnType.red, session.ChosenPawnType);
        Assert.Equal(new[] { false, false, true, false }, toggles.Select(t => t.IsOn).ToArray());
        host.Tap(toggles[2].Node); // tapping the chosen one keeps it
        Assert.True(toggles[2].IsOn);
        Assert.Equal(PawnType.red, session.ChosenPawnType);
        Assert.True(host.Game.Log.Contains("Selected color: red"));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public void The_room_size_selector_sets_two_plus_the_choice(int choice, int roomLength)
    {
        var session = new ClientSession(StoredSettings.InMemory(), new DeviceLog { ToConsole = false });
        var roster = session.Roster;
        // Starts at the smallest room, so choices 1 and 2 have to change the value, while choice 0
        // must leave it at 2.
        roster.RoomLength = 2;
        var objects = new Node[3];
        var (host, _) = Screen(root =>
        {
            for (int i = 0; i < 3; i++)
            {
                var o = root.CreateChild("Choice" + i);
                o.Size = new System.Numerics.Vector2(200, 120);
                o.Position = new System.Numerics.Vector2(300 + 240 * i, 900);
                // Created before the button, which makes the marker child 0 and the button child
                // 1; the checks and the tap below depend on that order.
                var selected = o.CreateChild("Selected");
                selected.Size = o.Size;
                Ui.Button(o, (i + 2).ToString(), new System.Numerics.Vector2(180, 110), name: "Button");
                objects[i] = o;
                _ = selected;
            }
            root.AddComponent(new Selector(session) { ButtonObjects = objects });
        });
        // Before any tap the first choice is marked, which matches a room of two.
        Assert.Equal(new[] { true, false, false }, objects.Select(o => o.GetChild(0).ActiveSelf).ToArray());
        host.Tap(objects[choice].GetChild(1));
        Assert.Equal(roomLength, roster.RoomLength);
        // The marker must be on for the tapped choice and off for the other two.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == choice).ToArray(), objects.Select(o => o.GetChild(0).ActiveSelf).ToArray());
    }
}
