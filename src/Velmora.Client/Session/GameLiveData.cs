using Velmora.Engine;

namespace Velmora.Client.Session;

/// <summary>
/// The roster of the room or match the player is in: ids, names, wallets, avatars, room size,
/// whose turn it is and each player's colour. The session owns it and starts a new one for
/// each room or match (<c>ClientSession.NewRoster</c>).
/// </summary>
public sealed class GameLiveData
{
    private const string LogLabel = "GameLiveData";

    private readonly DeviceLog _log;

    public string MySocketId = "";
    public string CurrentPlayersChance = "";
    public string NextPlayerId = "";
    /// <summary>Players per match, 2 to 4.</summary>
    public int RoomLength = 2;
    public List<string> PlayersIdList = new();
    public List<int> PlayersProfileIndexList = new();
    public List<string> PlayersNameList = new();
    public List<string> PlayersWalletList = new();
    public readonly Dictionary<string, UserSocketDetails> _playerPawnTypes = new();

    /// <summary>In a private room: every member's name as the server has it, who may start the room, and who is away.</summary>
    public readonly Dictionary<string, string> RoomNames = new();
    public string RoomCreatorId = "";
    public readonly HashSet<string> RoomAway = new();

    public GameLiveData(DeviceLog log) => _log = log;

    /// <summary>Adds a player's entry; a second entry for the same id is refused and the first one kept.</summary>
    public void AddPlayerPawnType(string playerId, UserSocketDetails details)
    {
        if (!_playerPawnTypes.TryAdd(playerId, details))
            _log.Warn(LogLabel, "Player " + playerId + " already exists in pawn type dictionary.");
    }

    public void RemovePlayerPawnType(string playerId)
    {
        if (!_playerPawnTypes.Remove(playerId))
            _log.Warn(LogLabel, "Tried to remove non-existing player " + playerId + " from pawn type dictionary.");
    }

    /// <summary>The player's entry, or null (with a warning) when the id has none.</summary>
    public UserSocketDetails? GetPlayerPawnType(string playerId)
    {
        if (_playerPawnTypes.TryGetValue(playerId, out var details)) return details;
        _log.Warn(LogLabel, "PawnType not found for playerId " + playerId + ". Returning default PawnType.");
        return null;
    }

    public void ClearAllPlayerPawnTypes() => _playerPawnTypes.Clear();
}
