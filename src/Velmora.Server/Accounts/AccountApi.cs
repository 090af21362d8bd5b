/*
 * Serves the player account endpoints under /api/player, from registration through login to
 * password reset and avatar. Handlers that take a mobile number refuse malformed input, then calls
 * over the limit, before they look anything up. Registration takes two calls: CreatePlayer leaves
 * a pending registration and an OTP, and ConfirmPlayer turns them into a player row with a
 * session; ForgotPasswordOtp and UpdatePassword pair up in the same way. Sessions are issued and
 * ended inside Database.WriteAsync, and SessionEnds is told only after that write has returned.
 * ToWire builds the player record for confirmation and both logins.
 */
using System.Data.Common;
using System.Text.Json;
using Velmora.Server.Coins;
using Velmora.Server.Configuration;
using Velmora.Server.Money;
using Velmora.Server.Security;
using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.Accounts;

/// <summary>Registration with OTP, confirmation, login, automatic login, password reset and avatar.</summary>
public static class AccountApi
{
    public static IEndpointRouteBuilder MapAccountApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/api/player");
        group.MapPost("/create", CreatePlayer);
        group.MapPost("/confirm", ConfirmPlayer);
        group.MapGet("/mobile/{mobileNumber}", LogIn);
        group.MapGet("/autoLogin/{id}", AutoLogin);
        group.MapPost("/forgotPassword/otp", ForgotPasswordOtp);
        group.MapPut("/forgotPassword/update", UpdatePassword);
        // CallerOf in the handler relies on the session required here; the route's playerId is
        // named so that it can be matched against that session. AutoLogin has no such requirement
        // and checks its token itself.
        group.MapPut("/updateProfileIndex/{playerId}", UpdateProfileIndex).RequireSession("playerId", PathId.PlayerId);
        group.MapPost("/logout", LogOut).RequireSession();
        return app;
    }

    /// <summary>
    /// Shared by the check before the write and the one inside it, so a caller gets the same answer
    /// whichever of the two refuses him.
    /// </summary>
    public const string RegistrationWaiting =
        "A registration for this number is waiting for its OTP. Please try again in a few minutes.";

    /// <summary>
    /// What the write in CreatePlayer decided, carried out of the transaction so that the reply and
    /// the SMS are dealt with after it. Only Issued comes with a code.
    /// </summary>
    private enum Registering
    {
        Issued,
        Exists,
        Waiting,
    }

    public static async Task<IResult> CreatePlayer(AuthPlayerRequest body, HttpContext context, Database database,
        PasswordHasher hasher, OtpService otp, Limits limits)
    {
        if (!Validation.IsMobile(body.MobileNumber) || !Validation.IsPassword(body.Password))
        {
            return Replies.BadRequest("Invalid input data. Please check your details.");
        }
        var mobile = body.MobileNumber!;
        // Limited before any lookup: the answers below tell registered numbers apart.
        if (!limits.AllowOtpSend(mobile, context))
        {
            return Replies.TooMany();
        }
        // Trimmed and upper-cased before the lookup, so " ab12 " is looked up as "AB12". A missing
        // code becomes an empty string, which skips the lookup and registers without a referrer.
        var referredBy = (body.ReferedBy ?? "").Trim().ToUpperInvariant();
        if (referredBy.Length > 0 && database.Read(c => PlayerStore.ByReferralCode(c, referredBy)) is null)
        {
            return Replies.BadRequest("Unknown referral code.");
        }
        if (database.Read(c => PlayerStore.ByMobile(c, mobile)) is not null)
        {
            return Replies.Conflict("Player already exists with this mobile number.");
        }
        // A registration still waiting for its OTP keeps its password: otherwise anyone could
        // re-register the number with a password of their own and have the owner confirm it.
        // The same password just gets a fresh OTP.
        var pending = database.Read(c => Registrations.PendingHash(c, null, mobile, limits.Clock));
        // With a registration pending, only its own password gets past this point. It is checked
        // here, outside the write, so that the slow password verification does not hold the
        // transaction.
        if (pending is not null && !PasswordHasher.Verify(body.Password!, pending))
        {
            return Replies.Error(StatusCodes.Status429TooManyRequests, RegistrationWaiting);
        }
        // Reusing the pending hash matters for the comparison inside the write: hashing the same
        // password again would normally give another string, and the caller's own registration
        // would then look like someone else's.
        var hash = pending ?? hasher.Hash(body.Password!);
        var (outcome, code) = await database.WriteAsync<(Registering, string?)>((c, tx) =>
        {
            // Repeats the earlier lookup because the number may have been confirmed between that
            // read and this write.
            if (PlayerStore.ByMobile(c, mobile, tx) is not null)
            {
                return (Registering.Exists, null);
            }
            // Decided again inside the write: of concurrent first registrations only one finds
            // the number free; the others see its registration and wait like any later one.
            var current = Registrations.PendingHash(c, tx, mobile, limits.Clock);
            // If pending was null and another request has registered since, current is set and
            // differs, so this caller waits. If both hold the same hash, it is the registration
            // already verified above and the caller goes on.
            if (current is not null && current != pending)
            {
                return (Registering.Waiting, null);
            }
            // Also reached when the pending registration ran out after the first read; it is then
            // stored anew with the same hash. While one is still pending nothing is rewritten, so
            // a repeat request keeps the referral code given first.
            if (current is null)
            {
                Registrations.Keep(c, tx, mobile, hash, referredBy, Clock.NowIso(limits.Clock));
            }
            return (Registering.Issued, otp.Issue(c, tx, mobile, OtpService.Registration));
        });
        switch (outcome)
        {
            case Registering.Exists:
                return Replies.Conflict("Player already exists with this mobile number.");
            case Registering.Waiting:
                return Replies.Error(StatusCodes.Status429TooManyRequests, RegistrationWaiting);
        }
        // Sent after the write, so the transaction is not held open during the SMS call and the
        // code is stored before it goes out. The code is non-null here because both outcomes
        // without one have returned. If sending throws, the stored code stays until it expires or
        // a new request replaces it.
        await otp.SendAsync(mobile, code!, context.RequestAborted);
        return Replies.Ok("OTP sent successfully.");
    }

    public static async Task<IResult> ConfirmPlayer(ConfirmPlayerRequest body, HttpContext context, Database database,
        OtpService otp, Sessions sessions, Limits limits, TimeProvider clock, ServerOptions options)
    {
        if (!Validation.IsMobile(body.MobileNumber) || !Validation.IsOtp(body.Otp))
        {
            return Replies.BadRequest("Invalid input data. Please check your details.");
        }
        var mobile = body.MobileNumber!;
        if (!limits.AllowOtpCheck(mobile, context))
        {
            return Replies.TooMany();
        }
        // Checking the code, creating the player, removing the registration and issuing the
        // session share one transaction, so they are not spread over writes that another
        // confirmation could come between.
        return await database.WriteAsync<IResult>((c, tx) =>
        {
            if (Registrations.Find(c, tx, mobile) is not { } registration)
            {
                // Tells a number that never registered, or whose registration is gone, from one
                // already confirmed: repeating a successful confirmation gets the conflict, not
                // the not-found answer.
                return PlayerStore.ByMobile(c, mobile, tx) is null
                    ? Replies.NotFound("No registration for this mobile number.")
                    : Replies.Conflict("Player already exists with this mobile number.");
            }
            var check = otp.Check(c, tx, mobile, OtpService.Registration, body.Otp!);
            if (check != OtpCheck.Valid)
            {
                // Returned, not thrown, so that the try counted or the code deleted by Check is
                // not undone by an exception leaving the write.
                return Replies.BadRequest(OtpService.Message(check));
            }
            var recordId = PlayerWrites.Create(c, tx, mobile, registration.Hash, registration.ReferredBy, clock);
            Registrations.Remove(c, tx, mobile);
            // The overload without an ended session is enough, since a player created a moment ago
            // has no earlier one to close.
            var token = sessions.Issue(c, tx, recordId);
            return Results.Json(ToWire(c, tx, recordId, token, options));
        });
    }

    /// <summary>A GET whose JSON body carries the password.</summary>
    public static async Task<IResult> LogIn(string mobileNumber, HttpContext context, Database database,
        Sessions sessions, SessionEnds ends, Limits limits, ServerOptions options)
    {
        // Read by hand because minimal APIs do not infer a body parameter for a GET.
        var body = await ReadBody<AuthPlayerRequest>(context.Request);
        // The number in the body is optional, but when given it must equal the one in the route,
        // which is the one used from here on.
        if (body is null || string.IsNullOrEmpty(body.Password) || !Validation.IsMobile(mobileNumber) ||
            (!string.IsNullOrEmpty(body.MobileNumber) && body.MobileNumber != mobileNumber))
        {
            return Replies.BadRequest("Invalid mobile number format.");
        }
        if (!await limits.AdmitLogin(mobileNumber, context))
        {
            return Replies.TooMany();
        }
        var row = database.Read(c => PlayerStore.ByMobile(c, mobileNumber));
        if (row is null)
        {
            return Replies.NotFound("Player not found. Please register first.");
        }
        if (!PasswordHasher.Verify(body.Password, row.PasswordHash))
        {
            // Only a wrong password is reported as a failed login; an unknown number has already
            // returned without reaching this.
            limits.LoginFailed(mobileNumber, context);
            return Replies.Error(Replies.WrongPassword, "Invalid password. Please try again.");
        }
        // Filled by Issue inside the write and read after it: it identifies the session that the
        // new one replaced, if there was one.
        string? ended = null;
        var answer = await database.WriteAsync((c, tx) =>
        {
            var token = sessions.Issue(c, tx, row.Id, out ended);
            return Results.Json(ToWire(c, tx, row.Id, token, options));
        });
        ends.Tell(row.PlayerId, ended, SessionEnd.OtherLogin);
        return answer;
    }

    /// <summary>Logs in again with the stored record id, but only together with that record's live session token.</summary>
    public static async Task<IResult> AutoLogin(string id, HttpContext context, Database database, Sessions sessions,
        SessionEnds ends, ServerOptions options)
    {
        // Answered before the token is looked at, so an id without a player gets not-found while a
        // known id with a bad token gets unauthorized.
        if (database.Read(c => PlayerStore.ById(c, id)) is null)
        {
            return Replies.NotFound("Player not found. Please log in again.");
        }
        var token = context.Request.Headers[SessionMiddleware.TokenHeader].ToString();
        var caller = database.Read(c => sessions.CheckByRecordId(c, id, token));
        var headerPlayer = context.Request.Headers[SessionMiddleware.PlayerHeader].ToString();
        // The player header is optional; when sent it must name the same player as the record the
        // token was checked against.
        if (caller is null || (headerPlayer.Length > 0 && headerPlayer != caller.PlayerId))
        {
            return Replies.Unauthorized();
        }
        string? ended = null;
        var answer = await database.WriteAsync((c, tx) =>
        {
            var fresh = sessions.Issue(c, tx, caller.RecordId, out ended);
            return Results.Json(ToWire(c, tx, caller.RecordId, fresh, options));
        });
        // The token it was asked with is replaced: a connection made with it belongs to whichever program held it before.
        ends.Tell(caller.PlayerId, ended, SessionEnd.OtherLogin);
        return answer;
    }

    public static async Task<IResult> ForgotPasswordOtp(ForgotPasswordRequest body, HttpContext context, Database database,
        OtpService otp, Limits limits)
    {
        if (!Validation.IsMobile(body.MobileNumber))
        {
            return Replies.BadRequest("Please enter a valid mobile number.");
        }
        var mobile = body.MobileNumber!;
        // Limited before the lookup, so the answers cannot be used to list registered numbers.
        if (!limits.AllowOtpSend(mobile, context))
        {
            return Replies.TooMany();
        }
        if (database.Read(c => PlayerStore.ByMobile(c, mobile)) is null)
        {
            return Replies.NotFound("Player not found.");
        }
        // Issue replaces any earlier reset code for the number, so only the latest SMS can be
        // used.
        var code = await database.WriteAsync((c, tx) => otp.Issue(c, tx, mobile, OtpService.PasswordReset));
        await otp.SendAsync(mobile, code, context.RequestAborted);
        return Replies.Ok("OTP sent successfully.");
    }

    public static async Task<IResult> UpdatePassword(UpdatePasswordRequest body, HttpContext context, Database database,
        OtpService otp, PasswordHasher hasher, SessionEnds ends, Limits limits, TimeProvider clock)
    {
        if (!Validation.IsMobile(body.MobileNumber) || !Validation.IsOtp(body.Otp) || !Validation.IsPassword(body.NewPassword))
        {
            return Replies.BadRequest("Invalid input data. Please check your details.");
        }
        var mobile = body.MobileNumber!;
        if (!limits.AllowOtpCheck(mobile, context))
        {
            return Replies.TooMany();
        }
        var row = database.Read(c => PlayerStore.ByMobile(c, mobile));
        if (row is null)
        {
            return Replies.NotFound("Player not found.");
        }
        // The code is checked (and used up) before the costly hash, so wrong codes cost no hashing.
        var check = await database.WriteAsync((c, tx) => otp.Check(c, tx, mobile, OtpService.PasswordReset, body.Otp!));
        // The check ran in its own write, so a valid code is already spent here. If the password
        // write below fails, the player needs a new OTP.
        if (check != OtpCheck.Valid)
        {
            return Replies.BadRequest(OtpService.Message(check));
        }
        var hash = hasher.Hash(body.NewPassword!);
        // The new hash and the end of the session go into one transaction, so the old session does
        // not outlive the password it was opened with.
        var ended = await database.WriteAsync((c, tx) =>
        {
            PlayerWrites.SetPassword(c, tx, row.Id, hash, Clock.NowIso(clock));
            return Sessions.End(c, tx, row.Id);
        });
        ends.Tell(row.PlayerId, ended, SessionEnd.PasswordReset);
        return Replies.Ok("Password updated successfully.");
    }

    /// <summary>Ends the session the request was made with; its game connections close too.</summary>
    public static async Task<IResult> LogOut(HttpContext context, Database database, SessionEnds ends)
    {
        var caller = SessionMiddleware.CallerOf(context);
        var digest = Ids.Sha256(context.Request.Headers[SessionMiddleware.TokenHeader].ToString());
        // Ends the session only if it is still the one with this digest, so a login that replaced
        // it meanwhile is left alone. The reply is the same either way; only the notice depends on
        // the result.
        if (await database.WriteAsync((c, tx) => Sessions.EndIf(c, tx, caller.RecordId, digest)))
        {
            ends.Tell(caller.PlayerId, digest, SessionEnd.Logout);
        }
        return Replies.Ok("Logged out successfully.");
    }

    public static async Task<IResult> UpdateProfileIndex(string playerId, ProfileIndexUpdate body, HttpContext context,
        Database database, TimeProvider clock)
    {
        // The pattern also rejects null, which is why Value can be read below.
        if (body.ProfileImageIndex is not (>= 0 and < Validation.AvatarCount))
        {
            return Replies.BadRequest($"profileImageIndex must be 0 to {Validation.AvatarCount - 1}.");
        }
        var caller = SessionMiddleware.CallerOf(context);
        // Writes to the record of the session's caller; the playerId from the route is not used in
        // the body.
        await database.WriteAsync((c, tx) => PlayerWrites.SetProfileIndex(c, tx, caller.RecordId, body.ProfileImageIndex.Value, Clock.NowIso(clock)));
        return Results.Json(new ProfileIndexResponse(true, body.ProfileImageIndex.Value));
    }

    /// <summary>
    /// The player record as the login answers send it. In the coin edition the player's coin balance
    /// is opened first if it is not yet (a player made meanwhile by a node of the money edition), so
    /// every player who logs in has his starting coins.
    /// </summary>
    private static PlayerData ToWire(DbConnection c, DbTransaction tx, string recordId, string token, ServerOptions options)
    {
        // Has to come before the read below, which uses the same transaction and so sees a balance
        // opened here.
        if (options.Coins)
        {
            CoinWallets.Open(c, tx, recordId, options.StartingCoins, options.Clock);
        }
        return PlayerStore.ToWire(c, PlayerStore.ById(c, recordId, tx)!, token, options.PlayCurrency(), tx);
    }

    /// <summary>
    /// Gives null for malformed or empty JSON and also for the literal null, so callers need one
    /// check. Other failures, such as an aborted request, pass through.
    /// </summary>
    private static async Task<T?> ReadBody<T>(HttpRequest request) where T : class
    {
        try
        {
            return await JsonSerializer.DeserializeAsync<T>(request.Body, JsonSerializerOptions.Web, request.HttpContext.RequestAborted);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
