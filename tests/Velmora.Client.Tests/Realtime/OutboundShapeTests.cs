/*
 * Drives the realtime client through its public calls and compares what a ScriptedServer recorded
 * with the expected wire format. A test starts a server of its own, connects a Rig to it, makes
 * requests and then steps frames until the expected event has arrived. The theory takes its cases
 * from Messages, and Send turns the first column of a row into the matching client call. The facts
 * after it check values, the handshake, the order of leaving, and the ServerConnection switch.
 * Arrival is asynchronous, so assertions on recorded events come only after a Frames.Until wait.
 */
using System.Text.Json;
using Velmora.Client.Realtime;
using Velmora.Client.Session;

namespace Velmora.Client.Tests.Realtime;

/// <summary>Every outbound message as a Socket.IO server receives it: name, argument kind
/// (object or JSON text) and keys in order; and the handshake the connection makes.</summary>
public sealed class OutboundShapeTests
{
    /// <summary>
    /// The number 3 and the fractional wallet 150.5 come back in the value assertions, so changing
    /// them here means changing those too.
    /// </summary>
    private static readonly RealtimePlayer Asha = new("P-asha", "Asha", 3, 150.5m, "tok-SECRET");

    /// <summary>
    /// Columns are the case name that Send switches on, the event name on the wire, whether the
    /// argument is JSON text rather than an object, and its keys in order. The case name is
    /// separate because two calls can share an event: matchmaking and tournamentMatch both send
    /// MATCH_MAKING, and only the second adds tournamentId at the end.
    /// </summary>
    public static TheoryData<string, string, bool, string[]> Messages => new()
    {
        { "createRoom", "createRoom", false, ["playerId", "profile", "playerWallet", "playerName", "roomAmount", "roomLimit", "playersCount"] },
        { "joinRoom", "joinRoom", true, ["roomId", "playerId", "profile", "playerWallet", "playerName"] },
        { "matchmaking", "MATCH_MAKING", false, ["playerId", "profile", "playerWallet", "playerName", "playersCount", "roomAmount"] },
        { "tournamentMatch", "MATCH_MAKING", false, ["playerId", "profile", "playerWallet", "playerName", "playersCount", "roomAmount", "tournamentId"] },
        { "startRoom", "START_GAME_IN_ROOM", false, ["roomName"] },
        { "exitRoom", "EXIT_ROOM", false, ["roomId", "playerId"] },
        { "gameStarted", "ON_GAME_STARTED", false, ["playerId", "clientSeed"] },
        { "roll", "ROLL_DICE_REQUEST", false, ["playerId"] },
        { "move", "MOVE_PLAYER", false, ["diceValue", "pawnNo", "playerId"] },
        { "finished", "PLAYER_FINISHED_MOVING", false, ["diceValue", "playerId", "richedTheDestination"] },
        { "avoid", "AVOID_SWITCHING_PLAYER", true, ["playerId", "diceValue"] },
        { "switch", "SWITCH_PLAYER", true, ["playerId"] },
        { "win", "ON_PLAYER_WIN", false, ["playerId"] },
        { "phrase", "send_predefined", false, ["messageId", "playerId", "playerName"] },
        { "sticker", "send_sticker", false, ["stickerId", "playerId", "playerName"] },
        { "line", "send_message", false, ["text", "playerId", "playerName"] },
    };

    /// <summary>
    /// A name without a case here sends nothing, so the caller's wait runs to its cap and fails. A
    /// new row in Messages therefore needs a case here as well.
    /// </summary>
    private static void Send(Rig rig, string what)
    {
        var r = rig.Client.Request;
        switch (what)
        {
            case "createRoom": rig.Socket.CreateAndJoinRoom(); break;
            case "joinRoom": rig.Socket.JoinRoom(" ab 12x "); break;
            case "matchmaking": rig.Socket.Start_Matchmaking(49); break;
            case "tournamentMatch": rig.Socket.Start_TournamentMatch("T-42", 4); break;
            case "startRoom": r.StartGameInRoom("QW7RTZ"); break;
            // ExitRoom takes no argument, so the room code is supplied through the RoomCode
            // delegate, which has to be set before the call. The CurrentDiceValue cases below work
            // the same way.
            case "exitRoom": r.RoomCode = () => "QW7RTZ"; r.ExitRoom(); break;
            case "gameStarted": r.OnGameStarted(); break;
            case "roll": r.RollDice_Request(); break;
            // The pawn colour is passed to the call, but the row for this message expects only
            // diceValue, pawnNo and playerId.
            case "move": r.MovePlayer(6, 2, PawnType.red); break;
            case "finished": r.CurrentDiceValue = () => 4; r.PlayerFinishedMoving(true); break;
            case "avoid": r.CurrentDiceValue = () => 5; r.AvoidSwitchingPlayer(); break;
            case "switch": r.SwitchPlayers(); break;
            case "win": r.ThisPlayerWins(); break;
            case "phrase": rig.Chat.SendPredefinedMessage(2); break;
            case "sticker": rig.Chat.SendSticker(5); break;
            case "line": rig.Chat.SendCustomMessage("  hello there  "); break;
        }
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public async Task Each_message_has_its_argument_kind_and_keys_in_order(string what, string eventName, bool asText, string[] keys)
    {
        await using var server = await ScriptedServer.StartAsync();
        using var rig = new Rig(server.Url, Asha);
        rig.Connect();
        Send(rig, what);
        // Waits for exactly one event. The server is new for each case, so nothing from another
        // row can be counted.
        Frames.Until(() => server.Events(eventName).Count == 1, rig);

        var arg = server.Events(eventName)[0].Arg;
        Assert.Equal(asText ? JsonValueKind.String : JsonValueKind.Object, arg.ValueKind);
        // A text argument is a JSON string that holds JSON, so it is unwrapped and parsed a second
        // time before its keys can be read.
        var obj = asText ? JsonDocument.Parse(arg.GetString()!).RootElement : arg;
        // Compares two sequences, so a missing, extra or reordered key fails.
        Assert.Equal(keys, obj.EnumerateObject().Select(p => p.Name));
        // START_GAME_IN_ROOM carries only roomName. The fallback lets a message without playerId
        // pass, while one that has it must name the logged-in player.
        Assert.Equal("P-asha", obj.TryGetProperty("playerId", out var id) ? id.GetString() : "P-asha");
    }

    [Fact]
    public async Task Values_on_the_wire_are_the_ones_the_protocol_fixes()
    {
        await using var server = await ScriptedServer.StartAsync();
        using var rig = new Rig(server.Url, Asha);
        rig.Connect();
        rig.Socket.CreateAndJoinRoom();
        rig.Socket.JoinRoom(" ab 12x ");
        rig.Socket.Start_Matchmaking(49);
        rig.Client.Request.MovePlayer(6, 1, PawnType.blue);
        rig.Client.Request.OnGameStarted();
        rig.Chat.SendCustomMessage("  hello there  ");
        // Only spaces: nothing may go out for this call, which the Single() on send_message below
        // proves.
        rig.Chat.SendCustomMessage("   ");
        rig.Chat.RequestChatHistory();
        // Sent last on purpose: once LEAVE_MATCH has arrived, the earlier messages on the same
        // connection have arrived too, so the assertions need no waits of their own.
        rig.Socket.LeaveGame();
        Frames.Until(() => server.Events("LEAVE_MATCH").Count == 1, rig);

        var create = server.Events("createRoom")[0].Arg;
        // The test passes no amounts and sets no room length, so 99, 4 and 2 are what the client
        // fills in by itself.
        Assert.Equal(99, create.GetProperty("roomAmount").GetInt32());
        Assert.Equal(4, create.GetProperty("roomLimit").GetInt32());
        Assert.Equal(2, create.GetProperty("playersCount").GetInt32());
        Assert.Equal(150.5m, create.GetProperty("playerWallet").GetDecimal());
        Assert.Equal(3, create.GetProperty("profile").GetInt32());
        // The room code travels exactly as typed, inner and outer spaces included, whereas the
        // chat line below arrives trimmed.
        Assert.Equal(" ab 12x ", JsonDocument.Parse(server.Events("joinRoom")[0].Arg.GetString()!).RootElement.GetProperty("roomId").GetString());
        var queue = server.Events("MATCH_MAKING")[0].Arg;
        Assert.Equal(2, queue.GetProperty("playersCount").GetInt32());
        Assert.Equal(49, queue.GetProperty("roomAmount").GetInt32());
        var move = server.Events("MOVE_PLAYER")[0].Arg;
        Assert.Equal(6, move.GetProperty("diceValue").GetInt32());
        Assert.False(move.TryGetProperty("pawnType", out _));
        var seed = server.Events("ON_GAME_STARTED")[0].Arg.GetProperty("clientSeed").GetString();
        Assert.Equal(rig.Client.Request.ClientSeed, seed);
        Assert.Equal(32, seed!.Length);
        Assert.Equal("hello there", server.Events("send_message").Single().Arg.GetProperty("text").GetString());
        Assert.Empty(server.Events("get_chat_history").Single().Args);
        Assert.Empty(server.Events("LEAVE_MATCH").Single().Args);
        Assert.True(rig.Logged("creating room with : " + rig.Socket.ConnectionId));
        Assert.True(rig.Logged("sent join Req to server  ab 12x "));
        // Matchmaking logs the same prefix as JoinRoom, but with the player id instead of the room
        // code. ReconnectionTests counts these lines.
        Assert.True(rig.Logged("sent join Req to server P-asha"));
        Assert.True(rig.Logged("leaving game with : " + rig.Socket.ConnectionId));
    }

    [Fact]
    public async Task The_handshake_carries_the_token_query_and_the_auth_payload_over_a_websocket_from_the_first_request()
    {
        await using var server = await ScriptedServer.StartAsync();
        using var rig = new Rig(server.Url, Asha, socketToken: "QARVO");
        rig.Connect();
        // Single() also proves that one handshake was enough: the transport is websocket at once,
        // with no polling request before it.
        var handshake = server.Handshakes.Single();
        Assert.Equal("QARVO", handshake.Query["token"]);
        Assert.Equal("P-asha", handshake.Auth.GetProperty("playerId").GetString());
        Assert.Equal("tok-SECRET", handshake.Auth.GetProperty("sessionToken").GetString());
        Assert.Equal("websocket", handshake.Query["transport"]);
        Assert.Equal("4", handshake.Query["EIO"]);
    }

    [Fact]
    public async Task Stopping_the_search_leaves_the_queue_before_the_connection_closes()
    {
        await using var server = await ScriptedServer.StartAsync();
        using var rig = new Rig(server.Url, Asha);
        rig.Connect(() => rig.Socket.Start_Matchmaking(10));
        // No frame is stepped between the two calls, so Disconnect has to let the LEAVE_MATCH
        // already requested go out before it closes.
        rig.Socket.LeaveGame();
        rig.Socket.Disconnect();
        Frames.Until(() => server.Timeline.Contains("(disconnected)"), rig);
        Assert.Equal(["MATCH_MAKING", "LEAVE_MATCH", "(disconnected)"], server.Timeline);
    }

    [Fact]
    public async Task With_serverConnection_set_nothing_is_sent_but_the_lines_are_logged()
    {
        await using var server = await ScriptedServer.StartAsync();
        using var rig = new Rig(server.Url, Asha);
        rig.Connect();
        rig.Client.Request.ServerConnection = true;
        rig.Client.Request.RollDice_Request();
        rig.Client.Request.ThisPlayerWins();
        // Sending is switched on again so that SWITCH_PLAYER can act as a marker. When it arrives,
        // the two requests made before it would have arrived as well, so their absence means they
        // were held back, not late.
        rig.Client.Request.ServerConnection = false;
        rig.Client.Request.SwitchPlayers();
        Frames.Until(() => server.Events("SWITCH_PLAYER").Count == 1, rig);
        Assert.Empty(server.Events("ROLL_DICE_REQUEST"));
        Assert.Empty(server.Events("ON_PLAYER_WIN"));
        Assert.True(rig.Logged("sending Dice Roll Request"));
        Assert.True(rig.Logged("This player wins called"));
    }
}
