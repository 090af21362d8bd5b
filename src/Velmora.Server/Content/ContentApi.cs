using Velmora.Server.Configuration;
using Velmora.Server.Storage;

namespace Velmora.Server.Content;

/// <summary>Public content: the version, the links and the notice (the tables with their players online are the game service's to tell).</summary>
public static class ContentApi
{
    public static IEndpointRouteBuilder MapContentApi(this IEndpointRouteBuilder app)
    {
        app.MapGet("/api/admin/game-version", (Database database, ServerOptions options) => options.Coins
            ? Results.Json(new CoinGameVersionResponse(database.Read(ContentStore.AnsweredVersion), CoinGameVersionResponse.CoinEdition))
            : Results.Json(new GameVersionResponse(database.Read(ContentStore.AnsweredVersion))));
        app.MapGet("/api/links/", (Database database) => Results.Json(database.Read(c => ContentStore.Links(c))));
        app.MapGet("/api/notice/", (Database database) => Results.Json(database.Read(ContentStore.Notice)));

        return app;
    }
}
