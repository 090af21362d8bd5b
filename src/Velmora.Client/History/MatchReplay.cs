using System.Globalization;
using Velmora.Client.Backend;
using Velmora.Client.Online;
using Velmora.Client.Texts;
using Velmora.Rules;

namespace Velmora.Client.History;

/// <summary>
/// A recorded match, replayed through the rules: the board before and after every entry of its moves, and the
/// events the live board was sent for each entry, so the replay shows the same throws, walks and captures. A record
/// whose entries the rules do not allow (changed, or from another server) is refused with the first entry that fails.
/// </summary>
public sealed class MatchReplay
{
    private readonly MatchRecordData _record;
    private readonly GameState[] _boards;
    private readonly MatchEvent[][] _events;

    private MatchReplay(MatchRecordData record, GameState[] boards, MatchEvent[][] events)
    {
        _record = record;
        _boards = boards;
        _events = events;
    }

    public MatchRecordData Record => _record;

    /// <summary>Entries of the record; positions run from 0 (the start) to this (the end).</summary>
    public int Count => _events.Length;

    /// <summary>The board after the first <paramref name="position"/> entries.</summary>
    public GameState BoardAt(int position) => _boards[Math.Clamp(position, 0, Count)];

    /// <summary>Who is to act after the first <paramref name="position"/> entries.</summary>
    public string TurnOwnerAt(int position) => _record.Players[BoardAt(position).CurrentPlayer].PlayerId;

    /// <summary>The events that show entry <paramref name="index"/> (from 0), as the live board received them.</summary>
    public IReadOnlyList<MatchEvent> EventsOf(int index) => _events[index];

    /// <summary>The board after the first <paramref name="position"/> entries, as a <c>MATCH_STATE</c> gives it.</summary>
    public MatchSnapshot SnapshotAt(int position)
    {
        var board = BoardAt(position);
        return new MatchSnapshot
        {
            Players = _record.Players.Select((p, i) => new SnapshotPlayer(p.PlayerId,
                Enumerable.Range(0, GameState.PawnsPerPlayer).Select(k => board.StepOf(i, k)).ToArray(), board.IsRemoved(i))).ToArray(),
            CurrentPlayerId = _record.Players[board.CurrentPlayer].PlayerId,
            RolledValue = 0,
        };
    }

    /// <summary>The replay of <paramref name="record"/>, or null with the reason it cannot be replayed (in the catalogue's words).</summary>
    public static MatchReplay? Build(MatchRecordData record, out CatalogueText? fault)
    {
        fault = null;
        int n = record.Players.Count;
        if (n is < Seating.MinPlayers or > Seating.MaxPlayers)
        {
            fault = new("history.replay.players", ("count", n));
            return null;
        }
        int first = record.IndexOf(record.FirstPlayerId);
        var board = GameState.Start(RuleSet.Online, n, Math.Max(0, first));
        var boards = new GameState[record.Moves.Count + 1];
        var events = new MatchEvent[record.Moves.Count][];
        boards[0] = board;
        for (int i = 0; i < record.Moves.Count; i++)
        {
            var m = record.Moves[i];
            var shown = new List<MatchEvent>(2);
            if (!Step(record, ref board, m, shown))
            {
                fault = new("history.replay.entry", ("entry", i + 1), ("type", m.Type));
                return null;
            }
            boards[i + 1] = board;
            events[i] = shown.ToArray();
        }
        return new MatchReplay(record, boards, events);
    }

    private static bool Step(MatchRecordData record, ref GameState board, RecordMove m, List<MatchEvent> shown)
    {
        int p = record.IndexOf(m.PlayerId);
        string Id(int player) => record.Players[player].PlayerId;
        switch (m.Type)
        {
            case RecordMove.Throw:
                if (p != board.CurrentPlayer || !board.TryRoll(m.DiceValue, out var roll)) return false;
                shown.Add(new MatchEvent(MatchEventKind.DiceRolled, m.PlayerId, Id(roll.NextIfNoMove), m.DiceValue, Index: m.DieIndex));
                board = roll.State;
                return true;
            case RecordMove.Move:
                if (p != board.CurrentPlayer || !board.TryApply(m.PawnNo - 1, out var move) || move.From != m.From || move.To != m.To) return false;
                string victim = move.Captured.IsEmpty ? "" : Id(move.Captured.First.Player);
                int victimNo = move.Captured.IsEmpty ? 0 : move.Captured.First.Pawn + 1;
                shown.Add(new MatchEvent(MatchEventKind.PlayerMoved, m.PlayerId, victim, move.Die, m.PawnNo, victimNo));
                // Another throw without a capture: the server answered the walk's end naming the mover again.
                if (move.ExtraThrow && move.Captured.IsEmpty)
                    shown.Add(new MatchEvent(MatchEventKind.PlayerFinishedMoving, m.PlayerId, DiceValue: move.Die));
                board = move.State;
                return true;
            case RecordMove.Turn:
                int from = record.IndexOf(m.PassedBy), to = record.IndexOf(m.PassedTo);
                if (from < 0 || to < 0) return false;
                if (m.Reason == "timeout")
                {
                    if (board.IsOver) return false;
                    board = board.Pass();
                }
                if (board.CurrentPlayer != to) return false;
                shown.Add(m.Reason == "moveEnded"
                    ? new MatchEvent(MatchEventKind.PlayerFinishedMoving, m.PassedTo, DiceValue: LastDie(record, m))
                    : new MatchEvent(MatchEventKind.SwitchPlayer, m.PassedTo, m.PassedBy));
                return true;
            case RecordMove.Out:
                if (p < 0) return false;
                board = board.Remove(p);
                shown.Add(new MatchEvent(MatchEventKind.PlayerOut, m.PlayerId, Text: m.Reason));
                return true;
            default:
                return false;
        }
    }

    /// <summary>The value of the last move before a walk's end (what PLAYER_FINISHED_MOVING carries).</summary>
    private static int LastDie(MatchRecordData record, RecordMove turn)
    {
        int at = record.Moves.IndexOf(turn);
        for (int i = at - 1; i >= 0; i--) if (record.Moves[i].Type == RecordMove.Move) return record.Moves[i].DiceValue;
        return 0;
    }
}
