/*
 * Plays server events to one client over a live connection and checks what they leave in the
 * roster, the board and lobby recorders, the scene list, the messages and the log. The scripted
 * server starts before the rig, because the rig connects to its address. Send then emits an event,
 * waits for a marker sent behind it and runs one more frame, so a test can assert as soon as Send
 * returns. Events in a test build on each other: the match start fills the roster that later turn
 * events change. The last test needs no server events and drains a dispatcher of its own.
 */
using Velmora.Client.Texts;
using Velmora.Client.Shared;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Realtime;

/// <summary>What each inbound event does, sent by a scripted Socket.IO server.</summary>
public sealed class InboundEventTests : IAsyncLifetime
{
    /// <summary>
    /// The id must be among those in Start, or the match start would find no own player and give no
    /// colours.
    /// </summary>
    private static readonly RealtimePlayer Asha = new("P-asha", "Asha", 3, 150.5m, "tok");
    /// <summary>
    /// One wallet is a number and the other a string, so the match start has to read both forms: 20
    /// becomes "20" and "150.5" stays as it is. The order of allPlayersId matters too, since the
    /// roster lists and the client seeds of the result follow it.
    /// </summary>
    private const string Start = """{"currentPlayerId":"P-ravi","nextPlayerId":"P-asha","allPlayersId":["P-ravi","P-asha"],"allProfiles":{"P-ravi":5,"P-asha":3},"playerNames":{"P-ravi":"Ravi","P-asha":"Asha"},"playerWallets":{"P-ravi":20,"P-asha":"150.5"},"matchId":"m7","stake":10,"prize":18,"diceCommitment":"c0ffee"}""";

    private ScriptedServer _server = null!;
    private Rig _rig = null!;

    public async Task InitializeAsync()
    {
        _server = await ScriptedServer.StartAsync();
        _rig = new Rig(_server.Url, Asha);
        _rig.Connect();
    }

    public async Task DisposeAsync()
    {
        _rig.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Numbers the markers so that each wait looks for a text of its own. With a fixed marker, the
    /// second Send would be satisfied by the log line of the first and return too early.
    /// </summary>
    private int _sentinel;

    /// <summary>
    /// Each argument is raw JSON text, which is why the marker is wrapped in quotes here. Events
    /// arrive in the order they were emitted, so a logged marker means the event before it has been
    /// received.
    /// </summary>
    private void Send(string eventName, params string[] args)
    {
        // The event has to go out before the marker; the other way round, the wait could end with
        // the event still on its way.
        _server.EmitRaw(eventName, args);
        var mark = "mark" + ++_sentinel;
        _server.EmitRaw("test", "\"" + mark + "\"");
        Frames.Until(() => _rig.Logged("test data : [\"" + mark + "\"]"), _rig);
        // The marker is logged on the connection's thread, after the event before it was queued.
        _rig.Frame();
    }

    [Fact]
    public void The_handlers_are_registered_in_the_protocols_order_and_the_chat_takes_its_events_over()
    {
        var order = _rig.Socket.Registrations;
        // Skips whatever was registered up to and including the last "test" handler. Were there
        // none, LastIndexOf would give -1 and the comparison would start at 0.
        int start = order.ToList().LastIndexOf("test") + 1;
        Assert.Equal(ServerResponse.HandledEvents, order.Skip(start).Take(20));
        Assert.Equal(["REQUEST_REFUSED", "MATCH_STATE", "PLAYER_OUT", "ROOM_PLAYER_AWAY", "ROOM_PLAYER_BACK", "ROOM_CREATOR", "SEARCH_PROGRESS",
            "new_chat_message", "chat_history", "chat_assets", "player_joined_chat", "player_left_chat"], order.Skip(start + 20));
        Assert.True(_rig.Logged("Initializing chat listeners"));
    }

    [Fact]
    public void The_match_start_gives_colours_answers_with_a_seed_fills_a_fresh_roster_and_opens_the_match()
    {
        _rig.Session.ChosenPawnType = PawnType.red;
        // A stale name shows whether the roster is cleared: if it were only added to, the name
        // list below would hold three entries instead of two.
        _rig.Session.Roster.PlayersNameList.Add("left over from an earlier match");
        Send("START_GAME", Start);

        Assert.Equal(["Game"], _rig.Scenes);
        var roster = _rig.Session.Roster;
        Assert.Equal(["P-ravi", "P-asha"], roster.PlayersIdList);
        Assert.Equal(["Ravi", "Asha"], roster.PlayersNameList);
        Assert.Equal(["20", "150.5"], roster.PlayersWalletList);
        Assert.Equal([5, 3], roster.PlayersProfileIndexList);
        Assert.Equal(2, roster.RoomLength);
        Assert.Equal("P-ravi", roster.CurrentPlayersChance);
        Assert.Equal("P-asha", roster.NextPlayerId);
        // The local player keeps the chosen colour and the opponent in a match of two gets yellow
        // against red.
        Assert.Equal(PawnType.red, roster._playerPawnTypes["P-asha"].PawnType);
        Assert.Equal(PawnType.yellow, roster._playerPawnTypes["P-ravi"].PawnType);
        Assert.Equal(_rig.Socket.ConnectionId, roster.MySocketId);
        var terms = _rig.Client.Response.CurrentMatch!;
        Assert.Equal(("m7", "10", "18", "c0ffee"), (terms.MatchId, terms.Stake, terms.Prize, terms.DiceCommitment));
        // The answer crosses the network back to the server, so it is waited for and not asserted
        // at once. Its seed must equal the one kept in CurrentMatch.
        Frames.Until(() => _server.Events("ON_GAME_STARTED").Count == 1, _rig);
        Assert.Equal(terms.ClientSeed, _server.Events("ON_GAME_STARTED")[0].Arg.GetProperty("clientSeed").GetString());
        Assert.True(_rig.Logged("StartGame response : "));
    }

    [Fact]
    public void A_match_start_without_the_turn_keys_reads_them_as_empty_and_one_without_the_own_id_gives_no_colours()
    {
        // Neither P-x nor P-y is the local player, and the wallets are empty. The match scene
        // still opens, while the colour table stays empty and the log says why.
        Send("START_GAME", """{"allPlayersId":["P-x","P-y"],"allProfiles":{"P-x":1,"P-y":2},"playerNames":{"P-x":"X","P-y":"Y"},"playerWallets":{}}""");
        Assert.Equal(["Game"], _rig.Scenes);
        Assert.Equal("", _rig.Session.Roster.CurrentPlayersChance);
        Assert.Empty(_rig.Session.Roster._playerPawnTypes);
        Assert.True(_rig.Logged("player id not in the list"));
        Assert.True(_rig.Logged("something went wrong try again"));
    }

    [Fact]
    public void Match_events_reach_the_board_and_keep_the_turn_in_the_roster()
    {
        Send("START_GAME", Start);
        Send("DICE_ROLLED", """{"diceValue":6,"playerId":"P-ravi","nextPlayerId":"P-ravi","dieIndex":0}""");
        Send("PLAYER_MOVED", """{"diceValue":6,"pawnNo":2,"playerId":"P-ravi","captured":{"playerId":"P-asha","pawnNo":1}}""");
        Send("PLAYER_FINISHED_MOVING", """{"diceValue":4,"nextPlayerId":"P-asha"}""");
        // Start gave the turn to P-ravi, so P-asha here can only come from nextPlayerId of the
        // finished move. SWITCH_PLAYER then moves it back through passedTo.
        Assert.Equal("P-asha", _rig.Session.Roster.CurrentPlayersChance);
        Send("SWITCH_PLAYER", """{"passedBy":"P-asha","passedTo":"P-ravi"}""");
        Assert.Equal("P-ravi", _rig.Session.Roster.CurrentPlayersChance);
        Send("AVOID_SWITCH_PLAYER", """{"diceValue":2,"currentPlayerId":"P-ravi"}""");
        Send("PLAYER_OUT", """{"playerId":"P-ravi","reason":"timeout"}""");
        Send("MATCH_STATE", """{"matchId":"m7","players":[{"playerId":"P-ravi","playerName":"Ravi","profileImageIndex":5,"seat":0,"pawns":[-1,3,-1,-1],"out":true},{"playerId":"P-asha","playerName":"Asha","profileImageIndex":3,"seat":2,"pawns":[56,-1,-1,-1],"out":false}],"currentPlayerId":"P-asha","rolled":{"diceValue":5},"dieIndex":4,"diceCommitment":"c0ffee"}""");
        Send("REQUEST_REFUSED", """{"event":"MOVE_PLAYER","reason":"illegal_move","message":"That pawn cannot move."}""");
        Send("YOU_WIN", """{"prize":18}""");
        Send("ON_PLAYER_WIN", """{"playerId":"P-asha","prize":18,"diceSeed":"5eed","clientSeeds":["seed-ravi","seed-asha"]}""");

        // The recorder keeps calls in order of arrival, so each index below stands for one event
        // sent after the match start.
        var calls = _rig.Board.Calls;
        Assert.Equal(new DiceRoll(6, "P-ravi", "P-ravi", 0), calls[0]);
        Assert.Equal(new PawnMove(6, 2, "P-ravi", new CapturedPawn("P-asha", 1)), calls[1]);
        Assert.Equal(new OnlineBoardRecorder.FinishedMoving(4, "P-asha"), calls[2]);
        Assert.Equal(new OnlineBoardRecorder.Switched("P-asha", "P-ravi"), calls[3]);
        Assert.Equal(new OnlineBoardRecorder.AvoidedSwitch(2, "P-ravi"), calls[4]);
        Assert.Equal(new OnlineBoardRecorder.Out("P-ravi", "timeout"), calls[5]);
        var state = Assert.IsType<MatchState>(calls[6]);
        // The die value comes from inside the nested rolled object, the die index from the top
        // level: 5 and 4.
        Assert.Equal((5, 4, true), (state.RolledDiceValue, state.DieIndex, state.Players[0].Out));
        Assert.Equal([56, -1, -1, -1], state.Players[1].Pawns);
        Assert.Equal("That pawn cannot move.", Assert.IsType<OnlineBoardRecorder.Refused>(calls[7]).Message);
        var result = Assert.IsType<MatchResult>(calls[8]);
        // Ten events followed the match start but only nine calls arrived: YOU_WIN and
        // ON_PLAYER_WIN together give the board a single result.
        Assert.Equal(9, calls.Count);
        Assert.True(result.LocalWon);
        Assert.Equal("5eed", result.DiceSeed);
        // The seeds arrive as a bare list and are paired with players by position in the match
        // start's allPlayersId: index 0 is P-ravi, index 1 is P-asha.
        Assert.Equal("seed-asha", result.ClientSeeds["P-asha"]);
        Assert.Equal("seed-ravi", result.ClientSeeds["P-ravi"]);
        Assert.Same(result, _rig.Client.Response.LastResult);
        // The text is compared letter for letter, "pawm" included, so changing the log line breaks
        // this test.
        Assert.True(_rig.Logged("pawm movement dicevalue:6  pawnNo:2 pawnType:red playerId:P-ravi"));
    }

    [Theory]
    // the time-out's keys after passedBy and passedTo; the missed turns the board hears (0: none)
    [InlineData(""","missedTurns":1,"missedTurnsLimit":3""", 1, 3)]
    [InlineData(""","missedTurns":2""", 2, MissedTurns.DefaultLimit)]
    [InlineData("", 0, 0)]
    [InlineData(",\"missedTurns\":\"two\"", 0, 0)]
    [InlineData(""","missedTurns":0""", 0, 0)]
    [InlineData(""","missedTurns":1,"missedTurnsLimit":-4""", 0, 0)]
    public void A_time_outs_missed_turns_reach_the_board_and_a_count_that_makes_no_sense_is_left_out(string keys, int inARow, int limit)
    {
        Send("START_GAME", Start);
        // The keys are spliced in as raw JSON, so a case that has any must begin with a comma.
        Send("SWITCH_PLAYER", "{\"passedBy\":\"P-asha\",\"passedTo\":\"P-ravi\"" + keys + "}");
        // The turn passes whatever the count says.
        var passed = Assert.IsType<OnlineBoardRecorder.Switched>(_rig.Board.Calls[^1]);
        Assert.Equal(("P-asha", "P-ravi"), (passed.PassedBy, passed.PassedTo));
        Assert.Equal("P-ravi", _rig.Session.Roster.CurrentPlayersChance);
        // A count of 0 in the case data means the board gets null, not a MissedTurns of zero.
        Assert.Equal(inARow == 0 ? null : new MissedTurns(inARow, limit), passed.Missed);
        // The drop is logged only when a count was sent and refused. No keys at all gives no log
        // line, while 1 with a limit of -4 gives one.
        Assert.Equal(keys.Length > 0 && inARow == 0, _rig.Logged("dropped missedTurns"));
    }

    [Fact]
    public void Room_events_reach_the_lobby_and_a_leaving_player_takes_his_avatar_with_him()
    {
        Send("CUSTOM_ROOM_CREATED", """{"roomId":"QW7RTZ"}""");
        Assert.Equal(["QW7RTZ"], _rig.Lobby.Created);
        Assert.Equal(WaitingPlace.Room, _rig.Socket.Place);
        Send("playerJoined", """{"playerId":"P-ravi","roomId":"QW7RTZ","profileImageIndex":5}""");
        Send("playerJoined", """{"playerId":"P-kiran","roomId":"QW7RTZ","profileImageIndex":8}""");
        // The local player stands first among the ids but has no entry in the avatar list, so the
        // two lists are offset by one: P-ravi is id 1 and avatar 0.
        Assert.Equal(["P-asha", "P-ravi", "P-kiran"], _rig.Session.Roster.PlayersIdList);
        Assert.Equal([5, 8], _rig.Session.Roster.PlayersProfileIndexList);
        Send("PLAYER_LEFT_ROOM", """{"playerId":"P-ravi"}""");
        Assert.Equal(["P-asha", "P-kiran"], _rig.Session.Roster.PlayersIdList);
        // Removing P-ravi must take avatar 0, the 5, and leave the 8. Using his id index of 1 for
        // both lists would take P-kiran's avatar instead.
        Assert.Equal([8], _rig.Session.Roster.PlayersProfileIndexList);
        // Two joins and one departure make three updates.
        Assert.Equal(3, _rig.Lobby.Updates);
        Send("EXIT_ROOM", "{}");
        Assert.True(_rig.Logged("exit room triger"));
        Send("REQUEST_REFUSED", """{"event":"START_GAME_IN_ROOM","reason":"too_few_players","message":"At least two players are needed."}""");
        Assert.Equal(["At least two players are needed."], _rig.Lobby.Notices);
        // With a lobby present the refusal went to its notices; without one it has to come out as
        // a general message.
        _rig.Client.Response.Lobby = null;
        Send("REQUEST_REFUSED", """{"event":"joinRoom","reason":"room_full","message":"This room is full."}""");
        Assert.Equal(["This room is full."], _rig.Messages);
    }

    [Fact]
    public void A_refusal_is_shown_in_the_players_language_by_its_reason_and_an_unknown_one_as_sent()
    {
        var hindi = new TextCatalogues(null, Language.Hindi, _ => null);
        // The lookup goes by reason, and the server's own message is passed along for reasons the
        // catalogue does not know, such as brand_new below.
        _rig.RefusalText = (reason, message) => ServerTexts.Refusal(hindi, reason, message);
        _rig.Client.Response.Lobby = null;
        Send("REQUEST_REFUSED", """{"event":"joinRoom","reason":"room_full","message":"This room is full."}""");
        Send("REQUEST_REFUSED", """{"event":"MATCH_MAKING","reason":"match_cap_reached","message":"You have played all 6 matches of this tournament."}""");
        Send("REQUEST_REFUSED", """{"event":"joinRoom","reason":"brand_new","message":"Rooms are closed tonight."}""");
        // The second text still shows the 6 of the English message, and the third is the server's
        // sentence unchanged.
        Assert.Equal(["यह रूम भर गया है।", "आप इस टूर्नामेंट के सभी 6 मैच खेल चुके हैं।", "Rooms are closed tonight."], _rig.Messages);
        // The log keeps the event and the reason code, whatever language the player sees.
        Assert.True(_rig.Logged("request refused: joinRoom (room_full)"));
    }

    [Fact]
    public void A_failing_queued_action_is_dropped_and_the_ones_behind_it_still_run()
    {
        var log = new DeviceLog { ToConsole = false };
        var queue = new MainThreadDispatcher(log);
        var ran = new List<int>();
        queue.Enqueue(() => ran.Add(1));
        queue.Enqueue(() => throw new InvalidOperationException("boom"));
        queue.Enqueue(() => ran.Add(3));
        // Drain counts the actions it took off the queue, the failing one included: three taken,
        // though only 1 and 3 were added to the list.
        Assert.Equal(3, queue.Drain());
        Assert.Equal([1, 3], ran);
        Assert.True(log.Contains("dropped a failing action: boom"));
        Assert.Equal(0, queue.Pending);
    }
}
