using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.Security;

/// <summary>
/// Runs after routing and before the endpoint (so before body binding): an endpoint marked with
/// <see cref="SessionRequired"/> is only reached with the x-player-id and x-session-token of a live
/// session, and a player id in its path must be that session's. Everything else answers 401.
/// </summary>
public sealed class SessionMiddleware(RequestDelegate next, Database database, ISessionCheck sessions)
{
    public const string PlayerHeader = "x-player-id";
    public const string TokenHeader = "x-session-token";

    private const string CallerKey = "velmora.caller";

    public async Task InvokeAsync(HttpContext context)
    {
        var required = context.GetEndpoint()?.Metadata.GetMetadata<SessionRequired>();
        if (required is null)
        {
            await next(context);
            return;
        }
        var playerId = context.Request.Headers[PlayerHeader].ToString();
        var token = context.Request.Headers[TokenHeader].ToString();
        var caller = database.Read(connection => sessions.CheckByPlayerId(connection, playerId, token));
        if (caller is null || !PathMatches(context, required, caller))
        {
            await Replies.Unauthorized().ExecuteAsync(context);
            return;
        }
        context.Items[CallerKey] = caller;
        await next(context);
    }

    public static Caller CallerOf(HttpContext context) =>
        context.Items[CallerKey] as Caller ?? throw new InvalidOperationException("Endpoint is not marked as needing a session.");

    private static bool PathMatches(HttpContext context, SessionRequired required, Caller caller)
    {
        if (required.RouteKey is null)
        {
            return true;
        }
        var value = context.Request.RouteValues[required.RouteKey]?.ToString();
        return required.Kind switch
        {
            PathId.PlayerId => value == caller.PlayerId,
            PathId.RecordId => value == caller.RecordId,
            PathId.Either => value == caller.PlayerId || value == caller.RecordId,
            _ => true,
        };
    }
}
