/*
 * Holds the strings that clients and server must agree on: event names in both directions, and the
 * reason codes a refusal carries. The incoming names are also the keys of EventShape.Known, so a
 * new client event needs a constant here and a shape there. The casing is mixed and part of the
 * protocol, because lookups are case-sensitive; changing a value breaks clients that still use the
 * old one.
 */
namespace Velmora.Server.Realtime;

/// <summary>Event names on the wire, letter for letter.</summary>
public static class Events
{
    // From the clients.
    public const string CreateRoom = "createRoom";
    public const string JoinRoom = "joinRoom";
    public const string StartGameInRoom = "START_GAME_IN_ROOM";
    public const string ExitRoom = "EXIT_ROOM";
    public const string MatchMaking = "MATCH_MAKING";
    public const string LeaveMatch = "LEAVE_MATCH";
    /// <summary>
    /// The answer to START_GAME. Play begins once every seat has answered or is out, or when the
    /// start wait runs out.
    /// </summary>
    public const string OnGameStarted = "ON_GAME_STARTED";
    public const string RollDiceRequest = "ROLL_DICE_REQUEST";
    /// <summary>
    /// Its pawnNo counts from 1 to 4, whereas the pawn index BotPolicy returns is raised by one
    /// before it is used as such.
    /// </summary>
    public const string MovePlayer = "MOVE_PLAYER";
    public const string PlayerFinishedMoving = "PLAYER_FINISHED_MOVING";
    public const string AvoidSwitchingPlayer = "AVOID_SWITCHING_PLAYER";
    /// <summary>
    /// Travels both ways: a client sends it as JSON text with playerId, and the server sends an
    /// object with passedBy and passedTo, for example when the acting player is put out.
    /// </summary>
    public const string SwitchPlayer = "SWITCH_PLAYER";
    /// <summary>
    /// Only a claim: it is true just when the match has already recorded that seat as its winner.
    /// </summary>
    public const string OnPlayerWin = "ON_PLAYER_WIN";
    public const string SendPredefined = "send_predefined";
    public const string SendSticker = "send_sticker";
    public const string SendMessage = "send_message";
    public const string GetChatHistory = "get_chat_history";

    // To the clients.
    public const string CustomRoomCreated = "CUSTOM_ROOM_CREATED";
    public const string RoomJoined = "RoomJoined";
    public const string PlayerJoined = "playerJoined";
    public const string PlayerLeftRoom = "PLAYER_LEFT_ROOM";
    public const string RoomPlayerAway = "ROOM_PLAYER_AWAY";
    public const string RoomPlayerBack = "ROOM_PLAYER_BACK";
    public const string RoomCreator = "ROOM_CREATOR";
    public const string StartGame = "START_GAME";
    public const string DiceRolled = "DICE_ROLLED";
    public const string PlayerMoved = "PLAYER_MOVED";
    public const string RequestRefused = "REQUEST_REFUSED";
    /// <summary>
    /// Sent to a player who resumes, with the chat history added, so a restarted client can rebuild
    /// the board from this one message.
    /// </summary>
    public const string MatchState = "MATCH_STATE";
    /// <summary>
    /// Carries playerId and a reason, and goes out before the win or the turn change that the leave
    /// may cause.
    /// </summary>
    public const string PlayerOut = "PLAYER_OUT";
    public const string NewChatMessage = "new_chat_message";
    public const string ChatHistory = "chat_history";
    public const string ChatAssets = "chat_assets";
    public const string PlayerJoinedChat = "player_joined_chat";
    public const string PlayerLeftChat = "player_left_chat";
    public const string SessionEnded = "SESSION_ENDED";
    public const string SearchProgress = "SEARCH_PROGRESS";
}

/// <summary>The <c>reason</c> values of REQUEST_REFUSED.</summary>
public static class Refusals
{
    /// <summary>
    /// Unlike the error text from EventShape.Read, which is a sentence, these are fixed codes.
    /// </summary>
    public const string Malformed = "malformed";
    public const string UnknownEvent = "unknown_event";
    public const string NotYou = "not_your_player";
    public const string StakeNotAllowed = "stake_not_allowed";
    public const string WalletTooLow = "wallet_too_low";
    public const string Busy = "busy";
    public const string NoSuchRoom = "no_such_room";
    public const string RoomFull = "room_full";
    public const string NotCreator = "not_creator";
    public const string TooFewPlayers = "too_few_players";
    public const string NotInRoom = "not_in_room";
    public const string NotInMatch = "not_in_match";
    public const string NotYourTurn = "not_your_turn";
    public const string IllegalMove = "illegal_move";
    /// <summary>
    /// Match.ClaimIsTrue is the test behind a win claim.
    /// </summary>
    public const string FalseWin = "false_win_claim";
    public const string ChatLimit = "chat_limit";
    public const string UnknownChatItem = "unknown_chat_item";
    /// <summary>
    /// A reason code, distinct from the event Events.SessionEnded, whose text is in upper case.
    /// </summary>
    public const string SessionEnded = "session_ended";
    public const string TournamentNotOngoing = "tournament_not_ongoing";
    public const string NotEntered = "not_entered";
    public const string MatchCapReached = "match_cap_reached";
}
