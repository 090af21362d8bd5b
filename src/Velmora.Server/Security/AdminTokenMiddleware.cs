using Velmora.Server.Configuration;
using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.Security;

/// <summary>Endpoint metadata: the request needs the administration token.</summary>
public sealed record AdminRequired;

/// <summary>
/// Runs after routing and before the endpoint, so before its body is read: an endpoint marked
/// with <see cref="AdminRequired"/> answers 401 without the configured x-admin-token, whatever
/// the body holds (a malformed body must not earn an answer that describes the parameters).
/// </summary>
public sealed class AdminTokenMiddleware(RequestDelegate next, ServerOptions options)
{
    public const string TokenHeader = "x-admin-token";

    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<AdminRequired>() is null || HasToken(context, options.AdminToken))
        {
            await next(context);
            return;
        }
        await Replies.Unauthorized().ExecuteAsync(context);
    }

    public static bool HasToken(HttpContext context, string? adminToken)
    {
        var given = context.Request.Headers[TokenHeader].ToString();
        // Digests of equal length are compared in constant time, whatever the lengths given.
        return adminToken is { Length: > 0 } && given.Length > 0 && Ids.SameDigest(Ids.Sha256(given), Ids.Sha256(adminToken));
    }
}
