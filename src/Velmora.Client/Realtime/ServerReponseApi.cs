namespace Velmora.Client.Realtime;

/// <summary>Inbound match events (the name is irregular on purpose: it is part of the protocol's
/// vocabulary). The wire name is the member's name; the numbers never leave the device.</summary>
public enum ServerReponseApi
{
    GET_PLAYERS_INFO = 0,
    PLAYER_REGISTRATION = 1,
    START_GAME = 2,
    GAME_STARTED = 3,
    ROLL_DICE = 4,
    AVOID_SWITCH_PLAYER = 5,
    SWITCH_PLAYER = 6,
    PLAYER_MOVED = 7,
    PLAYER_FINISHED_MOVING = 8,
    EXIT_ROOM = 9,
    ONLINE_PLAYERS = 10,
    PROFILE_PIC = 11,
    YOU_WIN = 12,
    ON_PLAYER_WIN = 13,
    CUSTOM_ROOM_CREATED = 14,
    PLAYER_LEFT_ROOM = 15,
    DICE_ROLLED = 16,
}
