/*
 * Holds the shapes into which RestClient reads the backend's answers about finished matches.
 * MatchHistory reads a HistoryPage, whose rows carry the match id that MatchRecord takes to ask
 * for a whole record, which arrives as a MatchRecordReply around MatchRecordData. Both views
 * describe players with RecordPlayer. The types are plain data: the attribute gives the JSON key,
 * so a field can be renamed freely but its key cannot. Text and list fields start out empty
 * instead of null, so a key the answer leaves out still gives a usable value.
 */
using System.Text.Json.Serialization;

namespace Velmora.Client.Backend;

/// <summary>A finished match as <c>GET /api/matches/{matchId}</c> sends it (the live events' names).</summary>
public sealed class MatchRecordData
{
    /// <summary>
    /// MatchRecord tests this for length: if it is still empty after reading, the answer is
    /// reported as unreadable instead of being passed on.
    /// </summary>
    [JsonPropertyName("matchId")] public string MatchId = "";
    [JsonPropertyName("kind")] public string Kind = "";
    [JsonPropertyName("tournamentId")] public string TournamentId = "";
    [JsonPropertyName("status")] public string Status = "";
    [JsonPropertyName("currency")] public string Currency = "";
    [JsonPropertyName("stake")] public decimal Stake;
    [JsonPropertyName("prize")] public decimal Prize;
    [JsonPropertyName("commission")] public decimal Commission;
    /// <summary>
    /// Both times stay as the text that was sent; nothing here parses or checks them.
    /// </summary>
    [JsonPropertyName("startedAt")] public string StartedAt = "";
    [JsonPropertyName("endedAt")] public string EndedAt = "";
    [JsonPropertyName("winnerId")] public string WinnerId = "";
    [JsonPropertyName("firstPlayerId")] public string FirstPlayerId = "";
    [JsonPropertyName("players")] public List<RecordPlayer> Players = [];
    [JsonPropertyName("diceCommitment")] public string DiceCommitment = "";
    [JsonPropertyName("diceSeed")] public string DiceSeed = "";
    [JsonPropertyName("clientSeeds")] public List<string> ClientSeeds = [];
    [JsonPropertyName("throws")] public int Throws;
    [JsonPropertyName("moves")] public List<RecordMove> Moves = [];
    [JsonPropertyName("finalBoard")] public List<RecordBoard> FinalBoard = [];

    /// <summary>
    /// Scans from the front and returns the position in Players, not the Seat value; the match is
    /// exact and case-sensitive. With players "a" and "b", "b" gives 1 and "B" gives -1, so test
    /// for -1 before indexing.
    /// </summary>
    public int IndexOf(string playerId)
    {
        for (int i = 0; i < Players.Count; i++) if (Players[i].PlayerId == playerId) return i;
        return -1;
    }
}

/// <summary>A seat of a record, in allPlayersId order; <see cref="Placing"/> 0 when the match was called off.</summary>
public sealed class RecordPlayer
{
    [JsonPropertyName("playerId")] public string PlayerId = "";
    [JsonPropertyName("playerName")] public string PlayerName = "";
    [JsonPropertyName("profileImageIndex")] public int ProfileImageIndex;
    [JsonPropertyName("bot")] public bool Bot;
    [JsonPropertyName("seat")] public int Seat;
    [JsonPropertyName("placing")] public int Placing;
    [JsonPropertyName("out")] public string Out = "";
    [JsonPropertyName("money")] public decimal Money;
    [JsonPropertyName("refund")] public decimal Refund;
}

/// <summary>One entry of a record's moves: a "throw", a "move", a "turn" change or a player "out".</summary>
public sealed class RecordMove
{
    public const string Throw = "throw", Move = "move", Turn = "turn", Out = "out";

    /// <summary>
    /// Holds one of the four constants above. All kinds share this one class, so a number the entry
    /// did not send reads as 0, just like a 0 that was sent; check the type first.
    /// </summary>
    [JsonPropertyName("type")] public string Type = "";
    [JsonPropertyName("playerId")] public string PlayerId = "";
    [JsonPropertyName("dieIndex")] public int DieIndex;
    [JsonPropertyName("diceValue")] public int DiceValue;
    [JsonPropertyName("pawnNo")] public int PawnNo;
    [JsonPropertyName("from")] public int From;
    [JsonPropertyName("to")] public int To;
    /// <summary>
    /// Starts as a blank pawn, not null: without this key, its player id is empty and its number 0.
    /// </summary>
    [JsonPropertyName("captured")] public RecordPawn Captured = new();
    [JsonPropertyName("passedBy")] public string PassedBy = "";
    [JsonPropertyName("passedTo")] public string PassedTo = "";
    [JsonPropertyName("reason")] public string Reason = "";
}

public sealed class RecordPawn
{
    [JsonPropertyName("playerId")] public string PlayerId = "";
    [JsonPropertyName("pawnNo")] public int PawnNo;
}

/// <summary>
/// Names its player by id, so IndexOf can find the seat without relying on list order.
/// </summary>
public sealed class RecordBoard
{
    [JsonPropertyName("playerId")] public string PlayerId = "";
    [JsonPropertyName("pawns")] public List<int> Pawns = [];
}

/// <summary>The answer of <c>GET /api/matches/{matchId}</c>.</summary>
public sealed class MatchRecordReply
{
    [JsonPropertyName("success")] public bool Success;
    /// <summary>
    /// Starts as a blank record, so a reply without a match has an empty MatchId, which MatchRecord
    /// turns into a failure.
    /// </summary>
    [JsonPropertyName("match")] public MatchRecordData Match = new();
}

/// <summary>One line of the history list: the match seen from the player's seat.</summary>
public sealed class HistoryRowData
{
    [JsonPropertyName("matchId")] public string MatchId = "";
    [JsonPropertyName("kind")] public string Kind = "";
    [JsonPropertyName("status")] public string Status = "";
    [JsonPropertyName("startedAt")] public string StartedAt = "";
    [JsonPropertyName("endedAt")] public string EndedAt = "";
    [JsonPropertyName("opponents")] public List<RecordPlayer> Opponents = [];
    [JsonPropertyName("stake")] public decimal Stake;
    [JsonPropertyName("prize")] public decimal Prize;
    [JsonPropertyName("placing")] public int Placing;
    [JsonPropertyName("money")] public decimal Money;
}

/// <summary>The answer of <c>GET /api/matches/history/{playerId}</c>.</summary>
public sealed class HistoryPage
{
    [JsonPropertyName("success")] public bool Success;
    [JsonPropertyName("matches")] public List<HistoryRowData> Matches = [];
    /// <summary>
    /// Shares its name, like the limit, with a query value of MatchHistory: offset 20 and limit 10
    /// are requested as "?offset=20&amp;limit=10".
    /// </summary>
    [JsonPropertyName("offset")] public int Offset;
    [JsonPropertyName("limit")] public int Limit;
    [JsonPropertyName("total")] public long Total;
}
