/*
 * Creates recharge orders for three gateways and serves the page on which an order is paid or
 * cancelled. The create routes share one Create method and differ in the gateway name and in the
 * delegate that shapes the reply. Create stores the order and answers with a link to the page,
 * whose buttons lead to Settle. Settle runs the change in a write transaction and turns its
 * outcome into a result page.
 */
using Velmora.Server.Coins;
using Velmora.Server.Configuration;
using Velmora.Server.Security;
using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.Cashier;

/// <summary>The three gateway recharges, each answered in its gateway's shape, and the sandbox payment page.</summary>
public static class PaymentApi
{
    /// <summary>
    /// Shared by the routes, the link built in Create and the forms in SandboxPage, so these stay
    /// in step when it changes.
    /// </summary>
    public const string PagePath = "/pay";

    public static IEndpointRouteBuilder MapPaymentApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/api/payment");
        group.MapPost("/payupi/create", (RechargeRequest body, HttpContext context, Database database, Payments payments, ServerOptions options) =>
            Create(body, "payupi", context, database, payments, options, (orderId, url) => new PayUpiResponse("true", url, orderId)));
        // The client order number is "VLM" plus the first 12 characters of the order id in
        // capitals: an id starting ab12cd34ef56 gives VLMAB12CD34EF56. Order ids have 32
        // characters, so the cut fits.
        group.MapPost("/zoxpay/create", (RechargeRequest body, HttpContext context, Database database, Payments payments, ServerOptions options) =>
            Create(body, "zoxpay", context, database, payments, options,
                (orderId, url) => new ZoxPayResponse("true", "Order created", 200, url, orderId, "VLM" + orderId[..12].ToUpperInvariant())));
        // This reply carries only the link, so the order id is ignored.
        group.MapPost("/lgpay/create", (RechargeRequest body, HttpContext context, Database database, Payments payments, ServerOptions options) =>
            Create(body, "lgpay", context, database, payments, options, (_, url) => new LgPayResponse(1, "success", new LgPayData("INRUPI", url))));
        // Set on the group, so both conditions cover the three routes above and any route added to
        // it.
        group.RequireSession().MoneyOnly();

        var page = app.MapGroup(PagePath).MoneyOnly();
        page.MapGet("/{orderId}", ShowPage);
        page.MapPost("/{orderId}/pay", (string orderId, Database database, Payments payments) =>
            Settle(orderId, database, (c, tx) => payments.Pay(c, tx, orderId)));
        page.MapPost("/{orderId}/cancel", (string orderId, Database database, Payments payments) =>
            Settle(orderId, database, (c, tx) => payments.Cancel(c, tx, orderId)));
        return app;
    }

    public static async Task<IResult> Create<T>(RechargeRequest body, string gateway, HttpContext context, Database database,
        Payments payments, ServerOptions options, Func<string, string, T> answer)
    {
        var caller = SessionMiddleware.CallerOf(context);
        // The player id is required and must be the session's own. The mobile number is optional:
        // null or empty is skipped, but a number that is sent must match.
        if (body.PlayerId != caller.PlayerId || (body.MobileNumber is { Length: > 0 } mobile && mobile != caller.Mobile))
        {
            return Replies.Unauthorized();
        }
        // Both limits are inclusive.
        if (body.Amount < options.MinRecharge || body.Amount > options.MaxRecharge)
        {
            return Replies.BadRequest($"The amount must be a whole number of rupees from {options.MinRecharge} to {options.MaxRecharge}.");
        }
        // The order is booked on the session's record id, not on anything taken from the body.
        var orderId = await database.WriteAsync((c, tx) => payments.Create(c, tx, caller.RecordId, gateway, body.Amount));
        // Built from the current request, so the link uses the scheme and host by which the app
        // reached the server.
        var url = $"{context.Request.Scheme}://{context.Request.Host}{PagePath}/{orderId}";
        return Results.Json(answer(orderId, url));
    }

    /// <summary>
    /// Only reads, so opening or reloading the page does not settle the order.
    /// </summary>
    public static IResult ShowPage(string orderId, Database database)
    {
        var order = database.Read(c => Payments.Find(c, orderId));
        return order is null
            ? SandboxPage.Result(StatusCodes.Status404NotFound, "Payment not found", "This payment link is not valid.")
            : SandboxPage.Order(order);
    }

    private static async Task<IResult> Settle(string orderId, Database database,
        Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, PaymentOutcome> settle)
    {
        var outcome = await database.WriteAsync(settle);
        // Read after the write, for the amount in the success text. The row exists whenever the
        // outcome is Paid, because Payments returns that only for an order it has found.
        var order = database.Read(c => Payments.Find(c, orderId));
        // Pay and cancel share these answers: cancelling a paid order shows "Already paid" with
        // 200, while either action on a cancelled order gives 409.
        return outcome switch
        {
            PaymentOutcome.Paid => SandboxPage.Result(StatusCodes.Status200OK, "Payment successful",
                $"₹{order!.Amount} has been added to your wallet. You can return to the app."),
            PaymentOutcome.AlreadyPaid => SandboxPage.Result(StatusCodes.Status200OK, "Already paid",
                "This payment was already completed; nothing more was charged."),
            PaymentOutcome.Cancelled => SandboxPage.Result(StatusCodes.Status200OK, "Payment cancelled",
                "No money was taken. You can return to the app."),
            PaymentOutcome.AlreadyCancelled => SandboxPage.Result(StatusCodes.Status409Conflict, "Payment cancelled",
                "This payment was cancelled and can no longer be paid."),
            _ => SandboxPage.Result(StatusCodes.Status404NotFound, "Payment not found", "This payment link is not valid."),
        };
    }
}
