using System.Text.Json.Serialization;

namespace Velmora.Client.Backend;

/// <summary>Answer of the table list.</summary>
public sealed class TablesResponse
{
    [JsonPropertyName("tables")]
    public TableData[] Tables = [];
    /// <summary>The stake of every private room in rupees (0: friendly), when the backend says;
    /// without it each table's fee and prize stand for its private rooms.</summary>
    [JsonPropertyName("privateRoomStake")]
    public decimal? PrivateRoomStake;
}

/// <summary>One table of the table list; absent keys read as 0.</summary>
public sealed class TableData
{
    [JsonPropertyName("tableId")]
    public int TableId;
    [JsonPropertyName("entryFee")]
    public decimal EntryFee;
    [JsonPropertyName("commission")]
    public float Commission;
    [JsonPropertyName("prizePool")]
    public decimal PrizePool;
    [JsonPropertyName("onlinePlayers")]
    public float OnlinePlayers;
}
