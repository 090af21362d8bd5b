using System.Text.Json;
using Velmora.Server.Storage;
using Velmora.Server.Web;

namespace Velmora.Server.Hosting;

/// <summary>
/// A request holding a text that <see cref="StorableText"/> refuses answers 400 before any query: its path,
/// query and headers are checked before routing (the session check looks the headers up), its JSON body
/// or URL-encoded form after the session and admin token checks (a stranger's body is not read) and
/// before the endpoint. So no handler needs to remember the check before its first query. A body that
/// is not readable JSON or form is left to the endpoint, which answers it as it always has.
/// </summary>
public static class UnstorableTextGuard
{
    public const string Message = "Invalid request: a text holds a control character or a broken character.";

    /// <summary>Path, query and headers.</summary>
    public static IApplicationBuilder UseUnstorableAddressGuard(this IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        var request = context.Request;
        if (!StorableText.Holds(request.Path.Value) ||
            request.Query.Any(q => !StorableText.Holds(q.Key) || q.Value.Any(v => !StorableText.Holds(v))) ||
            request.Headers.Any(h => h.Value.Any(v => !StorableText.Holds(v))))
        {
            await Replies.BadRequest(Message).ExecuteAsync(context);
            return;
        }
        await next(context);
    });

    /// <summary>A JSON body or URL-encoded form.</summary>
    public static IApplicationBuilder UseUnstorableBodyGuard(this IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        if (!await StorableBody(context.Request))
        {
            await Replies.BadRequest(Message).ExecuteAsync(context);
            return;
        }
        await next(context);
    });

    private static async Task<bool> StorableBody(HttpRequest request)
    {
        if (request.HasJsonContentType())
        {
            request.EnableBuffering();
            using var body = new MemoryStream();
            await request.Body.CopyToAsync(body, request.HttpContext.RequestAborted);
            request.Body.Position = 0;
            return JsonStorable(body.GetBuffer().AsSpan(0, (int)body.Length));
        }
        if (request.HasFormContentType && request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) == true)
        {
            IFormCollection form;
            try
            {
                form = await request.ReadFormAsync(request.HttpContext.RequestAborted);
            }
            catch (Exception e) when (e is InvalidDataException or IOException && !request.HttpContext.RequestAborted.IsCancellationRequested)
            {
                // The endpoint reads the form again and answers it as unreadable.
                return true;
            }
            return form.All(f => StorableText.Holds(f.Key) && f.Value.All(StorableText.Holds));
        }
        return true;
    }

    /// <summary>Every string and property name of the document; a document that does not parse counts as storable here.</summary>
    private static bool JsonStorable(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 64 });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && !StorableText.Holds(reader.GetString()))
                {
                    return false;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Broken JSON (or an escaped half surrogate pair) is the endpoint's to refuse, with its own reason.
        }
        return true;
    }
}
