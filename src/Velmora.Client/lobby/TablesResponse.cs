namespace Velmora.Client.Lobby;

/// <summary>The backend's table list.</summary>
public sealed class TablesResponse
{
    public List<TableData> tables = new();
}

/// <summary>One table; every key is optional and reads as 0 when absent.</summary>
public sealed class TableData
{
    public int tableId;
    public float entryFee;
    public float commission;
    public float prizePool;
    public float onlinePlayers;
}
