using System.Collections.Immutable;
using Velmora.Client.Shared;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// The handlers of every event the game server sends about rooms, matches and chat. Each one
/// only queues its event onto the main thread; there it reads the payload and calls the lobby,
/// the roster, the online board or the chat. A payload of the wrong shape, or one naming a
/// player the match does not have, is logged and dropped before anything changes.
/// </summary>
public sealed class ServerResponse
{
    public const string LogLabel = "ServerResponse";
    public const string GameScene = "Game";

    /// <summary>The events with a handler, in the order they are registered.</summary>
    public static readonly ImmutableArray<string> HandledEvents =
    [
        nameof(ServerReponseApi.START_GAME), nameof(ServerReponseApi.ON_PLAYER_WIN), nameof(ServerReponseApi.YOU_WIN),
        nameof(ServerReponseApi.PLAYER_REGISTRATION), nameof(ServerReponseApi.SWITCH_PLAYER),
        nameof(ServerReponseApi.PLAYER_FINISHED_MOVING), nameof(ServerReponseApi.AVOID_SWITCH_PLAYER),
        nameof(ServerReponseApi.PLAYER_MOVED), nameof(ServerReponseApi.ONLINE_PLAYERS), nameof(ServerReponseApi.EXIT_ROOM),
        nameof(ServerReponseApi.GET_PLAYERS_INFO), nameof(ServerReponseApi.CUSTOM_ROOM_CREATED),
        nameof(ServerReponseApi.PLAYER_LEFT_ROOM), nameof(ServerReponseApi.DICE_ROLLED),
        "playerJoined", "RoomJoined", "new_chat_message", "chat_history", "player_joined_chat", "player_left_chat",
    ];

    public const string RequestRefused = "REQUEST_REFUSED";
    public const string MatchStateEvent = "MATCH_STATE";
    public const string PlayerOutEvent = "PLAYER_OUT";

    private readonly SocketManager _socket;
    private readonly ServerRequest _request;
    private readonly IRealtimeSession _session;
    private readonly ChatManager _chat;
    private readonly DeviceLog _log;
    private readonly RoomMemberEvents _rooms;

    public ServerResponse(SocketManager socket, ServerRequest request, IRealtimeSession session, ChatManager chat, DeviceLog log)
    {
        _socket = socket;
        _request = request;
        _session = session;
        _chat = chat;
        _log = log;
        _rooms = new RoomMemberEvents(session, log);
    }

    /// <summary>The room's members as the room events tell them (names, creator, who is away).</summary>
    public RoomMemberEvents Rooms => _rooms;

    /// <summary>The online board the match events drive; a recorder until the match board takes over.</summary>
    public IOnlineBoard Board { get; set; } = new OnlineBoardRecorder();

    /// <summary>The lobby while it shows (it sets and clears this itself).</summary>
    public ILobbyRoomView? Lobby { get; set; }

    /// <summary>Loads a scene (the match's, at its start).</summary>
    public Action<string> LoadScene { get; set; } = _ => { };

    /// <summary>The colour this program played a match in, when it still knows (a resumed match keeps it).</summary>
    public Func<string, PawnType?> ColourOfMatch { get; set; } = _ => null;

    /// <summary>Shows a message when no lobby is there to show it (status popup).</summary>
    public Action<string> ShowMessage { get; set; } = _ => { };

    /// <summary>A refused request's words for the player, from its reason and message; unset, the message as sent.</summary>
    public Func<string, string, string> RefusalText { get; set; } = (_, message) => message;

    /// <summary>The terms of the match being played, null before the first match start.</summary>
    public MatchTerms? CurrentMatch { get; private set; }

    /// <summary>The last result, with the revealed dice seed and the client seeds.</summary>
    public MatchResult? LastResult { get; private set; }

    public const string LobbyScene = "Lobby";

    /// <summary>Set when the server called a just-formed match off and searches again for the
    /// player; the lobby takes it when it starts, to show the search with why it is back.</summary>
    public ResumedSearch? SearchAgain { get; private set; }

    /// <summary>Takes (and clears) the search the lobby is to show again.</summary>
    public ResumedSearch? TakeSearchAgain()
    {
        var s = SearchAgain;
        SearchAgain = null;
        return s;
    }

    private GameLiveData Roster => _session.Roster;
    private string OwnId => _session.Player.PlayerId;

    /// <summary>Registers every handler, in the order of <see cref="HandledEvents"/> (after "test"),
    /// then the server's refusals, match state, players out and the room's members away, back or creating.</summary>
    public void InitializeListners()
    {
        _socket.On("test", text => _log.Info(LogLabel, "test data : " + text));
        Register(nameof(ServerReponseApi.START_GAME), StartGame);
        Register(nameof(ServerReponseApi.ON_PLAYER_WIN), OnPlayerWin);
        Register(nameof(ServerReponseApi.YOU_WIN), YouWin);
        Register(nameof(ServerReponseApi.PLAYER_REGISTRATION), t => _log.Info(LogLabel, "RegisterPlayerId response : " + t));
        Register(nameof(ServerReponseApi.SWITCH_PLAYER), SwitchPlayers);
        Register(nameof(ServerReponseApi.PLAYER_FINISHED_MOVING), PlayerFinishedMoving);
        Register(nameof(ServerReponseApi.AVOID_SWITCH_PLAYER), AvoidSwitchingPlayer);
        Register(nameof(ServerReponseApi.PLAYER_MOVED), PlayerMoved);
        Register(nameof(ServerReponseApi.ONLINE_PLAYERS), _ => { });
        Register(nameof(ServerReponseApi.EXIT_ROOM), ExitRoom);
        Register(nameof(ServerReponseApi.GET_PLAYERS_INFO), t => _log.Info(LogLabel, "Get player info : " + t));
        Register(nameof(ServerReponseApi.CUSTOM_ROOM_CREATED), OnCustomRoomCreated);
        Register(nameof(ServerReponseApi.PLAYER_LEFT_ROOM), PlayerLeftRoom);
        Register(nameof(ServerReponseApi.DICE_ROLLED), DiceRolled);
        Register("playerJoined", PlayerJoined);
        Register("RoomJoined", RoomJoined);
        Register("new_chat_message", t => { _log.Info(LogLabel, "OnNewChatMessage response : " + t); _chat.OnNewChatMessage(t); });
        Register("chat_history", _chat.OnChatHistory);
        Register("player_joined_chat", _chat.OnPlayerJoinedChat);
        Register("player_left_chat", _chat.OnPlayerLeftChat);
        Register(RequestRefused, OnRequestRefused);
        Register(MatchStateEvent, OnMatchState);
        Register(PlayerOutEvent, OnPlayerOut);
        Register(RoomMemberEvents.PlayerAwayEvent, t => _rooms.PlayerAway(t, Lobby));
        Register(RoomMemberEvents.PlayerBackEvent, t => _rooms.PlayerBack(t, Lobby));
        Register(RoomMemberEvents.CreatorEvent, t => _rooms.CreatorChanged(t, Lobby));
        Register(SearchProgressEvent.Name, t => SearchProgressEvent.Read(t, Lobby, _log));
    }

    private void Register(string eventName, Action<string> handler) =>
        _socket.OnMainThread(eventName, text => Handle(eventName, text, handler));

    private void Handle(string eventName, string text, Action<string> handler)
    {
        try
        {
            handler(text);
        }
        catch (Exception e) when (e is PayloadException or JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            if (eventName == nameof(ServerReponseApi.START_GAME)) _log.Error(LogLabel, "exception " + e.Message);
            else if (eventName == nameof(ServerReponseApi.EXIT_ROOM)) _log.Error(LogLabel, e.Message);
            else _log.Warn(LogLabel, "dropped " + eventName + ": " + e.Message);
        }
    }

    /// <summary>True when the match has the player; otherwise the roster warns and the event is dropped.</summary>
    private bool Known(string playerId, string eventName) => Details(playerId, eventName) is not null;

    private UserSocketDetails? Details(string playerId, string eventName)
    {
        var details = Roster.GetPlayerPawnType(playerId);
        if (details is null) _log.Warn(LogLabel, "dropped " + eventName + ": no player " + playerId + " in this match");
        return details;
    }

    // ---- rooms --------------------------------------------------------------------------------

    private void OnCustomRoomCreated(string text)
    {
        if (Payload.FirstObject(text) is not { } o)
        {
            _log.Error(LogLabel, "Invalid response format: Missing 'somethingyyy'.");
            return;
        }
        var roomId = Payload.Text(o, "roomId");
        _log.Info(LogLabel, "custom room created : " + text);
        NewRoomRoster();
        _rooms.Created();
        _socket.EnteredRoom(roomId);
        Lobby?.OnRoomCreated(roomId);
    }

    private void RoomJoined(string text)
    {
        var o = Payload.First(text);
        var profiles = Payload.Map(o, "profiles", Payload.MaxPlayers, Payload.IntValue);
        var roomId = Payload.Text(o, "roomId");
        _log.Info(LogLabel, "new player joined in  " + roomId);
        // The server answers a rejoin with everyone present, so the room's roster starts afresh.
        NewRoomRoster();
        _rooms.Joined(o);
        _socket.EnteredRoom(roomId);
        if (Lobby is { } lobby) lobby.RoomJoined(roomId, profiles);
        else AddRoomMembers(profiles);
    }

    /// <summary>Without a lobby the roster still learns who is in the room.</summary>
    private void AddRoomMembers(List<KeyValuePair<string, int>> profiles)
    {
        foreach (var (id, index) in profiles)
        {
            if (id == OwnId) continue;
            Roster.PlayersIdList.Add(id);
            Roster.PlayersProfileIndexList.Add(index);
        }
    }

    private void NewRoomRoster()
    {
        int size = Roster.RoomLength;
        string socketId = Roster.MySocketId;
        var fresh = _session.NewRoster();
        fresh.RoomLength = size;
        fresh.MySocketId = socketId;
    }

    private void PlayerJoined(string text)
    {
        var o = Payload.First(text);
        var playerId = Payload.Text(o, "playerId");
        Payload.TextOr(o, "roomId", "");
        int index = Payload.Int(o, "profileImageIndex");
        _log.Info(LogLabel, "new player joined " + playerId + " with profile " + index);
        if (Roster.PlayersIdList.Contains(playerId)) throw new PayloadException("player " + playerId + " is already in the room");
        if (Roster.PlayersIdList.Count >= Payload.MaxPlayers) throw new PayloadException("the room is full");
        Roster.PlayersIdList.Add(playerId);
        Roster.PlayersProfileIndexList.Add(index);
        _rooms.PlayerJoined(o, playerId);
        if (playerId != OwnId) Lobby?.UpdatePlayers();
    }

    private void PlayerLeftRoom(string text)
    {
        if (Payload.FirstObject(text) is not { } o)
        {
            _log.Error(LogLabel, "Invalid response format: Missing 'somethingyyy'.");
            return;
        }
        var playerId = Payload.Text(o, "playerId");
        _log.Info(LogLabel, "player left room : ");
        _log.Info(LogLabel, "Received Game Result: " + text);
        _log.Info(LogLabel, "player left room " + playerId);
        var roster = Roster;
        // The avatar list holds one entry per other player, in the id list's order without the own id.
        int others = 0;
        foreach (var id in roster.PlayersIdList)
        {
            if (id == playerId) break;
            if (id != OwnId) others++;
        }
        if (roster.PlayersIdList.Remove(playerId) && playerId != OwnId && others < roster.PlayersProfileIndexList.Count)
            roster.PlayersProfileIndexList.RemoveAt(others);
        _rooms.PlayerLeft(playerId);
        Lobby?.UpdatePlayers();
    }

    private void ExitRoom(string text)
    {
        _log.Info(LogLabel, "exit room triger");
        _log.Info(LogLabel, "ExitRoom response : " + text);
    }

    private void OnRequestRefused(string text)
    {
        var o = Payload.First(text);
        var refused = Payload.TextOr(o, "event", "");
        var reason = Payload.TextOr(o, "reason", "");
        var message = RefusalText(reason, Payload.Text(o, "message", 200));
        _log.Warn(LogLabel, "request refused: " + refused + " (" + reason + ")");
        if (refused == nameof(ServerRequestApi.MOVE_PLAYER))
        {
            MatchState? state = o.TryGetProperty("state", out var s) && s.ValueKind == JsonValueKind.Object ? ReadMatchState(s) : null;
            Board.MoveRefused(message, state);
            return;
        }
        // A refused room or matchmaking request leaves the player waiting nowhere, so a
        // reconnection does not ask again.
        if (refused is "createRoom" or "joinRoom" or nameof(ServerRequestApi.MATCH_MAKING)) _socket.LeftPlace();
        if (Lobby is { } lobby) lobby.ShowWaitingNotice(message);
        else ShowMessage(message);
    }

    // ---- the match ----------------------------------------------------------------------------

    private void StartGame(string text)
    {
        _log.Info(LogLabel, "StartGame response : " + text);
        var o = Payload.First(text);
        var current = Payload.TextOr(o, "currentPlayerId", "");
        var next = Payload.TextOr(o, "nextPlayerId", "");
        var ids = Payload.TextArray(o, "allPlayersId", Payload.MaxPlayers);
        var profiles = Payload.Map(o, "allProfiles", Payload.MaxPlayers, Payload.IntValue);
        var names = Payload.Map(o, "playerNames", Payload.MaxPlayers, Payload.TextValue);
        var wallets = Payload.Map(o, "playerWallets", Payload.MaxPlayers, Payload.AmountText);
        var matchId = Payload.TextOr(o, "matchId", "");
        var stake = o.TryGetProperty("stake", out var st) ? Payload.AmountText(st, "stake") : "";
        var prize = o.TryGetProperty("prize", out var pr) ? Payload.AmountText(pr, "prize") : "";
        var commitment = Payload.TextOr(o, "diceCommitment", "", 128);
        var kind = Payload.TextOr(o, "kind", "", 32);
        var tournamentId = Payload.TextOr(o, "tournamentId", "", 64);
        if (ids.Count < 2) throw new PayloadException("'allPlayersId' has fewer than 2 players");
        var profileOf = profiles.ToDictionary();
        var nameOf = names.ToDictionary();
        OnlinePlayers.CheckComplete(ids, profileOf, nameOf, _session.Player.PlayerId);

        // Each match starts with an empty roster: the lists below are appended to.
        string socketId = Roster.MySocketId;
        var roster = _session.NewRoster();
        roster.MySocketId = socketId;
        OnlinePlayers.AnaliysisAndRegistration(roster, ids, profileOf, nameOf,
            _session.Player, _session.ChosenPawnType, _log);
        _request.OnGameStarted();
        roster.PlayersIdList = new List<string>(ids);
        foreach (var (_, name) in names) roster.PlayersNameList.Add(name);
        foreach (var (_, wallet) in wallets) roster.PlayersWalletList.Add(wallet);
        foreach (var (_, index) in profiles) roster.PlayersProfileIndexList.Add(index);
        roster.RoomLength = ids.Count;
        roster.CurrentPlayersChance = current;
        roster.NextPlayerId = next;
        CurrentMatch = new MatchTerms(matchId, stake, prize, commitment, _request.ClientSeed, kind) { TournamentId = tournamentId };
        LastResult = null;
        SearchAgain = null;
        _socket.EnteredMatch();
        _chat.BeginMatch();
        LoadScene(GameScene);
    }

    private void DiceRolled(string text)
    {
        _log.Info(LogLabel, "DiceRolled response : " + text);
        var o = Payload.First(text);
        int value = Payload.IntOr(o, "diceValue", -1);
        var playerId = Payload.Text(o, "playerId");
        var next = Payload.Text(o, "nextPlayerId");
        int dieIndex = Payload.IntOr(o, "dieIndex", -1);
        if (!Known(playerId, nameof(ServerReponseApi.DICE_ROLLED)) || !Known(next, nameof(ServerReponseApi.DICE_ROLLED))) return;
        Board.DiceRolled(new DiceRoll(value, playerId, next, dieIndex));
    }

    private void PlayerMoved(string text)
    {
        _log.Info(LogLabel, "PlayerMoved response : " + text);
        var o = Payload.First(text);
        int value = Payload.Int(o, "diceValue");
        int pawnNo = Payload.Int(o, "pawnNo");
        var playerId = Payload.Text(o, "playerId");
        CapturedPawn? captured = null;
        if (o.TryGetProperty("captured", out var c) && c.ValueKind == JsonValueKind.Object)
            captured = new CapturedPawn(Payload.Text(c, "playerId"), Payload.Int(c, "pawnNo"));
        if (Details(playerId, nameof(ServerReponseApi.PLAYER_MOVED)) is not { } details) return;
        _log.Info(LogLabel, string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "pawm movement dicevalue:{0}  pawnNo:{1} pawnType:{2} playerId:{3}", value, pawnNo, details.PawnType, playerId));
        if (captured is not null && !Known(captured.PlayerId, nameof(ServerReponseApi.PLAYER_MOVED))) return;
        Board.PlayerMoved(new PawnMove(value, pawnNo, playerId, captured));
    }

    private void PlayerFinishedMoving(string text)
    {
        _log.Info(LogLabel, "Player Finished Moving response : " + text);
        var o = Payload.First(text);
        int value = Payload.Int(o, "diceValue");
        var next = Payload.Text(o, "nextPlayerId");
        if (Details(next, nameof(ServerReponseApi.PLAYER_FINISHED_MOVING)) is not { } details) return;
        _log.Info(LogLabel, "#PawnFinishedMoving " + details.PawnType);
        Roster.CurrentPlayersChance = next;
        Board.PlayerFinishedMoving(value, next);
    }

    private void SwitchPlayers(string text)
    {
        _log.Info(LogLabel, "SwitchPlayers response : " + text);
        var o = Payload.First(text);
        var by = Payload.TextOr(o, "passedBy", "");
        var to = Payload.Text(o, "passedTo");
        if (Details(to, nameof(ServerReponseApi.SWITCH_PLAYER)) is not { } details) return;
        Roster.CurrentPlayersChance = to;
        _log.Info(LogLabel, "#switchpawns " + details.PawnType);
        Board.SwitchPlayers(by, to, MissedOf(o));
    }

    /// <summary>The missed turns a time-out's SWITCH_PLAYER reports; a count that makes no sense is logged and
    /// left out, since the turn change itself still holds.</summary>
    private MissedTurns? MissedOf(JsonElement o)
    {
        if (!o.TryGetProperty("missedTurns", out _)) return null;
        try
        {
            int inARow = Payload.Int(o, "missedTurns");
            int limit = Payload.IntOr(o, "missedTurnsLimit", MissedTurns.DefaultLimit);
            if (inARow is >= 1 and <= 1000 && limit is >= 1 and <= 1000) return new MissedTurns(inARow, limit);
            _log.Warn(LogLabel, "dropped missedTurns " + inARow + " of " + limit + ": out of range");
        }
        catch (PayloadException e)
        {
            _log.Warn(LogLabel, "dropped missedTurns: " + e.Message);
        }
        return null;
    }

    private void AvoidSwitchingPlayer(string text)
    {
        _log.Info(LogLabel, "AvoidSwitchingPlayer response : " + text);
        var o = Payload.First(text);
        int value = Payload.Int(o, "diceValue");
        var current = Payload.Text(o, "currentPlayerId");
        if (!Known(current, nameof(ServerReponseApi.AVOID_SWITCH_PLAYER))) return;
        Board.AvoidSwitchingPlayer(value, current);
    }

    private void OnPlayerWin(string text)
    {
        _log.Info(LogLabel, "OnPlayerWin response : " + text);
        Won(Payload.First(text));
    }

    private void YouWin(string text)
    {
        _log.Info(LogLabel, "YouWin response : " + text);
        var o = Payload.First(text);
        if (!Payload.Has(o, "playerId")) return;
        Won(o);
    }

    private void Won(JsonElement o)
    {
        var winner = Payload.Text(o, "playerId");
        var prize = o.TryGetProperty("prize", out var p) ? Payload.AmountText(p, "prize") : null;
        var seed = o.TryGetProperty("diceSeed", out _) ? Payload.Text(o, "diceSeed", 128) : null;
        var seeds = new Dictionary<string, string>();
        if (o.TryGetProperty("clientSeeds", out var cs))
        {
            // One seed per player, in the order of the match's id list.
            var list = Payload.TextArray(o, "clientSeeds", Payload.MaxPlayers, 128);
            var ids = Roster.PlayersIdList;
            if (list.Count != ids.Count) throw new PayloadException("'clientSeeds' does not hold one seed per player");
            for (int i = 0; i < list.Count; i++) seeds[ids[i]] = list[i];
            _ = cs;
        }
        var result = new MatchResult(winner, winner == OwnId, prize, seed, seeds) { LocalPoints = PointsOf(o, OwnId) };
        LastResult = result;
        _socket.LeftPlace();
        Board.MatchOver(result);
    }

    /// <summary>
    /// The points a tournament match's placings give <paramref name="playerId"/>; null without placings or points for him.
    /// A placing of the wrong shape is not read (the result itself still counts).
    /// </summary>
    public static int? PointsOf(JsonElement o, string playerId)
    {
        if (!o.TryGetProperty("placings", out var placings) || placings.ValueKind != JsonValueKind.Array) return null;
        foreach (var row in placings.EnumerateArray())
        {
            if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("playerId", out var id) && id.ValueKind == JsonValueKind.String &&
                id.GetString() == playerId && row.TryGetProperty("points", out var points) && points.ValueKind == JsonValueKind.Number &&
                points.TryGetInt32(out var n) && n >= 0)
            {
                return n;
            }
        }
        return null;
    }

    private void OnPlayerOut(string text)
    {
        var o = Payload.First(text);
        var playerId = Payload.Text(o, "playerId");
        var reason = Payload.TextOr(o, "reason", "");
        _log.Info(LogLabel, "player out : " + playerId + " (" + reason + ")");
        if (!Known(playerId, PlayerOutEvent)) return;
        if (o.TryGetProperty("calledOff", out var off) && off.ValueKind == JsonValueKind.True && playerId != OwnId)
        {
            // A private room's players are not queued again (a server that does not say queues them).
            bool searching = !(o.TryGetProperty("searchingAgain", out var again) && again.ValueKind == JsonValueKind.False);
            if (searching) CalledOff(playerId, reason);
            else RoomMatchCalledOff(playerId, reason);
            return;
        }
        Board.PlayerOut(playerId, reason);
    }

    /// <summary>
    /// A player left (or dropped) before the match began: the server called it off, gave every
    /// stake back and queued the others again. There is no match to wait in any more, so the
    /// player goes back to the search, which a reconnection now asks for again.
    /// </summary>
    private void CalledOff(string playerId, string reason)
    {
        int stake = _socket.SearchingAgain();
        _log.Info(LogLabel, "match called off before it began (" + playerId + " " + reason + "); searching again at " + stake);
        SearchAgain = new ResumedSearch(stake, Roster.RoomLength, CalledOffText(searching: true, refunded: stake > 0));
        LoadScene(LobbyScene);
    }

    /// <summary>A private room's match called off before it began: its room is gone, so the player is back in
    /// the lobby with the reason, and nothing is searched for.</summary>
    private void RoomMatchCalledOff(string playerId, string reason)
    {
        bool staked = CurrentMatch?.Stake is { } s && decimal.TryParse(s, System.Globalization.NumberStyles.Number,
            System.Globalization.CultureInfo.InvariantCulture, out var rupees) && rupees > 0;
        _socket.LeftPlace();
        SearchAgain = null;
        _log.Info(LogLabel, "room match called off before it began (" + playerId + " " + reason + ")");
        LoadScene(LobbyScene);
        ShowMessage(CalledOffText(searching: false, refunded: staked));
    }

    public const string OpponentLeftBeforeStart = "Opponent left before the start.";

    /// <summary>What the player is told of a match called off before it began; a stake taken is said to be back.</summary>
    public static string CalledOffText(bool searching, bool refunded) =>
        OpponentLeftBeforeStart + (searching ? " Searching again..." : "") + (refunded ? " Entry fee refunded." : "");

    private void OnMatchState(string text)
    {
        _log.Info(LogLabel, "match state received");
        var o = Payload.First(text);
        var state = ReadMatchState(o);
        // Within the match being played the roster holds every player, so a stranger there is bad input.
        if (CurrentMatch?.MatchId != state.MatchId && !ResumedMatch.Knows(Roster, state))
        {
            Resume(o, state);
            return;
        }
        foreach (var p in state.Players)
            if (!Known(p.PlayerId, MatchStateEvent)) return;
        _socket.EnteredMatch();
        Board.MatchStateReceived(state);
    }

    /// <summary>The state of a match this client holds no roster for (the program started again, or
    /// another computer of the player took the seat): the board opens from it alone.</summary>
    private void Resume(JsonElement o, MatchState state)
    {
        var terms = ResumedMatch.Read(o, state, OwnId);
        string socketId = Roster.MySocketId;
        var roster = _session.NewRoster();
        roster.MySocketId = socketId;
        ResumedMatch.Fill(roster, state, terms, _session.Player, ColourOfMatch(state.MatchId) ?? _session.ChosenPawnType, _log);
        _log.Info(LogLabel, "back in match " + state.MatchId);
        CurrentMatch = new MatchTerms(state.MatchId, terms.Stake, terms.Prize, state.DiceCommitment, "", Payload.TextOr(o, "kind", "", 32));
        LastResult = null;
        SearchAgain = null;
        _socket.EnteredMatch();
        _chat.BeginMatch();
        if (terms.Chat is { } chat) _chat.OnChatHistory(chat);
        LoadScene(GameScene);
        Board.MatchStateReceived(state);
    }

    private static MatchState ReadMatchState(JsonElement o)
    {
        var matchId = Payload.Text(o, "matchId");
        if (!o.TryGetProperty("players", out var ps) || ps.ValueKind != JsonValueKind.Array)
            throw new PayloadException("'players' is missing or not an array");
        if (ps.GetArrayLength() is < 2 or > Payload.MaxPlayers) throw new PayloadException("'players' does not hold 2 to 4 players");
        var players = new List<MatchStatePlayer>();
        foreach (var p in ps.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object) throw new PayloadException("a player is not an object");
            if (!p.TryGetProperty("pawns", out var pawns) || pawns.ValueKind != JsonValueKind.Array || pawns.GetArrayLength() != 4)
                throw new PayloadException("'pawns' does not hold four pawns");
            var steps = new List<int>(4);
            foreach (var step in pawns.EnumerateArray())
            {
                int s = Payload.IntValue(step, "pawns");
                if (s is < -1 or > 56) throw new PayloadException("a pawn is off the path");
                steps.Add(s);
            }
            bool isOut = p.TryGetProperty("out", out var ov) && ov.ValueKind == JsonValueKind.True;
            int seat = Payload.Int(p, "seat");
            if (seat is < 0 or > 3) throw new PayloadException("'seat' is not 0 to 3");
            players.Add(new MatchStatePlayer(Payload.Text(p, "playerId"), Payload.TextOr(p, "playerName", ""),
                Payload.IntOr(p, "profileImageIndex", 0), seat, steps, isOut));
        }
        if (players.Select(p => p.PlayerId).Distinct().Count() != players.Count) throw new PayloadException("a player is seated twice");
        int? rolled = o.TryGetProperty("rolled", out var r) && r.ValueKind == JsonValueKind.Object ? Payload.Int(r, "diceValue") : null;
        float? left = o.TryGetProperty("turnTimeLeft", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetDouble(out var seconds)
            && seconds is >= 0 and <= 600 ? (float)seconds : null;
        return new MatchState(matchId, players, Payload.Text(o, "currentPlayerId"), rolled, Payload.IntOr(o, "dieIndex", 0),
            Payload.TextOr(o, "diceCommitment", "", 128)) { TurnTimeLeft = left };
    }
}
