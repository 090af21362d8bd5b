using System.Text.Json.Serialization;

namespace Velmora.Client.Backend;

/// <summary>One operator link.</summary>
public sealed class LinkData
{
    public string _id = "";
    [JsonPropertyName("name")]
    public string Name = "";
    [JsonPropertyName("url")]
    public string Url = "";
    [JsonPropertyName("lastUpdated")]
    public string LastUpdated = "";
    public int __v;
}

/// <summary>The current notice.</summary>
public sealed class NoticeDataStructure
{
    public string _id = "";
    [JsonPropertyName("title")]
    public string Title = "";
    [JsonPropertyName("content")]
    public string Content = "";
    /// <summary>When the notice was last set (ISO 8601), if the backend says; read as text so that
    /// a value that is no date costs the date line only.</summary>
    [JsonPropertyName("lastUpdated")]
    public string? LastUpdated;
}

/// <summary>One tournament of the tournament list.</summary>
public sealed class TournamentDetail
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
    /// <summary>The player's points and rank in it, when the list was asked for with the session and he has entered it.</summary>
    [JsonPropertyName("yourPoints")]
    public int? YourPoints;
    [JsonPropertyName("yourRank")]
    public int? YourRank;
}
