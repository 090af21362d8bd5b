using Velmora.Server.Coins;
using Velmora.Server.Configuration;
using Velmora.Server.Security;
using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.Cashier;

/// <summary>Withdrawal request and the player's withdrawal history.</summary>
public static class WithdrawalApi
{
    public static IEndpointRouteBuilder MapWithdrawalApi(this IEndpointRouteBuilder app)
    {
        app.MapPost("/api/withdrawals/createWithdrawalRequest", CreateRequest).RequireSession().MoneyOnly();
        app.MapGet("/api/player/withdrawal-requests/{playerId}", History).RequireSession("playerId", PathId.PlayerId).MoneyOnly();
        return app;
    }

    public static async Task<IResult> CreateRequest(WithdrawalCreateRequest body, HttpContext context, Database database,
        Withdrawals withdrawals, ServerOptions options)
    {
        var caller = SessionMiddleware.CallerOf(context);
        if (body.MobileNumber is { Length: > 0 } mobile && mobile != caller.Mobile)
        {
            return Replies.Unauthorized();
        }
        if (body.AmountRequested < options.MinWithdrawal)
        {
            return Replies.BadRequest($"Minimum withdrawal amount is {options.MinWithdrawal}");
        }
        if (body.AmountRequested > options.MaxWithdrawal)
        {
            return Replies.BadRequest($"Maximum withdrawal amount is {options.MaxWithdrawal}");
        }
        var (id, refusal) = await database.WriteAsync((c, tx) =>
            (withdrawals.Request(c, tx, caller.RecordId, body.AmountRequested, out var why), why));
        return id is null
            ? Replies.BadRequest(refusal ?? "Insufficient balance")
            : Results.Json(new WithdrawalCreated(true, "Withdrawal request submitted.", id, Withdrawals.Pending));
    }

    public static IResult History(HttpContext context, Database database)
    {
        var caller = SessionMiddleware.CallerOf(context);
        var items = database.Read(c => Withdrawals.List(c, playerRecordId: caller.RecordId));
        return Results.Json(items.Select(w => new WithdrawalHistoryItem(
            w.CreatedAt, w.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Status, w.Reason)).ToList());
    }
}
