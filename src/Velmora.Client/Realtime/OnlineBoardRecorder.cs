namespace Velmora.Client.Realtime;

/// <summary>The online board until the match board exists: keeps every call, in order, for
/// whoever wants to read what the match events asked for.</summary>
public sealed class OnlineBoardRecorder : IOnlineBoard
{
    private readonly List<object> _calls = new();

    /// <summary>Every call's record (a <see cref="DiceRoll"/>, <see cref="PawnMove"/>, ... or a tuple), in order.</summary>
    public IReadOnlyList<object> Calls => _calls;

    public IEnumerable<T> Of<T>() => _calls.OfType<T>();

    public void DiceRolled(DiceRoll roll) => _calls.Add(roll);
    public void PlayerMoved(PawnMove move) => _calls.Add(move);
    public void PlayerFinishedMoving(int diceValue, string nextPlayerId) => _calls.Add(new FinishedMoving(diceValue, nextPlayerId));
    public void SwitchPlayers(string passedBy, string passedTo, MissedTurns? missed = null) => _calls.Add(new Switched(passedBy, passedTo, missed));
    public void AvoidSwitchingPlayer(int diceValue, string currentPlayerId) => _calls.Add(new AvoidedSwitch(diceValue, currentPlayerId));
    public void MatchOver(MatchResult result) => _calls.Add(result);
    public void PlayerOut(string playerId, string reason) => _calls.Add(new Out(playerId, reason));
    public void MatchStateReceived(MatchState state) => _calls.Add(state);
    public void MoveRefused(string message, MatchState? state) => _calls.Add(new Refused(message, state));

    public sealed record FinishedMoving(int DiceValue, string NextPlayerId);
    public sealed record Switched(string PassedBy, string PassedTo, MissedTurns? Missed = null);
    public sealed record AvoidedSwitch(int DiceValue, string CurrentPlayerId);
    public sealed record Out(string PlayerId, string Reason);
    public sealed record Refused(string Message, MatchState? State);
}
