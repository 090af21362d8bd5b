namespace Velmora.Client.Backend;

/// <summary>Answer of the table list.</summary>
public sealed class TablesResponse
{
    public TableData[] tables = [];
    /// <summary>The stake of every private room in rupees (0: friendly), when the backend says;
    /// without it each table's fee and prize stand for its private rooms.</summary>
    public decimal? privateRoomStake;
}

/// <summary>One table of the table list; absent keys read as 0.</summary>
public sealed class TableData
{
    public int tableId;
    public decimal entryFee;
    public float commission;
    public decimal prizePool;
    public float onlinePlayers;
}
