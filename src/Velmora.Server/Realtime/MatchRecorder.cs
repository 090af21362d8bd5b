using System.Globalization;
using System.Text.Json.Nodes;
using Velmora.Rules;
using Velmora.Server.History;
using Velmora.Server.Storage;

namespace Velmora.Server.Realtime;

/// <summary>
/// Makes the lasting record of a match that ends, from what the match itself keeps: its seats, its seeds and the
/// board's changes (<see cref="Match.Moves"/>). The changes are replayed through the rules, so every throw, move,
/// capture and turn change in the record is the rules' own, and a node that took the match over records exactly
/// what the node before it played. Names on the record are the live events' names.
/// </summary>
public static class MatchRecorder
{
    public const string Finished = "finished";
    public const string CalledOff = "cancelled";

    // Why the turn changed hands.
    public const string TimedOut = "timeout";
    public const string NoMove = "noMove";
    public const string MoveEnded = "moveEnded";
    public const string ThirdSix = "thirdSix";
    public const string PlayerOut = "playerOut";

    /// <summary>The record of a match won (or ended with only bots left) by <see cref="Match.Winner"/>.</summary>
    public static MatchRecordDraft Won(Match match) => Draft(FactsOf(match), Finished);

    /// <summary>The record of a match called off before its first throw; every stake goes back.</summary>
    public static MatchRecordDraft Cancelled(Match match) => Draft(FactsOf(match), CalledOff);

    private static MatchFacts FactsOf(Match match) => new(match.Id, match.Kind, match.StakePaise, match.PrizePaise,
        match.Seats.Select(x => new SeatFacts(x.PlayerId, x.Name, x.Profile, x.Member?.RecordId, x.BoardSeat, x.OutReason)).ToList(),
        match.First, match.Moves, match.Winner is { } w ? match.Seats.ToList().IndexOf(w) : -1,
        match.Seeds.Commitment, match.Seeds.Revealed, match.Seeds.ClientSeeds, match.TournamentId.Length > 0 ? match.TournamentId : null);

    /// <summary>The record of a match as <paramref name="facts"/> describe it, ended with <paramref name="status"/>.</summary>
    public static MatchRecordDraft Draft(MatchFacts facts, string status)
    {
        var seats = facts.Seats;
        var board = GameState.Start(RuleSet.Online, seats.Count, facts.First);
        var moves = new JsonArray();
        var dieIndex = 0;
        foreach (var step in facts.Moves)
        {
            board = Apply(board, step, seats, moves, ref dieIndex);
        }
        var winner = facts.Winner;
        var (players, rows) = Players(facts, status, PlacingsOf(board, winner, seats.Count));
        var record = new JsonObject
        {
            ["matchId"] = facts.Id,
            ["kind"] = facts.Kind,
            ["tournamentId"] = facts.TournamentId,
            ["status"] = status,
            ["stake"] = Amounts.Rupees(facts.StakePaise),
            ["prize"] = Amounts.Rupees(facts.PrizePaise),
            ["commission"] = Amounts.Rupees(facts.Kind == MatchRecords.Staked && facts.PrizePaise > 0
                ? facts.StakePaise * rows.Count - facts.PrizePaise
                : 0),
            ["winnerId"] = winner >= 0 ? seats[winner].PlayerId : null,
            ["players"] = players,
            ["firstPlayerId"] = seats[facts.First].PlayerId,
            ["diceCommitment"] = facts.Commitment,
            ["diceSeed"] = facts.ServerSeed,
            ["clientSeeds"] = new JsonArray(facts.ClientSeeds.Select(c => (JsonNode)c).ToArray()),
            ["throws"] = dieIndex,
            ["moves"] = moves,
            ["finalBoard"] = new JsonArray(Enumerable.Range(0, seats.Count).Select(p => (JsonNode)new JsonObject
            {
                ["playerId"] = seats[p].PlayerId,
                ["pawns"] = new JsonArray(Enumerable.Range(0, GameState.PawnsPerPlayer).Select(k => (JsonNode)board.StepOf(p, k)).ToArray()),
            }).ToArray()),
        };
        return new MatchRecordDraft(facts.Id, facts.Kind, status, record, rows);
    }

    /// <summary>Each seat's place (1 first), by the same placings as the result announces and tournaments count; all 0 with no winner.</summary>
    private static int[] PlacingsOf(GameState board, int winner, int seats)
    {
        var placing = new int[seats];
        if (winner >= 0)
        {
            var order = Placings.Of(board, winner);
            for (var i = 0; i < order.Count; i++)
            {
                placing[order[i]] = i + 1;
            }
        }
        return placing;
    }

    /// <summary>The players as the record lists them, and a history row for each human with what he won or lost.</summary>
    private static (JsonArray Players, List<MatchRecordPlayer> Rows) Players(MatchFacts facts, string status, int[] placing)
    {
        var seats = facts.Seats;
        var winner = facts.Winner;
        var staked = facts.Kind == MatchRecords.Staked && status == Finished;
        var players = new JsonArray();
        var rows = new List<MatchRecordPlayer>();
        for (var i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            var money = !staked || seat.RecordId is null ? 0 : i == winner ? facts.PrizePaise - facts.StakePaise : -facts.StakePaise;
            players.Add(new JsonObject
            {
                ["playerId"] = seat.PlayerId,
                ["playerName"] = seat.Name,
                ["profileImageIndex"] = seat.Profile,
                ["bot"] = seat.RecordId is null,
                ["seat"] = seat.BoardSeat,
                ["placing"] = placing[i] == 0 ? null : placing[i],
                ["out"] = seat.OutReason,
                ["money"] = Amounts.Rupees(money),
            });
            if (seat.RecordId is { } recordId)
            {
                rows.Add(new MatchRecordPlayer(recordId, seat.PlayerId, placing[i], money));
            }
        }
        return (players, rows);
    }

    /// <summary>One stored change, written out as the entries the players saw; the board after it.</summary>
    private static GameState Apply(GameState board, string step, IReadOnlyList<SeatFacts> seats, JsonArray moves, ref int dieIndex)
    {
        var value = step.Length > 1 && int.TryParse(step.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1;
        switch (step.Length > 0 ? step[0] : '\0')
        {
            case 'r' when board.TryRoll(value, out var roll):
                moves.Add(new JsonObject
                {
                    ["type"] = "throw",
                    ["playerId"] = seats[roll.Player].PlayerId,
                    ["dieIndex"] = dieIndex++,
                    ["diceValue"] = value,
                });
                if (roll.NoMove)
                {
                    moves.Add(Turn(seats, roll.Player, roll.NextIfNoMove, value == 6 && !roll.SixGivesExtraThrow ? ThirdSix : NoMove));
                }
                return roll.State;
            case 'm' when board.TryApply(value, out var move):
                var entry = new JsonObject
                {
                    ["type"] = "move",
                    ["playerId"] = seats[move.Player].PlayerId,
                    ["pawnNo"] = move.Pawn + 1,
                    ["diceValue"] = move.Die,
                    ["from"] = move.From,
                    ["to"] = move.To,
                };
                if (!move.Captured.IsEmpty)
                {
                    var victim = move.Captured.First;
                    entry["captured"] = new JsonObject { ["playerId"] = seats[victim.Player].PlayerId, ["pawnNo"] = victim.Pawn + 1 };
                }
                moves.Add(entry);
                if (move.TurnPasses)
                {
                    moves.Add(Turn(seats, move.Player, move.NextPlayer, move.Die == 6 ? ThirdSix : MoveEnded));
                }
                return move.State;
            case 'p' when !board.IsOver:
                var passed = board.Pass();
                moves.Add(Turn(seats, board.CurrentPlayer, passed.CurrentPlayer, TimedOut));
                return passed;
            case 'x' when value >= 0 && value < seats.Count:
                var removed = board.Remove(value);
                moves.Add(new JsonObject { ["type"] = "out", ["playerId"] = seats[value].PlayerId, ["reason"] = seats[value].OutReason });
                if (!removed.IsOver && removed.CurrentPlayer != board.CurrentPlayer)
                {
                    moves.Add(Turn(seats, value, removed.CurrentPlayer, PlayerOut));
                }
                return removed;
            default:
                // The match played this change, so the rules allow it; a record never stops a result being paid.
                return board;
        }
    }

    private static JsonObject Turn(IReadOnlyList<SeatFacts> seats, int from, int to, string reason) => new()
    {
        ["type"] = "turn",
        ["passedBy"] = seats[from].PlayerId,
        ["passedTo"] = seats[to].PlayerId,
        ["reason"] = reason,
    };
}
