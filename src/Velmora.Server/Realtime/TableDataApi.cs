using Velmora.Server.Content;
using Velmora.Server.Storage;

namespace Velmora.Server.Realtime;

/// <summary>The tables of the content, each with the players online at its fee as the game service counts them.</summary>
public static class TableDataApi
{
    public static IEndpointRouteBuilder MapTableData(this IEndpointRouteBuilder app)
    {
        app.MapGet("/api/admin/tableData", async (Database database, MatchHub hub) =>
        {
            var tables = new List<TableData>();
            foreach (var t in database.Read(c => ContentStore.Tables(c)))
            {
                tables.Add(t with { OnlinePlayers = await hub.OnlineAt(Amounts.Paise((decimal)t.EntryFee)) });
            }
            return Results.Json(new TablesResponse(tables, hub.Options.PrivateRoomStake));
        });
        return app;
    }
}
