/*
 * Supplies the fixed table of HTTP endpoints that REST fuzz cases are drawn from, with the
 * vocabulary for callers and body kinds. RestTarget picks a row at random, fills the placeholders
 * of its path and body with the first player's values, and picks a caller according to the row's
 * Admin flag. The body template then goes through the mutator unless the case is sent without a
 * body. The rows are shared and read-only, so nothing drawn for one case carries over to the next.
 */
namespace Velmora.Fuzz.Rest;

/// <summary>How a request names its caller.</summary>
public enum Caller
{
    /// <summary>
    /// The numeric order matters: NextCase draws None to Other for player endpoints and None to
    /// WrongAdmin for admin ones. A member placed before Other therefore also joins the draw for
    /// player endpoints. None itself sends no credential headers.
    /// </summary>
    None,
    Own,
    /// <summary>
    /// The first player's real id with a made-up token of 64 characters.
    /// </summary>
    Forged,
    /// <summary>
    /// The second player's valid id and token, while path and body still name the first player,
    /// which exercises access across accounts.
    /// </summary>
    Other,
    Admin,
    /// <summary>
    /// The real admin token with its last character replaced, so the length is right and the value
    /// is not.
    /// </summary>
    WrongAdmin,
}

/// <summary>
/// Decides whether a case may go out bare. Json and Form endpoints get a body in every case, even
/// where the template is empty, while None endpoints still get one in about a third of cases.
/// </summary>
public enum BodyKind
{
    None,
    Json,
    Form,
}

/// <summary>
/// One endpoint with a well-formed body to start the mutations from. Placeholders: {P} player id,
/// {R} record id, {M} mobile, {X} a number nobody registered, {T} an id no tournament has. The
/// bodies are chosen so that even unmutated they move no money (no payout details, no such
/// tournament, no eligible task, no registered number for admin credits).
/// </summary>
public sealed record RestEndpoint(string Method, string Path, BodyKind Kind, string Body, bool Admin = false);

/// <summary>
/// Holds templates only; RestTarget.Fill substitutes the placeholders anew for each case.
/// </summary>
public static class RestEndpoints
{
    /// <summary>
    /// Each row is equally likely, so a second row for the same route raises its share of the
    /// cases. Paths start with a slash; the two that start with a double slash are sent that way,
    /// because RestTarget.Address handles them separately. A row marked Admin gets the real admin
    /// token in half the cases plus a sixth of the rest, 7/12 in all. An unmarked row gets its own
    /// player in 1/2 + 1/8 = 5/8.
    /// </summary>
    public static readonly IReadOnlyList<RestEndpoint> All =
    [
        new("POST", "/api/player/create", BodyKind.Json, """{"password":"fuzz-pass-1","mobileNumber":"{X}","referedBy":""}"""),
        new("POST", "/api/player/confirm", BodyKind.Json, """{"otp":"000000","mobileNumber":"{X}"}"""),
        new("GET", "/api/player/mobile/{M}", BodyKind.Json, """{"password":"not-the-password","mobileNumber":"{M}","referedBy":""}"""),
        new("GET", "/api/player/autoLogin/{R}", BodyKind.None, ""),
        new("POST", "/api/player/forgotPassword/otp", BodyKind.Json, """{"mobileNumber":"{X}"}"""),
        new("PUT", "/api/player/forgotPassword/update", BodyKind.Json, """{"mobileNumber":"{M}","otp":"000000","newPassword":"fuzz-new-1"}"""),
        new("PUT", "/api/player/updateProfileIndex/{P}", BodyKind.Json, """{"profileImageIndex":3}"""),
        new("GET", "/api/player/canPlay/10", BodyKind.None, ""),
        new("GET", "/api/player/wallet/{P}", BodyKind.None, ""),
        new("PUT", "/api/player/addUPI/{P}", BodyKind.Json, """{"upiId":"not an upi id"}"""),
        new("PUT", "/api/player/addBank/{P}", BodyKind.Json, """{"bankName":"State Bank of India","holderName":"Asha Rao","accountNumber":"12","ifscCode":"SBIN0001234"}"""),
        new("POST", "/api/payment/payupi/create", BodyKind.Json, """{"amount":300,"playerId":"{P}","mobileNumber":"{M}"}"""),
        new("POST", "/api/payment/zoxpay/create", BodyKind.Json, """{"amount":300,"playerId":"{P}","mobileNumber":"{M}"}"""),
        new("POST", "/api/payment/lgpay/create", BodyKind.Json, """{"amount":300,"playerId":"{P}","type":"INRUPI"}"""),
        new("GET", "/pay/{T}", BodyKind.None, ""),
        new("POST", "/pay/{T}/pay", BodyKind.Form, ""),
        new("POST", "/pay/{T}/cancel", BodyKind.Form, ""),
        new("POST", "/api/withdrawals/createWithdrawalRequest", BodyKind.Json, """{"mobileNumber":"{M}","amountRequested":300}"""),
        new("GET", "/api/player/withdrawal-requests/{P}", BodyKind.None, ""),
        new("GET", "/api/admin/game-version", BodyKind.None, ""),
        new("GET", "/api/admin/tableData", BodyKind.None, ""),
        new("GET", "/api/links/", BodyKind.None, ""),
        new("GET", "/api/notice/", BodyKind.None, ""),
        new("GET", "/api/tournaments", BodyKind.None, ""),
        new("POST", "/api/tournaments/join", BodyKind.Json, """{"playerId":"{P}","tournamentId":"{T}"}"""),
        new("GET", "/api/dailyTasks/status/{R}", BodyKind.None, ""),
        new("POST", "/api/dailyTasks/claim", BodyKind.Form, "userId={R}&taskId=1"),
        new("GET", "//api/dailytasks/status/{R}", BodyKind.None, ""),
        new("POST", "//api/dailytasks/claim", BodyKind.Json, """{"userId":"{R}","taskType":"PLAY_10"}"""),
        new("GET", "/api/player/referral/transactions/{P}", BodyKind.None, ""),
        new("PUT", "/api/admin/game-version", BodyKind.Json, """{"gameVersion":"1.0.7"}""", Admin: true),
        new("PUT", "/api/admin/maintenance", BodyKind.Json, """{"enabled":false}""", Admin: true),
        new("POST", "/api/admin/wallet/credit", BodyKind.Json, """{"mobileNumber":"{X}","wallet":1,"winWallet":0}""", Admin: true),
        new("GET", "/api/admin/withdrawals", BodyKind.None, "", Admin: true),
        new("POST", "/api/admin/withdrawals/{T}/approve", BodyKind.None, "", Admin: true),
        new("POST", "/api/admin/withdrawals/{T}/reject", BodyKind.Json, """{"reason":"fuzz"}""", Admin: true),
        new("PUT", "/api/admin/tableData", BodyKind.Json, """{"tables":[{"tableId":1,"entryFee":10,"commission":10,"prizePool":18,"onlinePlayers":0}]}""", Admin: true),
        new("PUT", "/api/admin/links", BodyKind.Json, """{"name":"support","url":"https://velmora.example/support"}""", Admin: true),
        new("DELETE", "/api/admin/links/{T}", BodyKind.None, "", Admin: true),
        new("PUT", "/api/admin/notice", BodyKind.Json, """{"title":"Notice","content":"Play responsibly."}""", Admin: true),
        new("PUT", "/api/admin/tournaments", BodyKind.Json, """{"_id":"{T}","name":"Fuzz Cup","startDate":"2026-12-24T18:00:00Z","endDate":"2026-12-25T00:00:00Z","entryFee":10,"prizePool":900,"playersJoined":0,"maxPlayers":64,"status":"upcoming"}""", Admin: true),
        new("DELETE", "/api/admin/tournaments/{T}", BodyKind.None, "", Admin: true),
    ];
}
