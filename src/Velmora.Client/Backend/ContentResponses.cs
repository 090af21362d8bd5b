namespace Velmora.Client.Backend;

/// <summary>One operator link.</summary>
public sealed class LinkData
{
    public string _id = "";
    public string name = "";
    public string url = "";
    public string lastUpdated = "";
    public int __v;
}

/// <summary>The current notice.</summary>
public sealed class NoticeDataStructure
{
    public string _id = "";
    public string title = "";
    public string content = "";
    /// <summary>When the notice was last set (ISO 8601), if the backend says; read as text so that
    /// a value that is no date costs the date line only.</summary>
    public string? lastUpdated;
}

/// <summary>One tournament of the tournament list.</summary>
public sealed class TournamentDetail
{
    public string _id = "";
    public string name = "";
    public DateTime startDate;
    public DateTime endDate;
    public int entryFee;
    public int prizePool;
    public int playersJoined;
    public int maxPlayers;
    public string status = "";
}
