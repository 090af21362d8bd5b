using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Referrals;

public sealed record ReferralTransaction(string FromPlayerId, int Level, decimal EarnedAmount, string Date);

public sealed record ReferralResponse(bool Success, IReadOnlyList<ReferralTransaction> Transactions);

/// <summary>
/// The money a player earned from the players he referred, newest first. Shares come from recharges,
/// which the coin edition does not have: there the list is empty (past rupee shares stay unseen).
/// </summary>
public static class ReferralApi
{
    public static IEndpointRouteBuilder MapReferralApi(this IEndpointRouteBuilder app)
    {
        app.MapGet("/api/player/referral/transactions/{playerId}", Transactions).RequireSession("playerId", PathId.PlayerId);
        return app;
    }

    public static IResult Transactions(HttpContext context, Database database, ServerOptions options)
    {
        if (options.Coins)
        {
            return Results.Json(new ReferralResponse(true, []));
        }
        var caller = SessionMiddleware.CallerOf(context);
        var rows = database.Read(c => Database.Query(c,
            "SELECT from_player_id, level, amount_paise, at FROM referral_earnings WHERE earner = $e ORDER BY id DESC",
            r => new ReferralTransaction(r.GetString(0), r.GetInt32(1), Amounts.Rupees(r.GetInt64(2)), r.GetString(3)),
            null, ("$e", caller.RecordId)));
        return Results.Json(new ReferralResponse(true, rows));
    }
}
