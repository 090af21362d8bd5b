/*
 * Answers HTTP reads of finished matches, for players with a session and for the admin group. The
 * two Map methods bind the routes to the handlers. History and Stats first pass their query text
 * through Number and answer a bad request before any database work. The handlers then query
 * MatchHistoryStore inside database.Read, and the record id they pass decides whose matches can be
 * seen. No state is kept between requests.
 */
using System.Globalization;
using Velmora.Server.Security;
using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.History;

/// <summary>
/// Offset and Limit are the values applied, defaults included; Total counts all the player's
/// matches, so a page past the end has no rows but still the full Total.
/// </summary>
public sealed record HistoryResponse(bool Success, IReadOnlyList<HistoryRow> Matches, int Offset, int Limit, long Total);

/// <summary>
/// PerDay can hold fewer entries than Days, because days without a match are left out.
/// </summary>
public sealed record MatchStatsResponse(bool Success, int Days, IReadOnlyList<DayCount> PerDay);

/// <summary>
/// Finished matches for the players who played them: the history list of one's own matches, and a match's whole
/// record. A match the caller did not play answers exactly as one that does not exist, so ids cannot be probed.
/// </summary>
public static class MatchHistoryApi
{
    public const int DefaultLimit = 20;
    public const int MaxLimit = 50;
    public const int MaxStatsDays = 366;
    private const string NoSuchMatch = "No such match.";

    public static IEndpointRouteBuilder MapMatchHistoryApi(this IEndpointRouteBuilder app)
    {
        app.MapGet("/api/matches/history/{playerId}", History).RequireSession("playerId", PathId.PlayerId);
        app.MapGet("/api/matches/{matchId}", Match).RequireSession();
        return app;
    }

    /// <summary>The dispute and statistics reads, in the admin group (its token already checked).</summary>
    public static RouteGroupBuilder MapMatchHistoryAdmin(this RouteGroupBuilder admin)
    {
        // The literal segment wins over {matchId} in routing, so "stats" is never looked up as a
        // match id.
        admin.MapGet("/matches/stats", Stats);
        admin.MapGet("/matches/{matchId}", AnyMatch);
        return admin;
    }

    public static IResult History(HttpContext context, Database database, string? offset, string? limit)
    {
        if (!Number(offset, 0, 0, int.MaxValue, out var from) || !Number(limit, DefaultLimit, 1, MaxLimit, out var count))
        {
            return Replies.BadRequest($"offset must be a whole number from 0, and limit one from 1 to {MaxLimit}.");
        }
        // The query takes both ids from the session's caller; the route's playerId is not read
        // here.
        var caller = SessionMiddleware.CallerOf(context);
        var (rows, total) = database.Read(c => MatchHistoryStore.History(c, caller.RecordId, caller.PlayerId, from, count));
        return Results.Json(new HistoryResponse(true, rows, from, count, total));
    }

    public static IResult Match(HttpContext context, Database database, string matchId)
    {
        var caller = SessionMiddleware.CallerOf(context);
        var record = database.Read(c => MatchHistoryStore.Record(c, matchId, caller.RecordId));
        return record is null ? Replies.NotFound(NoSuchMatch) : Results.Json(new { success = true, match = record });
    }

    public static IResult AnyMatch(Database database, string matchId)
    {
        // A null recordId drops the store's player condition, so this must stay on admin routes
        // only.
        var record = database.Read(c => MatchHistoryStore.Record(c, matchId, recordId: null));
        return record is null ? Replies.NotFound(NoSuchMatch) : Results.Json(new { success = true, match = record });
    }

    public static IResult Stats(Database database, TimeProvider clock, string? days)
    {
        if (!Number(days, 30, 1, MaxStatsDays, out var span))
        {
            return Replies.BadRequest($"days must be a whole number from 1 to {MaxStatsDays}.");
        }
        // Whole India days: today and the span-1 days before it.
        var since = Clock.IndiaMidnight(clock.GetUtcNow()).AddDays(1 - span);
        return Results.Json(new MatchStatsResponse(true, span, database.Read(c => MatchHistoryStore.Stats(c, since))));
    }

    /// <summary>
    /// A missing value gives the fallback, but an empty one fails. NumberStyles.None takes digits
    /// only, so "-1", "+5" and " 5" fail, as does overflow. Out-of-range values are refused, not
    /// clamped: limit=51 fails.
    /// </summary>
    private static bool Number(string? text, int fallback, int min, int max, out int value)
    {
        value = fallback;
        if (text is null)
        {
            return true;
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }
}
