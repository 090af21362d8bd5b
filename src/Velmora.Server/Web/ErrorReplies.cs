namespace Velmora.Server.Web;

/// <summary>
/// Outermost middleware: a request the endpoint cannot read (bad JSON, a wrong type, a missing body)
/// answers 400 with the reason; anything unexpected is logged and answers 500, never a dropped connection.
/// </summary>
public static class ErrorReplies
{
    public static IApplicationBuilder UseErrorReplies(this IApplicationBuilder app)
    {
        var logger = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Velmora.Server.Errors");
        return app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (BadHttpRequestException e) when (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await Replies.Error(e.StatusCode, "Invalid request: " + e.Message).ExecuteAsync(context);
            }
            catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                // The path alone is logged: bodies and headers may carry passwords or tokens.
                logger.LogError("{Method} {Path} failed: {Type}: {Message}", context.Request.Method, context.Request.Path, e.GetType().Name, e.Message);
                context.Response.Clear();
                await Replies.Error(StatusCodes.Status500InternalServerError, "Server error. Please try again later.").ExecuteAsync(context);
            }
        });
    }
}
