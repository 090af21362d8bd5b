/*
 * Renders the payment pages as complete HTML documents. Order shows one order, with buttons only
 * while it can still be settled, and Result shows a title and a message. Both end in Html, which
 * inserts its texts unchanged, so the encoding has to happen before that call.
 */
using System.Net;

namespace Velmora.Server.Cashier;

/// <summary>The sandbox gateway's pages: the order with Pay and Cancel buttons, and the result.</summary>
public static class SandboxPage
{
    /// <summary>
    /// Kept outside the page template because the braces of the CSS would be read there as
    /// interpolation.
    /// </summary>
    private const string Style =
        "body{font-family:sans-serif;background:#1b1036;color:#fff;text-align:center;padding:40px}" +
        ".card{background:#2d1b5a;border-radius:12px;padding:24px;max-width:360px;margin:auto}" +
        "button{font-size:18px;padding:10px 28px;margin:8px;border:0;border-radius:8px;cursor:pointer}" +
        ".pay{background:#2ecc71;color:#fff}.cancel{background:#e74c3c;color:#fff}.amount{font-size:36px;margin:12px}";

    public static IResult Order(PaymentOrder order)
    {
        var id = WebUtility.HtmlEncode(order.OrderId);
        // Only an order still in "created" gets the forms; a settled one shows its status instead.
        var body = order.Status == Payments.Created
            ? $"""
              <div class="amount">₹{order.Amount}</div>
              <p>Order {id}</p>
              <form method="post" action="{PaymentApi.PagePath}/{id}/pay"><button class="pay" type="submit">Pay</button></form>
              <form method="post" action="{PaymentApi.PagePath}/{id}/cancel"><button class="cancel" type="submit">Cancel</button></form>
              """
            : $"""
              <div class="amount">₹{order.Amount}</div>
              <p>Order {id} is {WebUtility.HtmlEncode(order.Status)}.</p>
              """;
        return Html(StatusCodes.Status200OK, $"Velmora sandbox payment ({WebUtility.HtmlEncode(order.Gateway)})", body);
    }

    /// <summary>
    /// Encodes both texts, so callers pass plain text; markup in them would appear literally.
    /// </summary>
    public static IResult Result(int status, string title, string message) =>
        Html(status, WebUtility.HtmlEncode(title), $"<p>{WebUtility.HtmlEncode(message)}</p>");

    /// <summary>
    /// Title and body must arrive encoded, as they go straight into the document.
    /// </summary>
    private static IResult Html(int status, string title, string body) => Results.Content(
        $"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width,initial-scale=1">
        <title>{title}</title><style>{Style}</style></head>
        <body><div class="card"><h2>{title}</h2>
        {body}
        </div></body></html>
        """, "text/html; charset=utf-8", System.Text.Encoding.UTF8, status);
}
