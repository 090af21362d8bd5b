using System.Text.Json.Serialization;

namespace Velmora.Client.Backend;

/// <summary>One band of a tournament's prize table: ranks From to To each win Amount (rupees or coins).</summary>
public sealed class PrizeRow
{
    [JsonPropertyName("from")]
    public int From;
    [JsonPropertyName("to")]
    public int To;
    [JsonPropertyName("percent")]
    public decimal Percent;
    [JsonPropertyName("amount")]
    public decimal Amount;
}

/// <summary>A tournament's detail: the list's keys, its rules and prize table, and the player's own standing.</summary>
public sealed class TournamentView
{
    public string _id = "";
    [JsonPropertyName("name")]
    public string Name = "";
    [JsonPropertyName("startDate")]
    public DateTime StartDate;
    [JsonPropertyName("endDate")]
    public DateTime EndDate;
    [JsonPropertyName("entryFee")]
    public int EntryFee;
    [JsonPropertyName("prizePool")]
    public int PrizePool;
    [JsonPropertyName("playersJoined")]
    public int PlayersJoined;
    [JsonPropertyName("maxPlayers")]
    public int MaxPlayers;
    [JsonPropertyName("status")]
    public string Status = "";
    [JsonPropertyName("prizeTable")]
    public List<PrizeRow> PrizeTable = [];
    [JsonPropertyName("tableSize")]
    public int TableSize = 2;
    [JsonPropertyName("matchCap")]
    public int MatchCap;
    [JsonPropertyName("minPlayers")]
    public int MinPlayers;
    [JsonPropertyName("guaranteed")]
    public bool Guaranteed;
    [JsonPropertyName("cancelled")]
    public bool Cancelled;
    [JsonPropertyName("pointsTable")]
    public List<int> PointsTable = [];
    [JsonPropertyName("currentPrizePool")]
    public decimal CurrentPrizePool;
    [JsonPropertyName("points")]
    public int Points;
    [JsonPropertyName("matchesPlayed")]
    public int MatchesPlayed;
    /// <summary>Null when the player has not entered.</summary>
    [JsonPropertyName("rank")]
    public int? Rank;
    /// <summary>What he won, once the tournament is completed.</summary>
    [JsonPropertyName("prize")]
    public decimal? Prize;
}

/// <summary>One leaderboard row; <see cref="Prize"/> once the tournament is completed.</summary>
public sealed class LeaderboardRow
{
    [JsonPropertyName("rank")]
    public int Rank;
    [JsonPropertyName("playerId")]
    public string PlayerId = "";
    [JsonPropertyName("playerName")]
    public string PlayerName = "";
    [JsonPropertyName("profileImageIndex")]
    public int ProfileImageIndex;
    [JsonPropertyName("points")]
    public int Points;
    [JsonPropertyName("matchesPlayed")]
    public int MatchesPlayed;
    [JsonPropertyName("prize")]
    public decimal? Prize;
}
