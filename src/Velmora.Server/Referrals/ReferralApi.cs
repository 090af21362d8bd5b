using Velmora.Server.Configuration;
using Velmora.Server.Security;
using Velmora.Server.Storage;

namespace Velmora.Server.Referrals;

/// <summary>One share earned; the referred player's name and avatar as they are now (empty and 0 for an account that is gone).</summary>
public sealed record ReferralTransaction(string FromPlayerId, int Level, decimal EarnedAmount, string Date, string PlayerName = "", int ProfileImageIndex = 0);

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
        var rows = database.Read(c => ReferralStore.Earnings(c, caller.RecordId));
        return Results.Json(new ReferralResponse(true, rows));
    }
}
