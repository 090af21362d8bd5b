using Velmora.Server.Configuration;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Coins;

/// <summary>The daily grant's answer: the balance in coins, the next grant's time (with its offset), coins per grant.</summary>
public sealed record DailyCoinsResponse(decimal Coins, string NextGrantAt, long Grant);

/// <summary>The daily coin grant of the coin edition: its state, and collecting it once per Indian day.</summary>
public static class CoinApi
{
    public static IEndpointRouteBuilder MapCoinApi(this IEndpointRouteBuilder app)
    {
        // CoinsOnly marks the whole group, so EditionMiddleware answers for it in the money
        // edition.
        var group = app.MapGroup("/api/coins").CoinsOnly();
        group.MapGet("/daily/{playerId}", Daily).RequireSession("playerId", PathId.PlayerId);
        group.MapPost("/daily/{playerId}", Collect).RequireSession("playerId", PathId.PlayerId);
        return app;
    }

    public static IResult Daily(HttpContext context, Database database, ServerOptions options)
    {
        var caller = SessionMiddleware.CallerOf(context);
        // A read request may therefore write once, paying the starting coins.
        CoinWallets.OpenIfMissing(database, options, caller.RecordId);
        return Results.Json(Answer(database.Read(c => CoinWallets.State(c, caller.RecordId, options.DailyCoinGrant, options.Clock))));
    }

    public static async Task<IResult> Collect(HttpContext context, Database database, ServerOptions options)
    {
        var caller = SessionMiddleware.CallerOf(context);
        var (paid, state) = await database.WriteAsync((c, tx) =>
        {
            // Must precede Collect, whose UPDATE would match no row without a balance and report
            // the grant as already collected.
            CoinWallets.Open(c, tx, caller.RecordId, options.StartingCoins, options.Clock);
            var paid = CoinWallets.Collect(c, tx, caller.RecordId, options.DailyCoinGrant, options.Clock);
            return (paid, CoinWallets.State(c, caller.RecordId, options.DailyCoinGrant, options.Clock, tx));
        });
        // A repeated request on the same Indian day gets 409 with the same body, so the client
        // still learns the next grant time.
        return Results.Json(Answer(state), statusCode: paid ? StatusCodes.Status200OK : StatusCodes.Status409Conflict);
    }

    private static DailyCoinsResponse Answer(DailyCoins state) =>
        new(Amounts.Rupees(state.BalanceHundredths), Clock.IsoWithOffset(state.NextGrantAt), state.Grant);
}
