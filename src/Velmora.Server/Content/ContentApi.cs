using Velmora.Server.Configuration;
using Velmora.Server.Money;
using Velmora.Server.Security;
using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.Content;

/// <summary>Public content (version, tables, links, notice) and the tournament join; the tournaments themselves are read through <see cref="Tournaments.TournamentApi"/>.</summary>
public static class ContentApi
{
    public static IEndpointRouteBuilder MapContentApi(this IEndpointRouteBuilder app)
    {
        app.MapGet("/api/admin/game-version", (Database database, ServerOptions options) => options.Coins
            ? Results.Json(new CoinGameVersionResponse(database.Read(ContentStore.AnsweredVersion), CoinGameVersionResponse.CoinEdition))
            : Results.Json(new GameVersionResponse(database.Read(ContentStore.AnsweredVersion))));
        app.MapGet("/api/admin/tableData", async (Database database, Realtime.MatchHub hub) =>
        {
            var tables = new List<TableData>();
            foreach (var t in database.Read(c => ContentStore.Tables(c)))
            {
                tables.Add(t with { OnlinePlayers = await hub.OnlineAt(Amounts.Paise((decimal)t.EntryFee)) });
            }
            return Results.Json(new TablesResponse(tables, hub.Options.PrivateRoomStake));
        });
        app.MapGet("/api/links/", (Database database) => Results.Json(database.Read(c => ContentStore.Links(c))));
        app.MapGet("/api/notice/", (Database database) => Results.Json(database.Read(ContentStore.Notice)));

        app.MapPost("/api/tournaments/join", JoinTournament).RequireSession();
        return app;
    }

    public static async Task<IResult> JoinTournament(JoinTournamentRequest body, HttpContext context, Database database, TimeProvider clock,
        ServerOptions options)
    {
        var caller = SessionMiddleware.CallerOf(context);
        if (body.PlayerId != caller.PlayerId)
        {
            return Replies.Unauthorized();
        }
        var id = body.TournamentId ?? "";
        return await database.WriteAsync<IResult>((c, tx) =>
        {
            var tournament = ContentStore.Tournament(c, id, tx);
            if (tournament is null)
            {
                return Replies.NotFound("No such tournament.");
            }
            if (!ContentStore.JoinableStatuses.Contains(tournament.Status))
            {
                return Replies.BadRequest("This tournament is not open for joining.");
            }
            var current = (string)Database.Scalar(c, "SELECT tournament_id FROM players WHERE id = $id", tx, ("$id", caller.RecordId))!;
            if (current.Length > 0)
            {
                return Replies.Conflict("Already joined a tournament.");
            }
            // A tournament set back to upcoming after it finished keeps its entries: one entry per player.
            if (Database.Scalar(c, "SELECT 1 FROM tournament_entries WHERE tournament_id = $t AND player = $p", tx,
                    ("$t", id), ("$p", caller.RecordId)) is not null)
            {
                return Replies.Conflict("Already joined this tournament.");
            }
            // A tournament set back to upcoming or ongoing after it closed stays closed: its prizes are paid.
            if (Database.Scalar(c, "SELECT 1 FROM tournaments WHERE id = $t AND closed_at IS NULL", tx, ("$t", id)) is null ||
                clock.GetUtcNow() >= Tournaments.TournamentStore.Time(tournament.EndDate))
            {
                return Replies.BadRequest("This tournament is not open for joining.");
            }
            if (tournament.PlayersJoined >= tournament.MaxPlayers)
            {
                return Replies.Conflict("This tournament is full.");
            }
            if (Ledger.Charge(c, tx, caller.RecordId, options.PlayCurrency(), Amounts.Paise(tournament.EntryFee), Ledger.TournamentFee, id, clock) is null)
            {
                return Replies.BadRequest("Insufficient balance to join the tournament");
            }
            var now = Clock.NowIso(clock);
            Database.Execute(c, "INSERT INTO tournament_entries (tournament_id, player, joined_at) VALUES ($t, $p, $at)", tx,
                ("$t", id), ("$p", caller.RecordId), ("$at", now));
            Database.Execute(c, "UPDATE tournaments SET players_joined = players_joined + 1 WHERE id = $t", tx, ("$t", id));
            Database.Execute(c, "UPDATE players SET tournament_id = $t, tournament_points = 0, updated_at = $at WHERE id = $p", tx,
                ("$t", id), ("$at", now), ("$p", caller.RecordId));
            return Results.Json(new JoinTournamentResponse(true, "Successfully joined the tournament.", id));
        });
    }
}
