/*
 * Puts a client into a valid two-player match, sends it one malformed event per theory case, and
 * checks that its visible state stays the same and that the drop leaves a line in the log. The
 * test starts a ScriptedServer and a Rig, sends the good START_GAME, takes a Snapshot, sends the
 * bad event and compares a second Snapshot with the first. A dropped event changes nothing that
 * could be waited for, so SendAndWait sends a "test" event behind it and waits until that one is
 * logged. Log lines are judged from a unique marker onwards, which keeps the setup's own lines out
 * of the check.
 */
using System.Text.Json;
using Velmora.Client.Realtime;

namespace Velmora.Client.Tests.Realtime;

/// <summary>
/// Malformed events from a real Socket.IO server, for every handler: each is logged and dropped,
/// nothing changes, and no exception leaves the main-thread queue.
/// </summary>
public sealed class BadInputTests
{
    /// <summary>
    /// The id must be one of the two in Start, because the client has to be a player of the match
    /// before the bad event arrives.
    /// </summary>
    private static readonly RealtimePlayer Asha = new("P-asha", "Asha", 3, 150.5m, "tok");

    /// <summary>
    /// The valid baseline the cases depend on. It makes P-asha and P-ravi known players, so
    /// P-nobody is an unknown one, and it names the match m1, so a MATCH_STATE case can address
    /// either the running match or a different one, m2.
    /// </summary>
    private const string Start = """[{"currentPlayerId":"P-asha","nextPlayerId":"P-ravi","allPlayersId":["P-asha","P-ravi"],"allProfiles":{"P-asha":3,"P-ravi":5},"playerNames":{"P-asha":"Asha","P-ravi":"Ravi"},"playerWallets":{"P-asha":"150.5","P-ravi":"20"},"matchId":"m1","stake":10,"prize":18,"diceCommitment":"abc"}]""";

    /// <summary>
    /// Well-formed JSON that serves both as a player list and as client seeds; it has to be
    /// rejected for what it holds, not for its syntax.
    /// </summary>
    private static readonly string FiveIds = """["a","b","c","d","e"]""";
    /// <summary>
    /// 300 copies of one entry, all with id 1. The entry has the same fields as the good first
    /// entry of the other chat_history case, so the fault lies in the list as a whole.
    /// </summary>
    private static readonly string ManyMessages = "[" + string.Join(",", Enumerable.Repeat("""{"type":"text","id":1,"playerId":"P-ravi","playerName":"Ravi","content":"x","timestamp":"t"}""", 300)) + "]";

    /// <summary>
    /// Pairs of event name and arguments. The second string is a JSON array whose elements become
    /// the event's separate arguments: "[]" sends none, "[42]" sends one number, and "[[1,2]]"
    /// sends one argument that is itself an array. A new case must be valid JSON at this outer
    /// level, since SendAndWait parses it before anything is sent; the fault belongs inside, such
    /// as found 5 of playersCount 4, or a player with three pawns where the other has four.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "START_GAME", "[]" },
        { "START_GAME", "[\"text\"]" },
        { "START_GAME", """[{"currentPlayerId":"P-asha","allProfiles":{},"playerNames":{},"playerWallets":{}}]""" },
        { "START_GAME", """[{"allPlayersId":"P-asha","allProfiles":{},"playerNames":{},"playerWallets":{}}]""" },
        { "START_GAME", "[{\"allPlayersId\":" + FiveIds + ",\"allProfiles\":{},\"playerNames\":{},\"playerWallets\":{}}]" },
        { "START_GAME", """[{"allPlayersId":["P-asha","P-x"],"allProfiles":{"P-asha":1},"playerNames":{"P-asha":"A"},"playerWallets":{}}]""" },
        { "START_GAME", """[{"allPlayersId":["P-asha","P-x"],"allProfiles":{"P-asha":1,"P-x":"two"},"playerNames":{"P-asha":"A","P-x":"X"},"playerWallets":{}}]""" },
        { "START_GAME", """[{"allPlayersId":["P-asha","P-x"],"allProfiles":{"P-asha":1,"P-x":2},"playerNames":{"P-asha":"A","P-x":"X"}}]""" },
        { "DICE_ROLLED", "[42]" },
        { "DICE_ROLLED", """[{"diceValue":3,"playerId":"P-nobody","nextPlayerId":"P-ravi"}]""" },
        { "DICE_ROLLED", """[{"diceValue":3,"playerId":7,"nextPlayerId":"P-ravi"}]""" },
        { "DICE_ROLLED", """[{"diceValue":"six","playerId":"P-ravi","nextPlayerId":"P-ravi"}]""" },
        { "DICE_ROLLED", """[{"diceValue":3,"playerId":"P-ravi"}]""" },
        { "PLAYER_MOVED", """[{"diceValue":3,"playerId":"P-ravi"}]""" },
        { "PLAYER_MOVED", """[{"diceValue":3,"pawnNo":1,"playerId":"P-nobody"}]""" },
        { "PLAYER_MOVED", """[{"diceValue":3,"pawnNo":1,"playerId":"P-ravi","captured":{"playerId":"P-nobody","pawnNo":1}}]""" },
        { "PLAYER_FINISHED_MOVING", """[{"diceValue":3,"nextPlayerId":"P-nobody"}]""" },
        { "PLAYER_FINISHED_MOVING", """[{"nextPlayerId":"P-ravi"}]""" },
        { "SWITCH_PLAYER", """[{"passedBy":"P-asha"}]""" },
        { "SWITCH_PLAYER", """[{"passedBy":"P-asha","passedTo":"P-nobody"}]""" },
        { "SWITCH_PLAYER", """["{\"passedTo\":\"P-ravi\"}"]""" },
        { "AVOID_SWITCH_PLAYER", """[{"diceValue":3,"currentPlayerId":"P-nobody"}]""" },
        { "AVOID_SWITCH_PLAYER", """[{"currentPlayerId":"P-ravi"}]""" },
        { "ON_PLAYER_WIN", "[]" },
        { "ON_PLAYER_WIN", """[{"prize":18}]""" },
        { "ON_PLAYER_WIN", """[{"playerId":"P-ravi","clientSeeds":["only-one"]}]""" },
        { "ON_PLAYER_WIN", "[{\"playerId\":\"P-ravi\",\"clientSeeds\":" + FiveIds + "}]" },
        { "YOU_WIN", """[{"prize":18}]""" },
        { "CUSTOM_ROOM_CREATED", "[\"QW7RTZ\"]" },
        { "CUSTOM_ROOM_CREATED", """[{"roomId":12}]""" },
        { "CUSTOM_ROOM_CREATED", "[{\"roomId\":\"" + new string('Q', 5000) + "\"}]" },
        { "PLAYER_LEFT_ROOM", "[[1,2]]" },
        { "PLAYER_LEFT_ROOM", """[{"id":"P-ravi"}]""" },
        { "playerJoined", """[{"playerId":"P-meera","roomId":"R","profileImageIndex":"x"}]""" },
        { "playerJoined", """[{"roomId":"R","profileImageIndex":1}]""" },
        { "playerJoined", """[{"playerId":"P-ravi","roomId":"R","profileImageIndex":1}]""" },
        { "RoomJoined", """[{"profiles":{"a":1,"b":2,"c":3,"d":4,"e":5},"roomId":"R"}]""" },
        { "RoomJoined", """[{"profiles":{"a":"one"},"roomId":"R"}]""" },
        { "RoomJoined", """[{"profiles":[1,2],"roomId":"R"}]""" },
        { "REQUEST_REFUSED", """[{"event":"MATCH_MAKING","reason":"x"}]""" },
        { "MATCH_STATE", """[{"matchId":"m1","players":[{"playerId":"P-asha","seat":0,"pawns":[-1,-1,-1]},{"playerId":"P-ravi","seat":2,"pawns":[-1,-1,-1,-1]}],"currentPlayerId":"P-asha"}]""" },
        { "MATCH_STATE", """[{"matchId":"m1","players":[{"playerId":"P-asha","seat":0,"pawns":[-1,-1,-1,-1]},{"playerId":"P-nobody","seat":2,"pawns":[-1,-1,-1,-1]}],"currentPlayerId":"P-asha"}]""" },
        { "MATCH_STATE", """[{"matchId":"m1","players":[{"playerId":"P-asha","seat":9,"pawns":[-1,-1,-1,-1]},{"playerId":"P-ravi","seat":2,"pawns":[-1,-1,-1,99]}],"currentPlayerId":"P-asha"}]""" },
        { "MATCH_STATE", """[{"matchId":"m2","players":[{"playerId":"P-x","seat":0,"pawns":[-1,-1,-1,-1]},{"playerId":"P-y","seat":2,"pawns":[-1,-1,-1,-1]}],"currentPlayerId":"P-x"}]""" },
        { "MATCH_STATE", """[{"matchId":"m2","players":[{"playerId":"P-asha","seat":0,"pawns":[-1,-1,-1,-1]},{"playerId":"P-x","seat":2,"pawns":[-1,-1,-1,-1]}],"currentPlayerId":"P-zed"}]""" },
        { "MATCH_STATE", """[{"matchId":"m2","players":[{"playerId":"P-asha","seat":0,"pawns":[-1,-1,-1,-1]},{"playerId":"P-asha","seat":2,"pawns":[-1,-1,-1,-1]}],"currentPlayerId":"P-asha"}]""" },
        { "MATCH_STATE", """[{"matchId":"m2","players":[{"playerId":"P-asha","seat":0,"pawns":[-1,-1,-1,-1],"playerWallet":[1]},{"playerId":"P-x","seat":2,"pawns":[-1,-1,-1,-1]}],"currentPlayerId":"P-asha"}]""" },
        { "PLAYER_OUT", """[{"playerId":"P-nobody","reason":"left"}]""" },
        { "PLAYER_OUT", """[{"reason":"left"}]""" },
        { "new_chat_message", "[\"hello\"]" },
        { "new_chat_message", """[{"type":"text","playerId":"P-ravi","playerName":"Ravi","content":"hi"}]""" },
        { "new_chat_message", """[{"type":"sticker","id":1,"playerId":"P-ravi","playerName":"Ravi","content":"x","stickerId":99}]""" },
        { "chat_history", """[{"type":"text","id":1,"playerId":"P-ravi","playerName":"Ravi","content":"ok","timestamp":"t"},{"type":"text","playerId":"P-ravi"}]""" },
        { "chat_history", ManyMessages },
        { "chat_assets", """[{"messages":"none","stickers":[]}]""" },
        { "chat_assets", """[{"messages":[{"id":"one","text":"x"}],"stickers":[]}]""" },
        { "player_joined_chat", """[{"name":"Ravi"}]""" },
        { "player_left_chat", "[]" },
        { "SEARCH_PROGRESS", """[{"found":5,"playersCount":4}]""" },
        { "SEARCH_PROGRESS", """[{"found":0,"playersCount":3}]""" },
        { "SEARCH_PROGRESS", """[{"found":2,"playersCount":7}]""" },
        { "SEARCH_PROGRESS", """[{"found":"two","playersCount":3}]""" },
        { "SEARCH_PROGRESS", """[{"playersCount":3}]""" },
        { "SEARCH_PROGRESS", "[2]" },
    };

    /// <summary>
    /// Turns the state a handler could touch into one JSON string, so two snapshots compare by
    /// content and a failing assertion shows the text that differs. State that a new handler
    /// changes must be added here, or the test will not notice it.
    /// </summary>
    private static string Snapshot(Rig rig)
    {
        var r = rig.Session.Roster;
        // Lists that grow with events are recorded by count, so an added entry shows up as a
        // difference. The match id is null while there is no current match, which also lets a
        // match that appears or vanishes be seen.
        return JsonSerializer.Serialize(new
        {
            r.MySocketId, r.CurrentPlayersChance, r.NextPlayerId, r.RoomLength, r.PlayersIdList, r.PlayersProfileIndexList,
            r.PlayersNameList, r.PlayersWalletList,
            colours = r._playerPawnTypes.ToDictionary(p => p.Key, p => $"{p.Value.PawnType}/{p.Value.PlayerName}/{p.Value.ProfileImageIndex}"),
            board = rig.Board.Calls.Count, created = rig.Lobby.Created.Count, joined = rig.Lobby.Joined.Count, rig.Lobby.Updates,
            notices = rig.Lobby.Notices.Count, progress = rig.Lobby.Progress.Count, rig.Scenes, history = rig.Chat.ChatHistory.Count, lines = rig.Chat.Lines.Count,
            stickers = rig.Chat.StickerPlays.Count, assets = rig.Chat.AssetsReceived, match = rig.Client.Response.CurrentMatch?.MatchId,
            place = rig.Socket.Place.ToString(),
        });
    }

    /// <summary>
    /// Sends one event and returns after the client has had a frame in which to handle it, so the
    /// caller may take a snapshot at once. The sentinel must differ between calls on the same rig:
    /// the log keeps earlier lines, and a repeated one would end the wait immediately.
    /// </summary>
    private static void SendAndWait(ScriptedServer server, Rig rig, string eventName, string args, string sentinel)
    {
        // GetRawText keeps the JSON form of each argument, quotes included, so a string argument
        // goes out as a JSON string and not as bare text.
        server.EmitRaw(eventName, JsonDocument.Parse(args).RootElement.EnumerateArray().Select(e => e.GetRawText()).ToArray());
        server.EmitRaw("test", "\"" + sentinel + "\"");
        // The client logs the arguments as an array, hence the brackets: for the sentinel "after"
        // the awaited line ends in ["after"].
        Frames.Until(() => rig.Logged("test data : [\"" + sentinel + "\"]"), rig);
        // The marker is logged on the connection's thread, after the event before it was queued.
        rig.Frame();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_malformed_event_is_logged_and_dropped_and_changes_nothing(string eventName, string args)
    {
        await using var server = await ScriptedServer.StartAsync();
        using var rig = new Rig(server.Url, Asha);
        rig.Connect();
        SendAndWait(server, rig, "START_GAME", Start, "started");
        // Proves that the good start was handled. Without this, both snapshots could show a client
        // with no match, and they would be equal for the wrong reason.
        Assert.Equal(["Game"], rig.Scenes);
        var before = Snapshot(rig);
        var marker = "before the bad event " + Guid.NewGuid().ToString("N");
        rig.Log.Info("Test", marker);

        SendAndWait(server, rig, eventName, args, "after");

        Assert.Equal(before, Snapshot(rig));
        var recent = rig.Log.Recent();
        // Skips everything up to and including the marker: with the marker at index 40, Skip(41)
        // leaves the lines from 41 on. The last match is taken, so the index is that of the newest
        // line holding the marker.
        var added = recent.Skip(Array.FindLastIndex(recent, l => l.Contains(marker)) + 1).ToList();
        // Checked on its own, because a log that holds one of the accepted lines below could hold
        // this one as well.
        Assert.DoesNotContain(added, l => l.Contains("dropped a failing action"));
        // Handlers report bad input in different words, so any one of these texts is enough. The
        // YouWin line counts for YOU_WIN alone and cannot excuse silence on another event.
        Assert.Contains(added, l => l.Contains("dropped " + eventName) || l.Contains("exception ") || l.Contains("Error processing")
            || l.Contains("Invalid response format: Missing 'somethingyyy'.") || l.Contains("PawnType not found for playerId")
            || (eventName == "YOU_WIN" && l.Contains("YouWin response : ")));
    }
}
