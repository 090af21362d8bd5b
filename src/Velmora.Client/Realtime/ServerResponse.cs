using System.Collections.Immutable;
using System.Text.Json;
using Velmora.Client.Session;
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

    /// <summary>
    /// These three wire names have no member in ServerReponseApi and are not in HandledEvents;
    /// InitializeListners registers them last, through these constants.
    /// </summary>
    public const string RequestRefused = "REQUEST_REFUSED";
    public const string MatchStateEvent = "MATCH_STATE";
    public const string PlayerOutEvent = "PLAYER_OUT";

    private readonly SocketManager _socket;
    private readonly ServerRequest _request;
    private readonly IRealtimeSession _session;
    private readonly ChatManager _chat;
    private readonly DeviceLog _log;
    private readonly RealtimeScreens _screens;
    private readonly RoomMemberEvents _rooms;
    private readonly RoomEntryEvents _entries;

    public ServerResponse(SocketManager socket, ServerRequest request, IRealtimeSession session, ChatManager chat, RealtimeScreens screens,
        DeviceLog log)
    {
        _socket = socket;
        _request = request;
        _session = session;
        _chat = chat;
        _screens = screens;
        _log = log;
        _rooms = new RoomMemberEvents(session, log);
        _entries = new RoomEntryEvents(session, socket, _rooms, log);
    }

    /// <summary>The room's members as the room events tell them (names, creator, who is away).</summary>
    public RoomMemberEvents Rooms => _rooms;

    /// <summary>The online board the match events drive; a recorder until the match board takes over.</summary>
    public IOnlineBoard Board { get; set; } = new OnlineBoardRecorder();

    /// <summary>The lobby while it shows (it sets and clears this itself).</summary>
    public ILobbyRoomView? Lobby { get; set; }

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
        // Read and cleared in one go, so a resumed search is shown once: a second call returns
        // null until another match is called off. There is no lock, and the handlers write the
        // property on the main thread, so call it from there.
        var s = SearchAgain;
        SearchAgain = null;
        return s;
    }

    /// <summary>
    /// Read from the session at each use and not kept in a field, because NewRoster replaces the
    /// roster; a local taken before that call would still point to the old one.
    /// </summary>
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
        Register(nameof(ServerReponseApi.EXIT_ROOM), _entries.Exited);
        Register(nameof(ServerReponseApi.GET_PLAYERS_INFO), t => _log.Info(LogLabel, "Get player info : " + t));
        Register(nameof(ServerReponseApi.CUSTOM_ROOM_CREATED), t => _entries.Created(t, Lobby));
        Register(nameof(ServerReponseApi.PLAYER_LEFT_ROOM), t => _entries.PlayerLeft(t, Lobby));
        Register(nameof(ServerReponseApi.DICE_ROLLED), DiceRolled);
        Register("playerJoined", t => _entries.PlayerJoined(t, Lobby));
        Register("RoomJoined", t => _entries.Joined(t, Lobby));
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

    /// <summary>
    /// The event name is captured with the handler so that Handle can name the event in its log
    /// line. A handler bound by another route would lose both the hop to the main thread and the
    /// catch.
    /// </summary>
    private void Register(string eventName, Action<string> handler) =>
        _socket.OnMainThread(eventName, text => Handle(eventName, text, handler));

    private void Handle(string eventName, string text, Action<string> handler)
    {
        // The filter names what bad payloads raise: PayloadException from the typed reads,
        // KeyNotFoundException from OnlinePlayers, ArgumentException from ToDictionary when an id
        // occurs twice. Any other exception leaves this method. Catching does not undo what the
        // handler already did, so a handler must finish its checks before its first write.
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

    /// <summary>
    /// A null return has already been logged, so callers just return. The colours looked up here
    /// are given out by StartGame; when the own id was not in that match's list nobody got one, and
    /// the events that look a player up are then dropped.
    /// </summary>
    private UserSocketDetails? Details(string playerId, string eventName)
    {
        var details = Roster.GetPlayerPawnType(playerId);
        if (details is null) _log.Warn(LogLabel, "dropped " + eventName + ": no player " + playerId + " in this match");
        return details;
    }

    // ---- refusals -----------------------------------------------------------------------------

    private void OnRequestRefused(string text)
    {
        var o = Payload.First(text);
        var refusal = MatchEventReader.Refusal(o);
        var message = _screens.RefusalText(refusal.Reason, refusal.Message);
        _log.Warn(LogLabel, "request refused: " + refusal.Event + " (" + refusal.Reason + ")");
        if (refusal.Event == nameof(ServerRequestApi.MOVE_PLAYER))
        {
            Board.MoveRefused(message, MatchEventReader.RefusedBoard(o));
            return;
        }
        // A refused room or matchmaking request leaves the player waiting nowhere, so a
        // reconnection does not ask again.
        if (refusal.Event is "createRoom" or "joinRoom" or nameof(ServerRequestApi.MATCH_MAKING)) _socket.LeftPlace();
        if (Lobby is { } lobby) lobby.ShowWaitingNotice(message);
        else _screens.ShowMessage(message);
    }

    // ---- the match ----------------------------------------------------------------------------

    private void StartGame(string text)
    {
        _log.Info(LogLabel, "StartGame response : " + text);
        var start = MatchEventReader.Start(Payload.First(text));
        var profileOf = start.Profiles.ToDictionary();
        var nameOf = start.Names.ToDictionary();
        OnlinePlayers.CheckComplete(start.PlayerIds, profileOf, nameOf, _session.Player.PlayerId);

        // Each match starts with an empty roster: the lists below are appended to.
        string socketId = Roster.MySocketId;
        var roster = _session.NewRoster();
        roster.MySocketId = socketId;
        OnlinePlayers.AnaliysisAndRegistration(roster, start.PlayerIds, profileOf, nameOf,
            _session.Player, _session.ChosenPawnType, _log);
        _request.OnGameStarted();
        roster.PlayersIdList = new List<string>(start.PlayerIds);
        foreach (var (_, name) in start.Names) roster.PlayersNameList.Add(name);
        foreach (var (_, wallet) in start.Wallets) roster.PlayersWalletList.Add(wallet);
        foreach (var (_, index) in start.Profiles) roster.PlayersProfileIndexList.Add(index);
        roster.RoomLength = start.PlayerIds.Count;
        roster.CurrentPlayersChance = start.CurrentPlayerId;
        roster.NextPlayerId = start.NextPlayerId;
        CurrentMatch = new MatchTerms(start.MatchId, start.Stake, start.Prize, start.DiceCommitment, _request.ClientSeed, start.Kind)
        {
            TournamentId = start.TournamentId,
        };
        EnterMatch();
        _screens.LoadScene(GameScene);
    }

    /// <summary>A match begins or is taken up again: no result or search of an earlier one is left, and its chat starts.</summary>
    private void EnterMatch()
    {
        LastResult = null;
        SearchAgain = null;
        _socket.EnteredMatch();
        _chat.BeginMatch();
    }

    private void DiceRolled(string text)
    {
        _log.Info(LogLabel, "DiceRolled response : " + text);
        var roll = MatchEventReader.DiceRoll(Payload.First(text));
        if (!Known(roll.PlayerId, nameof(ServerReponseApi.DICE_ROLLED)) || !Known(roll.NextPlayerId, nameof(ServerReponseApi.DICE_ROLLED))) return;
        Board.DiceRolled(roll);
    }

    private void PlayerMoved(string text)
    {
        _log.Info(LogLabel, "PlayerMoved response : " + text);
        var move = MatchEventReader.Move(Payload.First(text));
        if (Details(move.PlayerId, nameof(ServerReponseApi.PLAYER_MOVED)) is not { } details) return;
        _log.Info(LogLabel, string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "pawm movement dicevalue:{0}  pawnNo:{1} pawnType:{2} playerId:{3}", move.DiceValue, move.PawnNo, details.PawnType, move.PlayerId));
        if (move.Captured is { } captured && !Known(captured.PlayerId, nameof(ServerReponseApi.PLAYER_MOVED))) return;
        Board.PlayerMoved(move);
    }

    private void PlayerFinishedMoving(string text)
    {
        _log.Info(LogLabel, "Player Finished Moving response : " + text);
        var o = Payload.First(text);
        int value = Payload.Int(o, "diceValue");
        var next = Payload.Text(o, "nextPlayerId");
        if (Details(next, nameof(ServerReponseApi.PLAYER_FINISHED_MOVING)) is not { } details) return;
        _log.Info(LogLabel, "#PawnFinishedMoving " + details.PawnType);
        // Set before the board is called, so that board code reading the roster already sees whose
        // turn it is.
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
        Board.SwitchPlayers(by, to, MatchEventReader.Missed(o, _log));
    }

    private void AvoidSwitchingPlayer(string text)
    {
        _log.Info(LogLabel, "AvoidSwitchingPlayer response : " + text);
        var o = Payload.First(text);
        int value = Payload.Int(o, "diceValue");
        var current = Payload.Text(o, "currentPlayerId");
        // The same player stays on turn, so the roster is not written, unlike in SwitchPlayers.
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
        // A payload without a winner ends here without a warning; with one, it takes the same path
        // as ON_PLAYER_WIN.
        if (!Payload.Has(o, "playerId")) return;
        Won(o);
    }

    private void Won(JsonElement o)
    {
        var result = MatchEventReader.Result(o, Roster.PlayersIdList, OwnId);
        LastResult = result;
        _socket.LeftPlace();
        Board.MatchOver(result);
    }

    private void OnPlayerOut(string text)
    {
        var notice = MatchEventReader.PlayerOut(Payload.First(text));
        var (playerId, reason) = (notice.PlayerId, notice.Reason);
        _log.Info(LogLabel, "player out : " + playerId + " (" + reason + ")");
        if (!Known(playerId, PlayerOutEvent)) return;
        if (notice.CalledOff && playerId != OwnId)
        {
            if (notice.SearchingAgain) CalledOff(playerId, reason);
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
        _screens.LoadScene(LobbyScene);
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
        _screens.LoadScene(LobbyScene);
        _screens.ShowMessage(CalledOffText(searching: false, refunded: staked));
    }

    public const string OpponentLeftBeforeStart = "Opponent left before the start.";

    /// <summary>What the player is told of a match called off before it began; a stake taken is said to be back.</summary>
    public static string CalledOffText(bool searching, bool refunded) =>
        OpponentLeftBeforeStart + (searching ? " Searching again..." : "") + (refunded ? " Entry fee refunded." : "");

    private void OnMatchState(string text)
    {
        _log.Info(LogLabel, "match state received");
        var o = Payload.First(text);
        var state = MatchEventReader.MatchState(o);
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
        ResumedMatch.Fill(roster, state, terms, _session.Player, _screens.ColourOfMatch(state.MatchId) ?? _session.ChosenPawnType, _log);
        _log.Info(LogLabel, "back in match " + state.MatchId);
        CurrentMatch = new MatchTerms(state.MatchId, terms.Stake, terms.Prize, state.DiceCommitment, "", Payload.TextOr(o, "kind", "", 32));
        EnterMatch();
        if (terms.Chat is { } chat) _chat.OnChatHistory(chat);
        _screens.LoadScene(GameScene);
        Board.MatchStateReceived(state);
    }
}
