using Velmora.Server.Content;
using Velmora.Server.Hosting;
using Velmora.Server.Storage;

namespace Velmora.Server.Admin;

public sealed record VersionUpdate(string GameVersion);

public sealed record MaintenanceUpdate(bool Enabled);

public sealed record WalletCredit(string MobileNumber, decimal Wallet, decimal WinWallet);

public sealed record RejectBody(string? Reason);

public sealed record LinkUpdate(string Name, string Url);

public sealed record NoticeUpdate(string Title, string Content);

/// <summary>
/// Administration over HTTP, served only when an admin token is configured; every call needs it in
/// the x-admin-token header. The public reads (game version, table data) stay in <see cref="ContentApi"/>.
/// </summary>
public static class AdminApi
{
    public const string TokenHeader = "x-admin-token";

    public static IEndpointRouteBuilder MapAdminApi(this IEndpointRouteBuilder app, string adminToken)
    {
        var group = app.MapGroup("/api/admin");
        group.AddEndpointFilter(async (context, next) =>
        {
            var given = context.HttpContext.Request.Headers[TokenHeader].ToString();
            if (!Ids.SameDigest(Ids.Sha256(given), Ids.Sha256(adminToken)) || given.Length == 0)
            {
                return Replies.Unauthorized();
            }
            try
            {
                return await next(context);
            }
            catch (AdminException e)
            {
                return Replies.BadRequest(e.Message);
            }
        });
        group.MapPut("/game-version", (VersionUpdate body, ServerAdmin admin) => Done(() => admin.SetVersion(body.GameVersion)));
        group.MapPut("/maintenance", (MaintenanceUpdate body, ServerAdmin admin) => Done(() => admin.SetMaintenance(body.Enabled)));
        group.MapPost("/wallet/credit", (WalletCredit body, ServerAdmin admin) =>
            Results.Json(admin.CreditWallet(body.MobileNumber, body.Wallet, body.WinWallet)));
        group.MapGet("/withdrawals", (string? status, ServerAdmin admin) => Results.Json(admin.ListWithdrawals(status)));
        group.MapPost("/withdrawals/{id}/approve", (string id, ServerAdmin admin) => Done(() => admin.ApproveWithdrawal(id)));
        group.MapPost("/withdrawals/{id}/reject", (string id, RejectBody body, ServerAdmin admin) =>
            Done(() => admin.RejectWithdrawal(id, body.Reason ?? "Rejected by the operator.")));
        group.MapPut("/tableData", (TablesResponse body, ServerAdmin admin) => Done(() => admin.SetTables(body.Tables)));
        group.MapPut("/links", (LinkUpdate body, ServerAdmin admin) => Done(() => admin.SetLink(body.Name, body.Url)));
        group.MapDelete("/links/{name}", (string name, ServerAdmin admin) => Done(() => admin.RemoveLink(name)));
        group.MapPut("/notice", (NoticeUpdate body, ServerAdmin admin) => Done(() => admin.SetNotice(body.Title, body.Content)));
        group.MapPut("/tournaments", (TournamentDetail body, ServerAdmin admin) =>
            Results.Json(new { success = true, id = admin.SaveTournament(body) }));
        group.MapDelete("/tournaments/{id}", (string id, ServerAdmin admin) => Done(() => admin.RemoveTournament(id)));
        return app;
    }

    private static IResult Done(Action action)
    {
        action();
        return Replies.Ok("Done.");
    }
}
