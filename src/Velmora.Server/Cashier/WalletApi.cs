/*
 * Answers whether a player can afford a stake, reads his balances and saves his payout details.
 * The handlers take the player from the session and use his record id for reads and writes. The
 * two balance reads first make sure that a coin wallet exists, then read the ledger in the play
 * currency. The two payout writes validate the body before they touch the database.
 */
using System.Globalization;
using Velmora.Server.Accounts;
using Velmora.Server.Coins;
using Velmora.Server.Configuration;
using Velmora.Server.Money;
using Velmora.Server.Security;
using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.Cashier;

/// <summary>Stake check, wallet read, and the payout details (UPI id, bank account) for withdrawals.</summary>
public static class WalletApi
{
    /// <summary>
    /// Three routes name playerId to the session check; canPlay has no player in its path and needs
    /// only a session.
    /// </summary>
    public static IEndpointRouteBuilder MapWalletApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/api/player");
        group.MapGet("/canPlay/{amount}", CanPlay).RequireSession();
        group.MapGet("/wallet/{playerId}", GetWallet).RequireSession("playerId", PathId.PlayerId);
        group.MapPut("/addUPI/{playerId}", AddUpi).RequireSession("playerId", PathId.PlayerId);
        group.MapPut("/addBank/{playerId}", AddBank).RequireSession("playerId", PathId.PlayerId);
        return app;
    }

    /// <summary>
    /// Recharge and win balances count together, and an exact match is enough: a stake of 50 is
    /// 5000 paise, which 3000 and 2000 just cover.
    /// </summary>
    public static IResult CanPlay(string amount, HttpContext context, Database database, ServerOptions options)
    {
        // 0 is the practice table's fee: anyone may play there.
        if (!int.TryParse(amount, NumberStyles.None, CultureInfo.InvariantCulture, out var stake))
        {
            return Replies.BadRequest("The stake must be a whole number of rupees.");
        }
        var caller = SessionMiddleware.CallerOf(context);
        // Has to run before the read, so that a wallet opened just now is already counted.
        CoinWallets.OpenIfMissing(database, options, caller.RecordId);
        var balances = database.Read(c => Ledger.Read(c, caller.RecordId, options.PlayCurrency()));
        return Results.Json(new CanPlayGameResponse(balances.TotalPaise >= Amounts.Paise(stake)));
    }

    /// <summary>
    /// The limits are null in the coin edition, and the JSON then leaves them out.
    /// </summary>
    public static IResult GetWallet(HttpContext context, Database database, ServerOptions options)
    {
        var caller = SessionMiddleware.CallerOf(context);
        CoinWallets.OpenIfMissing(database, options, caller.RecordId);
        var balances = database.Read(c => Ledger.Read(c, caller.RecordId, options.PlayCurrency()));
        // Exact balances: a referral share or a fractional table prize leaves paise that a whole-rupee answer would hide.
        return Results.Json(new WalletData(Amounts.Rupees(balances.RechargePaise), Amounts.Rupees(balances.WinPaise),
            options.Coins ? null : MoneyLimits.Of(options)));
    }

    public static async Task<IResult> AddUpi(AddUpiRequest body, HttpContext context, Database database, TimeProvider clock)
    {
        // Refuses before the write, so the stored UPI id stays as it was.
        if (!Validation.IsUpi(body.UpiId))
        {
            return Replies.BadRequest("Invalid UPI id.");
        }
        var caller = SessionMiddleware.CallerOf(context);
        await database.WriteAsync((c, tx) => PlayerWrites.SetUpi(c, tx, caller.RecordId, body.UpiId!, Clock.NowIso(clock)));
        return Replies.Ok("UPI added successfully.");
    }

    public static async Task<IResult> AddBank(AddBankRequest body, HttpContext context, Database database, TimeProvider clock)
    {
        // Put in capitals before the check, which expects them, so a code typed in small letters
        // is accepted.
        var ifsc = body.IfscCode?.ToUpperInvariant();
        if (BankDetailsCheck.Refusal(body.BankName, body.HolderName, body.AccountNumber, ifsc) is { } refusal)
        {
            return Replies.BadRequest(refusal);
        }
        var caller = SessionMiddleware.CallerOf(context);
        // Stores the capitalised code that was checked, not the text from the body.
        await database.WriteAsync((c, tx) =>
            PlayerWrites.SetBank(c, tx, caller.RecordId, body.BankName!, body.HolderName!, body.AccountNumber!, ifsc!, Clock.NowIso(clock)));
        return Replies.Ok("Bank account added successfully.");
    }
}
