namespace Velmora.Server.Security;

/// <summary>Which id a route value holds that must belong to the session's player.</summary>
public enum PathId
{
    None,
    PlayerId,
    RecordId,
    /// <summary>Either the public player id or the record id.</summary>
    Either,
}

/// <summary>Endpoint metadata: the request needs a live session; <see cref="RouteKey"/> names a route value to match.</summary>
public sealed record SessionRequired(string? RouteKey = null, PathId Kind = PathId.None);

public static class SessionEndpointExtensions
{
    public static TBuilder RequireSession<TBuilder>(this TBuilder builder, string? routeKey = null, PathId kind = PathId.None)
        where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new SessionRequired(routeKey, kind));
}
