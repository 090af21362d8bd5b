/*
 * Serves the tournament reads and routes the join to its own handler. Each read handler does all
 * its database work inside a single database.Read callback and keeps no state between requests.
 * Ranks are not read from storage: every request loads the standings and ranks them again, then
 * picks out the caller's row or a page. The list decides for itself whether there is a caller,
 * while the other routes require a session.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Configuration;
using Velmora.Server.Content;
using Velmora.Server.Security;
using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.Tournaments;

/// <summary>The tournament list (with the caller's standing when he says who he is), a tournament's detail, its leaderboard and the join.</summary>
public static class TournamentApi
{
    public const int LeaderboardLimit = 50;
    public const int LeaderboardMaxLimit = 200;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static IEndpointRouteBuilder MapTournamentApi(this IEndpointRouteBuilder app)
    {
        var tournaments = app.MapGroup("/api/tournaments");
        tournaments.MapGet("", List);
        tournaments.MapGet("/{id}", Detail).RequireSession();
        tournaments.MapGet("/{id}/leaderboard", Leaderboard).RequireSession();
        tournaments.MapPost("/join", TournamentJoin.Join).RequireSession();
        return app;
    }

    /// <summary>
    /// The list as before; a request with a live session also gets yourPoints and yourRank (null where he has not entered).
    /// Headers that name no live session get the plain list, as a request without them does.
    /// </summary>
    public static IResult List(HttpContext context, Database database, Sessions sessions) => Results.Json(database.Read(c =>
    {
        var list = ContentStore.Tournaments(c);
        // The token header alone decides whether a session is looked up; a missing player header
        // is then passed on as empty text.
        var caller = context.Request.Headers.ContainsKey(SessionMiddleware.TokenHeader)
            ? sessions.CheckByPlayerId(c, context.Request.Headers[SessionMiddleware.PlayerHeader].ToString(), context.Request.Headers[SessionMiddleware.TokenHeader].ToString())
            : null;
        var array = new JsonArray();
        foreach (var t in list)
        {
            // Turned into a JSON object first, so that the caller's two fields can be added beside
            // the tournament's own.
            var item = JsonSerializer.SerializeToNode(t, Json)!.AsObject();
            if (caller is not null)
            {
                // A rank depends on all entrants, so the whole field is ranked before the caller's
                // row is taken. Without an entry he gets 0 points and a null rank; without a
                // session both fields are absent.
                var own = TournamentRanking.Rank(TournamentStore.Standings(c, t.Id)).FirstOrDefault(s => s.RecordId == caller.RecordId);
                item["yourPoints"] = own?.Points ?? 0;
                item["yourRank"] = own?.Rank;
            }
            array.Add(item);
        }
        return array;
    }));

    public static IResult Detail(string id, HttpContext context, Database database, ServerOptions options)
    {
        var caller = SessionMiddleware.CallerOf(context);
        return database.Read<IResult>(c =>
        {
            if (TournamentStore.Row(c, id) is not { } t)
            {
                return Replies.NotFound("No such tournament.");
            }
            var ranked = TournamentRanking.Rank(TournamentStore.Standings(c, id));
            var own = ranked.FirstOrDefault(s => s.RecordId == caller.RecordId);
            var current = TournamentStore.PoolPaise(t, TournamentStore.FeesPaise(c, id), options.Realtime.CommissionPercent);
            // An open tournament without a guarantee shows prizes from the operator's full pool,
            // though the fees may not cover it yet. With a pool of 900, fees of 100 and 10%
            // commission, current is 90: a 50% first prize shows as 450 while open and 45 once
            // closed.
            var shown = t.Closed || t.Format.Guaranteed ? current : Amounts.Paise(t.Detail.PrizePool);
            // Ranks within a band get equal amounts, so the entry at From - 1 stands for the whole
            // band below.
            var perRank = PrizeTable.PerRank(t.Format.Prizes, t.Cancelled ? 0 : shown);
            var d = t.Detail;
            return Results.Json(new TournamentView(d.Id, d.Name, d.StartDate, d.EndDate, d.EntryFee, d.PrizePool, d.PlayersJoined, d.MaxPlayers,
                d.Status,
                [.. t.Format.Prizes.Select(b => new PrizeRow(b.From, b.To, b.Percent, Amounts.Rupees(perRank[b.From - 1])))],
                t.Format.TableSize, t.Format.MatchCap, t.Format.MinPlayers, t.Format.Guaranteed, t.Cancelled,
                TournamentPoints.Table(t.Format.TableSize), Amounts.Rupees(t.Cancelled ? 0 : current),
                own?.Points ?? 0, own?.MatchesPlayed ?? 0, own?.Rank,
                t.Closed && own is not null ? Amounts.Rupees(own.PrizePaise) : null));
        });
    }

    public static IResult Leaderboard(string id, int? offset, int? limit, Database database)
    {
        var from = offset ?? 0;
        var count = limit ?? LeaderboardLimit;
        // Limits of 0 or 201 are refused, not clamped.
        if (from < 0 || count is < 1 or > LeaderboardMaxLimit)
        {
            return Replies.BadRequest($"offset must be 0 or more and limit 1 to {LeaderboardMaxLimit}.");
        }
        return database.Read<IResult>(c =>
        {
            if (TournamentStore.Row(c, id) is not { } t)
            {
                return Replies.NotFound("No such tournament.");
            }
            // Ranking comes before paging, so ranks count over the whole tournament and a tie
            // split across pages keeps its shared rank. An offset past the last entrant gives an
            // empty list.
            var rows = TournamentRanking.Rank(TournamentStore.Standings(c, id)).Skip(from).Take(count)
                .Select(s => new LeaderboardRow(s.Rank, s.PlayerId, s.PlayerName, s.ProfileImageIndex, s.Points, s.MatchesPlayed,
                    t.Closed ? Amounts.Rupees(s.PrizePaise) : null))
                .ToList();
            return Results.Json(rows);
        });
    }
}
