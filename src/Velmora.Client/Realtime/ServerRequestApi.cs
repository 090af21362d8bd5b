namespace Velmora.Client.Realtime;

/// <summary>Outbound match events. The wire name is the member's name exactly as written; the
/// numbers never leave the device.</summary>
public enum ServerRequestApi
{
    PLAYER_REGISTRATION = 0,
    ON_GAME_STARTED = 1,
    MATCH_MAKING = 2,
    EXIT_ROOM = 3,
    ONLINE_PLAYERS = 4,
    ON_PLAYER_WIN = 5,
    PLAYER_FINISHED_MOVING = 6,
    AVOID_SWITCHING_PLAYER = 7,
    SWITCH_PLAYER = 8,
    PROFILE_PIC = 9,
    MOVE_PLAYER = 10,
    ROLL_DICE = 11,
    ROLL_DICE_REQUEST = 12,
    ON_QUIT = 13,
    START_GAME_IN_ROOM = 14,
    LEAVE_MATCH = 15,
    PAWN_KILLED = 16,
}
