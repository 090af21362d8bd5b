using Velmora.Server.Content;

namespace Velmora.Server.Admin;

/// <summary>One table as the operator sends it; a missing field is refused rather than read as zero.</summary>
public sealed record TableInput(int? TableId, double? EntryFee, double? Commission, double? PrizePool, double? OnlinePlayers)
{
    public static IReadOnlyList<TableData> ToTables(IReadOnlyList<TableInput?> tables) =>
        tables.Select((t, i) => t is null
            ? throw new AdminException($"Table {i + 1} is empty.")
            : new TableData(
                AdminApi.Required(t.TableId, "tableId"), AdminApi.Required(t.EntryFee, "entryFee"),
                AdminApi.Required(t.Commission, "commission"), AdminApi.Required(t.PrizePool, "prizePool"),
                AdminApi.Required(t.OnlinePlayers, "onlinePlayers"))).ToList();
}
