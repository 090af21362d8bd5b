using Velmora.Server.Configuration;
using Velmora.Server.Web;

namespace Velmora.Server.Coins;

/// <summary>
/// Keeps each edition's endpoints to that edition: in the coin edition no money endpoint does
/// anything (403), in the money edition the coin endpoints are not there (404). Runs after routing
/// and before the session check, so that the answer is the same for everyone.
/// </summary>
public sealed class EditionMiddleware(RequestDelegate next, ServerOptions options)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var only = context.GetEndpoint()?.Metadata.GetMetadata<EditionOnly>();
        if (only is null || only.Coins == options.Coins)
        {
            await next(context);
            return;
        }
        var status = options.Coins ? StatusCodes.Status403Forbidden : StatusCodes.Status404NotFound;
        await Replies.Error(status, EditionEndpointExtensions.NotAvailable).ExecuteAsync(context);
    }
}
