using System.Text.Json;
using Velmora.Server.Storage;

namespace Velmora.Server.Hosting;

/// <summary>
/// Runs before the endpoints (after the session and admin token checks): a request whose path, query, headers, JSON body or URL-encoded form holds a text
/// that <see cref="StorableText"/> refuses answers 400 before any endpoint reads it, so no handler
/// needs to remember the check before its first query. A body that is not readable JSON or form is
/// left to the endpoint, which answers it as it always has.
/// </summary>
public static class UnstorableTextGuard
{
    public const string Message = "Invalid request: a text holds a control character or a broken character.";

    public static IApplicationBuilder UseUnstorableTextGuard(this IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        if (!await Storable(context.Request))
        {
            await Replies.BadRequest(Message).ExecuteAsync(context);
            return;
        }
        await next(context);
    });

    private static async Task<bool> Storable(HttpRequest request)
    {
        if (!StorableText.Holds(request.Path.Value) ||
            request.Query.Any(q => !StorableText.Holds(q.Key) || q.Value.Any(v => !StorableText.Holds(v))) ||
            request.Headers.Any(h => h.Value.Any(v => !StorableText.Holds(v))))
        {
            return false;
        }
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
