using System.Globalization;
using Velmora.Server.Security;
using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.DailyTasks;

/// <summary>
/// Both daily-task panels. The six-task panel uses /api/dailyTasks/... with the record id; the
/// two-task panel sends //api/dailytasks/..., which <see cref="DoubleSlashRewrite"/> moves under
/// <see cref="TwoTaskPrefix"/> before routing (routing cannot match an empty first segment, and
/// the two panels' paths differ only in case otherwise).
/// </summary>
public static class DailyTaskApi
{
    /// <summary>
    /// The rewrite cuts this prefix off and puts TwoTaskPrefix and a slash before the rest:
    /// "//api/dailytasks/claim" becomes "/api/dailytasks/compact/claim". The trailing slash here
    /// and its absence there must stay matched.
    /// </summary>
    public const string TwoTaskWirePrefix = "//api/dailytasks/";
    public const string TwoTaskPrefix = "/api/dailytasks/compact";

    public static IEndpointRouteBuilder MapDailyTaskApi(this IEndpointRouteBuilder app)
    {
        var six = app.MapGroup("/api/dailyTasks");
        // The six-task route takes the record id alone, while the two-task route below uses
        // PathId.Either.
        six.MapGet("/status/{userId}", SixTaskStatus).RequireSession("userId", PathId.RecordId);
        six.MapPost("/claim", SixTaskClaim).RequireSession().DisableAntiforgery();

        var two = app.MapGroup(TwoTaskPrefix);
        two.MapGet("/status/{userId}", TwoTaskStatus).RequireSession("userId", PathId.Either);
        two.MapPost("/claim", TwoTaskClaim).RequireSession();
        return app;
    }

    public static IResult SixTaskStatus(HttpContext context, Database database, DailyTaskBook book)
    {
        var caller = SessionMiddleware.CallerOf(context);
        // Counts and task states are read in one callback on the same connection.
        var (counts, state) = database.Read(c => (book.Counts(c, caller.RecordId), book.State(c, caller.RecordId)));
        var items = state.Select(s => new TaskItem(s.Task.TaskId, s.Task.Target, s.Task.Reward, s.Task.ProgressType, s.Eligible, s.Claimed)).ToList();
        // A made-up id, hashed from player and day and cut to 24 characters: the same for repeated
        // requests on one day, different on the next.
        var dayId = Ids.Sha256($"{caller.RecordId}:{book.Today}")[..24];
        return Results.Json(new TaskStatusResponse(true, new TaskData(dayId, caller.RecordId, counts.Played, counts.Won, items)));
    }

    /// <summary>URL-encoded form: userId (the record id) and taskId.</summary>
    public static async Task<IResult> SixTaskClaim(HttpContext context, Database database, DailyTaskBook book)
    {
        var caller = SessionMiddleware.CallerOf(context);
        // Checked first because ReadFormAsync throws InvalidOperationException on another content
        // type, which the catch below does not handle.
        if (!context.Request.HasFormContentType)
        {
            return Replies.BadRequest("Expected a form.");
        }
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or IOException && !context.RequestAborted.IsCancellationRequested)
        {
            // A multipart body whose part or headers never end reads as an early end of the stream.
            return Replies.BadRequest("Unreadable form.");
        }
        // A missing field reads as an empty string. The session decides who is paid; the form
        // value only has to agree with it.
        if (form["userId"].ToString() != caller.RecordId)
        {
            return Replies.Unauthorized();
        }
        // NumberStyles.None accepts digits alone: "4" parses, while "+4", "-1", " 4" and an empty
        // value are refused.
        if (!int.TryParse(form["taskId"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var taskId))
        {
            return Replies.BadRequest("Invalid taskId.");
        }
        return await Claim(database, book, caller, taskId);
    }

    public static IResult TwoTaskStatus(HttpContext context, Database database, DailyTaskBook book)
    {
        var caller = SessionMiddleware.CallerOf(context);
        var (counts, state) = database.Read(c => (book.Counts(c, caller.RecordId), book.State(c, caller.RecordId)));
        // Single throws when the id is absent, so the tasks named in TaskTypes must remain in
        // DailyTaskBook.Tasks.
        var play = state.Single(s => s.Task.TaskId == DailyTaskBook.TaskTypes["PLAY_10"]);
        var win = state.Single(s => s.Task.TaskId == DailyTaskBook.TaskTypes["WIN_5"]);
        return Results.Json(new StatusWrapper(true,
            new TwoTaskStatus(counts.Played, counts.Won, play.Eligible, play.Claimed, win.Eligible, win.Claimed)));
    }

    public static async Task<IResult> TwoTaskClaim(ClaimPayload body, HttpContext context, Database database, DailyTaskBook book)
    {
        var caller = SessionMiddleware.CallerOf(context);
        // This panel may name the player by either id; whichever it sends, the claim is booked
        // under the record id.
        if (body.UserId != caller.RecordId && body.UserId != caller.PlayerId)
        {
            return Replies.Unauthorized();
        }
        // The null test comes first because a dictionary lookup with a null key throws.
        if (body.TaskType is null || !DailyTaskBook.TaskTypes.TryGetValue(body.TaskType, out var taskId))
        {
            return Replies.BadRequest("Unknown taskType.");
        }
        return await Claim(database, book, caller, taskId);
    }

    private static async Task<IResult> Claim(Database database, DailyTaskBook book, Caller caller, int taskId)
    {
        // Tuple elements are evaluated left to right, so r is already set by the claim when it is
        // read as the second element.
        var (outcome, reward) = await database.WriteAsync((c, tx) => (book.Claim(c, tx, caller.RecordId, taskId, out var r), r));
        // The reward is sent only for Paid; the last arm covers UnknownTask.
        return outcome switch
        {
            ClaimOutcome.Paid => Results.Json(new ClaimResponse(true, "Reward claimed successfully.", reward)),
            ClaimOutcome.AlreadyClaimed => Replies.Conflict("This reward was already claimed today."),
            ClaimOutcome.NotEligible => Replies.BadRequest("This task is not complete yet."),
            _ => Replies.BadRequest("Unknown task."),
        };
    }
}
