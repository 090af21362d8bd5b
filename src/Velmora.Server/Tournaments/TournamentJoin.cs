using Velmora.Server.Configuration;
using Velmora.Server.Content;
using Velmora.Server.Money;
using Velmora.Server.Security;
using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.Tournaments;

/// <summary>A player enters a tournament: one at a time, once each, while it is open and not full, for its entry fee.</summary>
public static class TournamentJoin
{
    public static async Task<IResult> Join(JoinTournamentRequest body, HttpContext context, Database database, TimeProvider clock,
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
            if (TournamentStore.EnteredBy(c, tx, caller.RecordId).Length > 0)
            {
                return Replies.Conflict("Already joined a tournament.");
            }
            // A tournament set back to upcoming after it finished keeps its entries: one entry per player.
            if (TournamentStore.HasEntry(c, tx, id, caller.RecordId))
            {
                return Replies.Conflict("Already joined this tournament.");
            }
            // A tournament set back to upcoming or ongoing after it closed stays closed: its prizes are paid.
            if (!TournamentStore.NotClosed(c, tx, id) || clock.GetUtcNow() >= TournamentStore.Time(tournament.EndDate))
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
            TournamentStore.Enter(c, tx, id, caller.RecordId, Clock.NowIso(clock));
            return Results.Json(new JoinTournamentResponse(true, "Successfully joined the tournament.", id));
        });
    }
}
