using System.Text.Json.Serialization;

namespace Velmora.Server.Content;

public sealed record GameVersionResponse(string GameVersion);

/// <summary>The version answer of the coin edition; a client that does not know the edition key ignores it.</summary>
public sealed record CoinGameVersionResponse(string GameVersion, string Edition)
{
    public const string CoinEdition = "coins";
}

/// <summary>One table; the fees may carry fractions.</summary>
public sealed record TableData(int TableId, double EntryFee, double Commission, double PrizePool, double OnlinePlayers);

/// <summary>The tables, and the stake of a private room in rupees (one for every room; 0: friendly
/// matches that move no money), so that the client shows what a private room really plays for.</summary>
public sealed record TablesResponse(IReadOnlyList<TableData> Tables, decimal PrivateRoomStake);

public sealed record LinkData(
    [property: JsonPropertyName("_id")] string Id,
    string Name,
    string Url,
    string LastUpdated,
    [property: JsonPropertyName("__v")] int V);

/// <summary>The notice; <see cref="LastUpdated"/> (ISO 8601, UTC) is left out for a notice stored without one.</summary>
public sealed record NoticeData(
    [property: JsonPropertyName("_id")] string Id,
    string Title,
    string Content,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? LastUpdated = null);

public sealed record TournamentDetail(
    [property: JsonPropertyName("_id")] string Id,
    string Name,
    string StartDate,
    string EndDate,
    int EntryFee,
    int PrizePool,
    int PlayersJoined,
    int MaxPlayers,
    string Status);

public sealed record JoinTournamentRequest(string? PlayerId, string? TournamentId);

public sealed record JoinTournamentResponse(bool Success, string Message, string TournamentId);
