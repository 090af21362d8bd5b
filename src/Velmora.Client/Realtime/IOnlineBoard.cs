namespace Velmora.Client.Realtime;

/// <summary>A die the server threw: <c>DICE_ROLLED</c>.</summary>
/// <param name="DieIndex">the die's number in the match (from 0), -1 when the server did not say.</param>
public sealed record DiceRoll(int DiceValue, string PlayerId, string NextPlayerId, int DieIndex);

/// <summary>Another player's move: <c>PLAYER_MOVED</c>; <paramref name="Captured"/> names the pawn it takes, if the server said.</summary>
public sealed record PawnMove(int DiceValue, int PawnNo, string PlayerId, CapturedPawn? Captured);

public sealed record CapturedPawn(string PlayerId, int PawnNo);

/// <summary>
/// A turn the server passed on because its player let the time run out: how many turns in a row that player has
/// now missed, and how many put a player out.
/// </summary>
public sealed record MissedTurns(int InARow, int Limit)
{
    /// <summary>The server's limit when it does not say: three missed turns in a row put a player out.</summary>
    public const int DefaultLimit = 3;

    /// <summary>How many more missed turns the player may have before he is put out.</summary>
    public int Left => Math.Max(0, Limit - InARow);
}

/// <summary>The match's result with what proves its dice: the revealed server seed and every client seed.</summary>
public sealed record MatchResult(string WinnerId, bool LocalWon, string? Prize, string? DiceSeed, IReadOnlyDictionary<string, string> ClientSeeds)
{
    /// <summary>The tournament points the match earned the local player, when it was a tournament match.</summary>
    public int? LocalPoints { get; init; }
}

/// <summary>One player in <c>MATCH_STATE</c>: pawns as path indexes (-1 at home, 56 arrived).</summary>
public sealed record MatchStatePlayer(string PlayerId, string PlayerName, int ProfileImageIndex, int Seat, IReadOnlyList<int> Pawns, bool Out);

/// <summary>The whole match as the server holds it, sent after a reconnection.</summary>
/// <param name="TurnTimeLeft">seconds the current player has left, when the server said.</param>
public sealed record MatchState(string MatchId, IReadOnlyList<MatchStatePlayer> Players, string CurrentPlayerId, int? RolledDiceValue, int DieIndex, string DiceCommitment)
{
    public float? TurnTimeLeft { get; init; }
}

/// <summary>
/// What the match events ask of the online board. Every call comes on the main thread, after the
/// roster has checked that the players it names belong to the match.
/// </summary>
public interface IOnlineBoard
{
    void DiceRolled(DiceRoll roll);
    void PlayerMoved(PawnMove move);
    void PlayerFinishedMoving(int diceValue, string nextPlayerId);
    /// <summary><paramref name="missed"/> is set when the turn passed because its time ran out.</summary>
    void SwitchPlayers(string passedBy, string passedTo, MissedTurns? missed = null);
    /// <summary>Only the die animation (the server never sends this to the clients it knows).</summary>
    void AvoidSwitchingPlayer(int diceValue, string currentPlayerId);
    void MatchOver(MatchResult result);
    void PlayerOut(string playerId, string reason);
    void MatchStateReceived(MatchState state);
    /// <summary>The server refused a move and sent its board.</summary>
    void MoveRefused(string message, MatchState? state);
}
