using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Realtime;

/// <summary>
/// The match messages the player's device sends: the private room's start and exit, the match
/// start, dice requests, moves and their end, the turn hand-over and the win claim. Keys go in
/// the order the server reads them; <c>SWITCH_PLAYER</c> and <c>AVOID_SWITCHING_PLAYER</c> carry
/// the object's JSON text, the others the object itself.
/// </summary>
public sealed class ServerRequest : IServerRequest
{
    public const string LogLabel = "ServerRequest";

    private readonly SocketManager _socket;
    private readonly IRealtimeSession _session;
    private readonly DeviceLog _log;

    public ServerRequest(SocketManager socket, IRealtimeSession session, DeviceLog log)
    {
        _socket = socket;
        _session = session;
        _log = log;
    }

    /// <summary>While true every operation logs what it logs and sends nothing (a build without a server).</summary>
    public bool ServerConnection;

    /// <summary>The code of the room the room panel shows, which <see cref="ExitRoom"/> leaves.</summary>
    public Func<string> RoomCode = () => "";

    /// <summary>The die value last shown, which the move's end and the arrival acknowledgement carry.</summary>
    public Func<int> CurrentDiceValue = () => 0;

    /// <summary>The random seed this client added to the current match's dice (sent in <c>ON_GAME_STARTED</c>).</summary>
    public string ClientSeed { get; private set; } = "";

    private string PlayerId => _session.Player.PlayerId;

    private void Send(ServerRequestApi api, object? payload)
    {
        if (ServerConnection) return;
        _socket.Emit(api.ToString(), payload);
    }

    public void StartGameInRoom(string roomId) =>
        Send(ServerRequestApi.START_GAME_IN_ROOM, new JsonObject { ["roomName"] = roomId });

    public void ExitRoom()
    {
        Send(ServerRequestApi.EXIT_ROOM, new JsonObject { ["roomId"] = RoomCode(), ["playerId"] = PlayerId });
        if (!ServerConnection) _socket.LeftPlace();
    }

    /// <summary>Draws a fresh client seed for the match's dice and sends <c>ON_GAME_STARTED</c>.</summary>
    public void OnGameStarted()
    {
        ClientSeed = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Send(ServerRequestApi.ON_GAME_STARTED, new JsonObject { ["playerId"] = PlayerId, ["clientSeed"] = ClientSeed });
    }

    public void RollDice_Request()
    {
        _log.Info(LogLabel, "sending Dice Roll Request");
        Send(ServerRequestApi.ROLL_DICE_REQUEST, new JsonObject { ["playerId"] = PlayerId });
    }

    /// <summary>A pawn starts moving; <paramref name="pawnType"/> is taken for the caller's
    /// convenience and not sent (the server knows seats, not colours).</summary>
    public void MovePlayer(int diceValue, int pawnNo, PawnType pawnType)
    {
        _ = pawnType;
        Send(ServerRequestApi.MOVE_PLAYER, new JsonObject { ["diceValue"] = diceValue, ["pawnNo"] = pawnNo, ["playerId"] = PlayerId });
    }

    public void PlayerFinishedMoving(bool richedTheDestination)
    {
        var payload = new JsonObject
        {
            ["diceValue"] = CurrentDiceValue(),
            ["playerId"] = PlayerId,
            ["richedTheDestination"] = richedTheDestination,
        };
        _log.Info(LogLabel, "sending " + payload.ToJsonString());
        Send(ServerRequestApi.PLAYER_FINISHED_MOVING, payload);
    }

    public void AvoidSwitchingPlayer() =>
        Send(ServerRequestApi.AVOID_SWITCHING_PLAYER,
            new JsonObject { ["playerId"] = PlayerId, ["diceValue"] = CurrentDiceValue() }.ToJsonString());

    public void SwitchPlayers() =>
        Send(ServerRequestApi.SWITCH_PLAYER, new JsonObject { ["playerId"] = PlayerId }.ToJsonString());

    public void ThisPlayerWins()
    {
        _log.Info(LogLabel, "This player wins called");
        Send(ServerRequestApi.ON_PLAYER_WIN, new JsonObject { ["playerId"] = PlayerId });
    }

    /// <summary>Sends nothing: the matchmaking panel's count-down ran out (the lobby then stops
    /// searching, which leaves the queue before it disconnects).</summary>
    public void QuitGame() { }

    /// <summary>Sends nothing: every client works a capture out from its own board.</summary>
    public void PawnKilled(PawnType pawnType, int pawnNumber)
    {
        _ = pawnType;
        _ = pawnNumber;
    }
}

/// <summary>
/// The development W key: sends a win claim from anywhere, for trying the server's refusal of a
/// false claim. Only a program started with its development-keys flag has it.
/// </summary>
public sealed class DevWinKey : Component
{
    public ServerRequest? Request { get; init; }

    protected override void Update()
    {
        if (Request is not null && Game.Input.GetKeyDown(Keys.W)) Request.ThisPlayerWins();
    }
}
