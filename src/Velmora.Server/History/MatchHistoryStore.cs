using System.Data.Common;
using System.Text.Json.Nodes;
using Velmora.Server.Storage;

namespace Velmora.Server.History;

/// <summary>A line of a player's match history: the match seen from his seat.</summary>
public sealed record HistoryRow(string MatchId, string Kind, string? TournamentId, string Status, string StartedAt, string EndedAt,
    IReadOnlyList<JsonNode?> Opponents, decimal Stake, decimal Prize, int? Placing, decimal Money);

/// <summary>Matches that ended on one India day.</summary>
public sealed record DayCount(string Day, int Matches, int Finished, int CalledOff);

/// <summary>
/// The match records: written in the transaction that closes a match (so a record exists exactly when the result
/// or the refund does), read for the players of the match and for disputes, and swept after the retention time.
/// </summary>
public static class MatchHistoryStore
{
    /// <summary>Stored when a stopped server gave the stakes back: it kept no moves of the match.</summary>
    public const string Refunded = "refunded";

    /// <summary>
    /// Writes the record of a match being closed in <paramref name="tx"/>: its start from the match row, its end now,
    /// and what each player got back when it was called off. A match already recorded keeps its first record.
    /// </summary>
    public static void Write(DbConnection c, DbTransaction tx, MatchRecordDraft draft, string endedAt)
    {
        var row = Database.Query(c, "SELECT started_at, currency FROM matches WHERE id = $id", r => (r.GetString(0), r.GetString(1)), tx,
            ("$id", draft.MatchId));
        var (startedAt, currency) = row.Count > 0 ? row[0] : (endedAt, "INR");
        var record = draft.Record;
        record["startedAt"] = startedAt;
        record["endedAt"] = endedAt;
        record["currency"] = currency;
        if (draft.Status != "finished")
        {
            var refunds = Database.Query(c, "SELECT player, from_recharge_paise + from_win_paise FROM match_players WHERE match_id = $m",
                r => (r.GetString(0), r.GetInt64(1)), tx, ("$m", draft.MatchId)).ToDictionary(x => x.Item1, x => x.Item2);
            var byPlayerId = draft.Players.ToDictionary(p => p.PlayerId, p => p.RecordId);
            foreach (var player in record["players"]!.AsArray())
            {
                var id = (string)player!["playerId"]!;
                player["refund"] = Amounts.Rupees(byPlayerId.TryGetValue(id, out var recordId) ? refunds.GetValueOrDefault(recordId) : 0);
            }
        }
        var added = Database.Execute(c,
            """
            INSERT INTO match_records (match_id, kind, status, started_at, ended_at, record) VALUES ($m, $k, $s, $st, $e, $r)
            ON CONFLICT (match_id) DO NOTHING
            """, tx, ("$m", draft.MatchId), ("$k", draft.Kind), ("$s", draft.Status), ("$st", startedAt), ("$e", endedAt),
            ("$r", record.ToJsonString()));
        if (added == 0)
        {
            return;
        }
        foreach (var p in draft.Players)
        {
            Database.Execute(c,
                "INSERT INTO match_record_players (match_id, player, ended_at, place, money_paise) VALUES ($m, $p, $e, $pl, $mo)", tx,
                ("$m", draft.MatchId), ("$p", p.RecordId), ("$e", endedAt), ("$pl", p.Placing), ("$mo", p.MoneyPaise));
        }
    }

    /// <summary>
    /// The record of a match whose stakes a server start gave back (<paramref name="status"/> "refunded"), made from
    /// its rows alone: the players, the stake and the commitment; no seeds or moves, which only the stopped process held.
    /// </summary>
    public static void WriteFromRows(DbConnection c, DbTransaction tx, string matchId, string status, string endedAt)
    {
        var match = Database.Query(c, "SELECT kind, stake_paise, prize_paise, dice_commitment FROM matches WHERE id = $id",
            r => (Kind: r.GetString(0), Stake: r.GetInt64(1), Prize: r.GetInt64(2), Commitment: r.GetString(3)), tx, ("$id", matchId));
        if (match.Count == 0)
        {
            return;
        }
        var seats = Database.Query(c,
            """
            SELECT mp.player, p.player_id, p.name, p.profile_index FROM match_players mp JOIN players p ON p.id = mp.player
            WHERE mp.match_id = $m ORDER BY mp.seat
            """, r => (RecordId: r.GetString(0), PlayerId: r.GetString(1), Name: r.GetString(2), Profile: r.GetInt32(3)), tx, ("$m", matchId));
        var (kind, stake, prize, commitment) = match[0];
        var record = new JsonObject
        {
            ["matchId"] = matchId,
            ["kind"] = kind,
            ["tournamentId"] = null,
            ["status"] = status,
            ["stake"] = Amounts.Rupees(stake),
            ["prize"] = Amounts.Rupees(prize),
            ["commission"] = 0m,
            ["winnerId"] = null,
            ["players"] = new JsonArray(seats.Select(s => (JsonNode)new JsonObject
            {
                ["playerId"] = s.PlayerId,
                ["playerName"] = s.Name,
                ["profileImageIndex"] = s.Profile,
                ["bot"] = false,
                ["placing"] = null,
                ["out"] = null,
                ["money"] = 0m,
            }).ToArray()),
            ["diceCommitment"] = commitment,
            ["diceSeed"] = null,
            ["clientSeeds"] = new JsonArray(),
            ["throws"] = 0,
            ["moves"] = new JsonArray(),
        };
        Write(c, tx, new MatchRecordDraft(matchId, kind, status, record,
            seats.Select(s => new MatchRecordPlayer(s.RecordId, s.PlayerId, 0, 0)).ToList()), endedAt);
    }

    /// <summary>A page of the player's matches, newest first, and how many he has in all.</summary>
    public static (List<HistoryRow> Rows, long Total) History(DbConnection c, string recordId, string playerId, int offset, int limit)
    {
        var total = Convert.ToInt64(Database.Scalar(c, "SELECT COUNT(*) FROM match_record_players WHERE player = $p", null, ("$p", recordId)),
            System.Globalization.CultureInfo.InvariantCulture);
        var rows = Database.Query(c,
            """
            SELECT r.record, mp.place, mp.money_paise FROM match_record_players mp JOIN match_records r ON r.match_id = mp.match_id
            WHERE mp.player = $p ORDER BY mp.ended_at DESC, mp.match_id DESC LIMIT $l OFFSET $o
            """, r => Row(r.GetString(0), r.GetInt32(1), r.GetInt64(2), playerId), null, ("$p", recordId), ("$l", limit), ("$o", offset));
        return (rows, total);
    }

    private static HistoryRow Row(string text, int placing, long money, string playerId)
    {
        var record = JsonNode.Parse(text)!.AsObject();
        var opponents = record["players"]!.AsArray().Where(p => (string?)p!["playerId"] != playerId).Select(p => (JsonNode?)new JsonObject
        {
            ["playerId"] = (string?)p!["playerId"],
            ["playerName"] = (string?)p["playerName"],
            ["profileImageIndex"] = (int?)p["profileImageIndex"] ?? 0,
            ["bot"] = (bool?)p["bot"] ?? false,
        }).ToList();
        return new HistoryRow((string)record["matchId"]!, (string)record["kind"]!, (string?)record["tournamentId"], (string)record["status"]!,
            (string)record["startedAt"]!, (string)record["endedAt"]!, opponents, (decimal)record["stake"]!, (decimal)record["prize"]!,
            placing == 0 ? null : placing, Amounts.Rupees(money));
    }

    /// <summary>The whole record; with <paramref name="recordId"/>, only when that player played in the match.</summary>
    public static JsonObject? Record(DbConnection c, string matchId, string? recordId)
    {
        var texts = recordId is null
            ? Database.Query(c, "SELECT record FROM match_records WHERE match_id = $m", r => r.GetString(0), null, ("$m", matchId))
            : Database.Query(c,
                """
                SELECT r.record FROM match_records r JOIN match_record_players mp ON mp.match_id = r.match_id
                WHERE r.match_id = $m AND mp.player = $p
                """, r => r.GetString(0), null, ("$m", matchId), ("$p", recordId));
        return texts.Count == 0 ? null : JsonNode.Parse(texts[0])!.AsObject();
    }

    /// <summary>Matches per India day since <paramref name="since"/>, oldest day first (days without any are left out).</summary>
    public static List<DayCount> Stats(DbConnection c, DateTimeOffset since)
    {
        var ended = Database.Query(c, "SELECT ended_at, status FROM match_records WHERE ended_at >= $s",
            r => (At: DateTimeOffset.Parse(r.GetString(0), System.Globalization.CultureInfo.InvariantCulture), Status: r.GetString(1)), null,
            ("$s", Clock.Iso(since)));
        return ended.GroupBy(e => Clock.IndiaDay(e.At)).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => new DayCount(g.Key, g.Count(), g.Count(e => e.Status == "finished"), g.Count(e => e.Status != "finished")))
            .ToList();
    }

    /// <summary>Removes the records of matches that ended before <paramref name="cutoff"/>; returns how many. Played and won counts stay.</summary>
    public static int Sweep(DbConnection c, DbTransaction tx, DateTimeOffset cutoff)
    {
        var cut = Clock.Iso(cutoff);
        Database.Execute(c, "DELETE FROM match_record_players WHERE match_id IN (SELECT match_id FROM match_records WHERE ended_at < $c)", tx,
            ("$c", cut));
        return Database.Execute(c, "DELETE FROM match_records WHERE ended_at < $c", tx, ("$c", cut));
    }
}
