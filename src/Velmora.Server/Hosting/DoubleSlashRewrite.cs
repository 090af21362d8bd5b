using Velmora.Server.DailyTasks;

namespace Velmora.Server.Hosting;

/// <summary>
/// Runs before routing: the two-task daily-task panel sends paths that begin with two slashes,
/// which routing would never match; they are moved under their own prefix.
/// </summary>
public static class DoubleSlashRewrite
{
    public static IApplicationBuilder UseDoubleSlashRewrite(this IApplicationBuilder app) => app.Use((context, next) =>
    {
        var path = context.Request.Path.Value;
        if (path is not null && path.StartsWith(DailyTaskApi.TwoTaskWirePrefix, StringComparison.Ordinal))
        {
            context.Request.Path = DailyTaskApi.TwoTaskPrefix + "/" + path[DailyTaskApi.TwoTaskWirePrefix.Length..];
        }
        return next(context);
    });
}
