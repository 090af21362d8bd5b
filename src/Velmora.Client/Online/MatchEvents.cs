using System.Globalization;
using Velmora.Client.Realtime;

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
    private bool _connected = true;

    public MatchEvents(MatchSetup setup) => Setup = setup ?? throw new ArgumentNullException(nameof(setup));

    public MatchSetup Setup { get; }

    /// <summary>Every die value this client saw, by die index.</summary>
    public Dictionary<int, int> SeenDice { get; } = new(256);

    /// <summary>Asks the connection whether it is up; without one, <see cref="ConnectionChanged"/> says.</summary>
    public Func<bool>? ConnectionProbe { get; init; }

    /// <summary>Whether the connection is up. It is read at once, ahead of queued events, since
    /// the screen says so and refuses taps while it is down.</summary>
    public bool Connected => ConnectionProbe?.Invoke() ?? _connected;

    public void ConnectionChanged(bool connected) => _connected = connected;

    public int Count => _queue.Count;

    public bool TryTake(out MatchEvent next) => _queue.TryDequeue(out next);

    /// <summary>Whether the server's result waits in the inbox: the match is over, though the board has not shown it yet.</summary>
    public bool ResultWaiting
    {
        get
        {
            foreach (var e in _queue) if (e.Kind == MatchEventKind.PlayerWon) return true;
            return false;
        }
    }

    /// <summary>The event the board takes next, without taking it.</summary>
    public bool TryPeek(out MatchEvent next) => _queue.TryPeek(out next);

    public void Add(in MatchEvent e) => _queue.Enqueue(e);

    // ---- the events, as the board reads them ------------------------------------------------

    public void DiceRolled(string playerId, int diceValue, string nextPlayerId, int dieIndex) =>
        Add(new MatchEvent(MatchEventKind.DiceRolled, playerId, nextPlayerId, diceValue, Index: dieIndex));

    /// <summary><c>PLAYER_MOVED</c>; <paramref name="capturedPlayerId"/> is null when the server names no capture.</summary>
    public void PlayerMoved(string playerId, int pawnNo, int diceValue, string? capturedPlayerId, int capturedPawnNo) =>
        Add(new MatchEvent(MatchEventKind.PlayerMoved, playerId, capturedPlayerId ?? "", diceValue, pawnNo, capturedPawnNo));

    public void PlayerFinishedMoving(int diceValue, string nextPlayerId) =>
        Add(new MatchEvent(MatchEventKind.PlayerFinishedMoving, nextPlayerId, DiceValue: diceValue));

    /// <summary><c>SWITCH_PLAYER</c>; a time-out carries how many turns in a row the passer has missed (in
    /// <see cref="MatchEvent.Number"/>) and the server's limit (in <see cref="MatchEvent.Index"/>).</summary>
    public void SwitchPlayers(string passedBy, string passedTo, MissedTurns? missed = null) =>
        Add(new MatchEvent(MatchEventKind.SwitchPlayer, passedTo, passedBy, Number: missed?.InARow ?? 0, Index: missed?.Limit ?? 0));

    public void AvoidSwitchingPlayer(int diceValue, string currentPlayerId) =>
        Add(new MatchEvent(MatchEventKind.AvoidSwitchPlayer, currentPlayerId, DiceValue: diceValue));

    /// <summary>The result: <c>ON_PLAYER_WIN</c>, or <c>YOU_WIN</c> naming a player, with the revealed seeds in allPlayersId order.</summary>
    /// <remarks><paramref name="points"/>: what a tournament match earned the local player (null for any other match).</remarks>
    public void PlayerWon(string playerId, decimal? prize, string? diceSeed, IReadOnlyList<string>? clientSeeds, int? points = null) =>
        Add(new MatchEvent(MatchEventKind.PlayerWon, playerId, Number: points ?? -1, Prize: prize, Text: diceSeed, Seeds: clientSeeds));

    public void PlayerOut(string playerId, string reason) =>
        Add(new MatchEvent(MatchEventKind.PlayerOut, playerId, Text: reason));

    /// <summary><c>MATCH_STATE</c>: the board as the server has it.</summary>
    public void StateReceived(MatchSnapshot state) =>
        Add(new MatchEvent(MatchEventKind.MatchState, state.CurrentPlayerId, State: state));

    /// <summary>A refused move, with the server's board when it sent one.</summary>
    public void MoveRefused(MatchSnapshot? state, string message) =>
        Add(new MatchEvent(MatchEventKind.MoveRefused, state?.CurrentPlayerId ?? "", Text: message, State: state));

    // ---- the realtime connection's calls -------------------------------------------------------

    void IOnlineBoard.DiceRolled(DiceRoll roll) => DiceRolled(roll.PlayerId, roll.DiceValue, roll.NextPlayerId, roll.DieIndex);

    void IOnlineBoard.PlayerMoved(PawnMove move) =>
        PlayerMoved(move.PlayerId, move.PawnNo, move.DiceValue, move.Captured?.PlayerId, move.Captured?.PawnNo ?? 0);

    void IOnlineBoard.MatchOver(MatchResult result)
    {
        decimal? prize = decimal.TryParse(result.Prize, NumberStyles.Number, CultureInfo.InvariantCulture, out var p) ? p : null;
        string[]? seeds = null;
        if (result.ClientSeeds.Count > 0)
        {
            seeds = new string[Setup.PlayerIds.Count];
            for (int i = 0; i < seeds.Length; i++) seeds[i] = result.ClientSeeds.GetValueOrDefault(Setup.PlayerIds[i]) ?? "";
        }
        PlayerWon(result.WinnerId, prize, result.DiceSeed, seeds, result.LocalPoints);
    }

    void IOnlineBoard.MatchStateReceived(MatchState state) => StateReceived(SnapshotOf(state));

    void IOnlineBoard.MoveRefused(string message, MatchState? state) => MoveRefused(state is null ? null : SnapshotOf(state), message);

    public static MatchSnapshot SnapshotOf(MatchState state) => new()
    {
        Players = state.Players.Select(p => new SnapshotPlayer(p.PlayerId, p.Pawns, p.Out)).ToArray(),
        CurrentPlayerId = state.CurrentPlayerId,
        RolledValue = state.RolledDiceValue ?? 0,
        DieIndex = state.DieIndex,
        TurnTimeLeft = state.TurnTimeLeft,
    };
}
