namespace Velmora.Client.Online;

/// <summary>
/// The match's inbox: the realtime connection puts events here as they arrive, and the match
/// scene takes them out one at a time when its board is free (no pawn walking or going home).
/// It belongs to the match, not to the scene, so events that arrive before the scene has
/// started wait for it, and the dice seen so far survive a rebuilt scene.
/// </summary>
public sealed class MatchEvents : IOnlineBoard
{
    private readonly Queue<MatchEvent> _queue = new(64);

    public MatchEvents(MatchSetup setup) => Setup = setup ?? throw new ArgumentNullException(nameof(setup));

    public MatchSetup Setup { get; }

    /// <summary>Every die value this client saw, by die index.</summary>
    public Dictionary<int, int> SeenDice { get; } = new(256);

    public int Count => _queue.Count;

    public bool TryTake(out MatchEvent next) => _queue.TryDequeue(out next);

    public void Add(in MatchEvent e) => _queue.Enqueue(e);

    public void DiceRolled(string playerId, int diceValue, string nextPlayerId, int dieIndex) =>
        Add(new MatchEvent(MatchEventKind.DiceRolled, playerId, nextPlayerId, diceValue, Index: dieIndex));

    public void PlayerMoved(string playerId, int pawnNo, int diceValue, string? capturedPlayerId, int capturedPawnNo) =>
        Add(new MatchEvent(MatchEventKind.PlayerMoved, playerId, capturedPlayerId ?? "", diceValue, pawnNo, capturedPawnNo));

    public void PlayerFinishedMoving(int diceValue, string nextPlayerId) =>
        Add(new MatchEvent(MatchEventKind.PlayerFinishedMoving, nextPlayerId, DiceValue: diceValue));

    public void SwitchPlayer(string passedBy, string passedTo) =>
        Add(new MatchEvent(MatchEventKind.SwitchPlayer, passedTo, passedBy));

    public void AvoidSwitchPlayer(string currentPlayerId, int diceValue) =>
        Add(new MatchEvent(MatchEventKind.AvoidSwitchPlayer, currentPlayerId, DiceValue: diceValue));

    public void PlayerWon(string playerId, decimal? prize, string? diceSeed, IReadOnlyList<string>? clientSeeds) =>
        Add(new MatchEvent(MatchEventKind.PlayerWon, playerId, Prize: prize, Text: diceSeed, Seeds: clientSeeds));

    public void PlayerOut(string playerId, string reason) =>
        Add(new MatchEvent(MatchEventKind.PlayerOut, playerId, Text: reason));

    public void MatchState(MatchSnapshot state) =>
        Add(new MatchEvent(MatchEventKind.MatchState, state.CurrentPlayerId, State: state));

    public void MoveRefused(MatchSnapshot state, string message) =>
        Add(new MatchEvent(MatchEventKind.MoveRefused, state.CurrentPlayerId, Text: message, State: state));

    /// <summary>Whether the connection is up; it changes at once, ahead of queued events, since
    /// the screen says so and refuses taps while it is down.</summary>
    public bool Connected { get; private set; } = true;

    public void ConnectionChanged(bool connected) => Connected = connected;
}
