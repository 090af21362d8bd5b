/*
 * Maps the admin HTTP routes under /api/admin onto ServerAdmin. A request first passes the group's
 * filter, which compares the token, and then a handler that unwraps the nullable body fields with
 * Required and calls the matching ServerAdmin method. A missing field, or a refusal inside
 * ServerAdmin, travels back as an AdminException, and the filter turns it into a bad-request
 * reply. Handlers with nothing to return go through Done, while the others serialise what
 * ServerAdmin gives them.
 */
using Velmora.Server.Content;
using Velmora.Server.History;
using Velmora.Server.Security;
using Velmora.Server.Web;

namespace Velmora.Server.Admin;

// Every field is nullable so that a missing or misspelt one is told apart from a zero or false.
public sealed record VersionUpdate(string? GameVersion);

public sealed record MaintenanceUpdate(bool? Enabled);

/// <summary>
/// Both amounts are required, so a credit to one wallet has to send 0 for the other.
/// </summary>
public sealed record WalletCredit(string? MobileNumber, decimal? Wallet, decimal? WinWallet);

public sealed record RejectBody(string? Reason);

public sealed record LinkUpdate(string? Name, string? Url);

public sealed record NoticeUpdate(string? Title, string? Content);

public sealed record TablesUpdate(IReadOnlyList<TableInput?>? Tables);

public sealed record TournamentUpdate(
    [property: System.Text.Json.Serialization.JsonPropertyName("_id")] string? Id,
    string? Name, string? StartDate, string? EndDate, int? EntryFee, int? PrizePool, int? PlayersJoined, int? MaxPlayers,
    string? Status, int? TableSize = null, int? MatchCap = null, int? MinPlayers = null,
    IReadOnlyList<Tournaments.PrizeBand?>? PrizeTable = null, bool? Guaranteed = null);

/// <summary>
/// Administration over HTTP, served only when an admin token is configured; every call needs it in
/// the x-admin-token header, checked before the body is read (<see cref="AdminTokenMiddleware"/>).
/// The public reads (game version, table data) stay in <see cref="ContentApi"/>.
/// </summary>
public static class AdminApi
{
    public const string TokenHeader = AdminTokenMiddleware.TokenHeader;

    public static IEndpointRouteBuilder MapAdminApi(this IEndpointRouteBuilder app, string adminToken)
    {
        // The metadata and the filter below sit on the group, so a route has to be mapped through
        // the group, not through app, to get them.
        var group = app.MapGroup("/api/admin").WithMetadata(new AdminRequired());
        group.AddEndpointFilter(async (context, next) =>
        {
            // Endpoint filters run after the parameters are bound, so this check stops the handler
            // but cannot keep the body from being read.
            if (!AdminTokenMiddleware.HasToken(context.HttpContext, adminToken))
            {
                return Replies.Unauthorized();
            }
            // Handlers run inside next, so what they throw surfaces here. AdminException alone
            // becomes a 400 carrying its message; other exceptions pass on up the pipeline.
            try
            {
                return await next(context);
            }
            catch (AdminException e)
            {
                return Replies.BadRequest(e.Message);
            }
        });
        group.MapMatchHistoryAdmin();
        group.MapPut("/game-version", (VersionUpdate body, ServerAdmin admin) =>
            Done(() => admin.SetVersion(Required(body.GameVersion, "gameVersion"))));
        group.MapPut("/maintenance", (MaintenanceUpdate body, ServerAdmin admin) =>
            Done(() => admin.SetMaintenance(Required(body.Enabled, "enabled (true or false)"))));
        group.MapPost("/wallet/credit", (WalletCredit body, ServerAdmin admin) =>
            Results.Json(admin.CreditWallet(Required(body.MobileNumber, "mobileNumber"), Required(body.Wallet, "wallet"),
                Required(body.WinWallet, "winWallet"))));
        group.MapGet("/withdrawals", (string? status, ServerAdmin admin) => Results.Json(admin.ListWithdrawals(status)));
        group.MapPost("/withdrawals/{id}/approve", (string id, ServerAdmin admin) => Done(() => admin.ApproveWithdrawal(id)));
        // The reason may be left out but the JSON body may not: {} gets the default text. An empty
        // string is not null and is passed on as given.
        group.MapPost("/withdrawals/{id}/reject", (string id, RejectBody body, ServerAdmin admin) =>
            Done(() => admin.RejectWithdrawal(id, body.Reason ?? "Rejected by the operator.")));
        group.MapPut("/tableData", (TablesUpdate body, ServerAdmin admin) =>
            Done(() => admin.SetTables(TableInput.ToTables(Required(body.Tables, "tables")))));
        group.MapPut("/links", (LinkUpdate body, ServerAdmin admin) =>
            Done(() => admin.SetLink(Required(body.Name, "name"), Required(body.Url, "url"))));
        group.MapDelete("/links/{name}", (string name, ServerAdmin admin) => Done(() => admin.RemoveLink(name)));
        group.MapPut("/notice", (NoticeUpdate body, ServerAdmin admin) =>
            Done(() => admin.SetNotice(Required(body.Title, "title"), Required(body.Content, "content"))));
        // Arguments are evaluated left to right, so a missing basic field is reported before the
        // format is looked at, and both must succeed before anything is saved. An absent prize
        // table stays null, while a null band inside one is refused.
        group.MapPut("/tournaments", (TournamentUpdate body, ServerAdmin admin) =>
            Results.Json(new
            {
                success = true,
                id = admin.SaveTournament(ToTournament(body), admin.FormatFor(body.Id, body.TableSize, body.MatchCap, body.MinPlayers,
                    body.PrizeTable is null ? null : [.. body.PrizeTable.Select(b => b ?? throw new AdminException("The prize table has an empty band."))],
                    body.Guaranteed)),
            }));
        group.MapPost("/tournaments/{id}/close", (string id, ServerAdmin admin) => Results.Json(admin.CloseTournament(id)));
        group.MapDelete("/tournaments/{id}", (string id, ServerAdmin admin) => Done(() => admin.RemoveTournament(id)));
        return app;
    }

    /// <summary>
    /// A missing id becomes "", the same value the command line passes when it adds a tournament.
    /// PlayersJoined falls back to 0.
    /// </summary>
    private static TournamentDetail ToTournament(TournamentUpdate t) => new(
        t.Id ?? "", Required(t.Name, "name"), Required(t.StartDate, "startDate"), Required(t.EndDate, "endDate"),
        Required(t.EntryFee, "entryFee"), Required(t.PrizePool, "prizePool"), t.PlayersJoined ?? 0,
        Required(t.MaxPlayers, "maxPlayers"), Required(t.Status, "status"));

    /// <summary>
    /// Refuses null alone; an empty string passes and is left to ServerAdmin.
    /// </summary>
    internal static T Required<T>(T? value, string field) where T : class =>
        value ?? throw new AdminException($"Missing field: {field}.");

    /// <summary>
    /// The same for value types, where T? is a Nullable that has to be unwrapped: enabled = false
    /// or wallet = 0 passes, an absent one throws.
    /// </summary>
    internal static T Required<T>(T? value, string field) where T : struct =>
        value ?? throw new AdminException($"Missing field: {field}.");

    /// <summary>
    /// Replies only after the action returns; an exception skips the reply and reaches the group's
    /// filter.
    /// </summary>
    private static IResult Done(Action action)
    {
        action();
        return Replies.Ok("Done.");
    }
}
