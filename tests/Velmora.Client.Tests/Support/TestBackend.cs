using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http;
using Velmora.TestSupport;

namespace Velmora.Client.Tests.Support;

/// <summary>One request as the backend received it.</summary>
public sealed record ReceivedRequest(string Method, string RawTarget, string Path, Dictionary<string, string> Headers, string Body)
{
    /// <summary>
    /// Names are stored in lower case and the lookup is case-sensitive, so ask for "content-type"
    /// and not "Content-Type".
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>
/// A real HTTP server on 127.0.0.1 and a free port (Kestrel). Each path answers with the
/// responder set for it (404 with an empty body otherwise) and every request is recorded.
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    private readonly LoopbackServer _host;
    /// <summary>
    /// Concurrent because a test may set a route while the server is reading them.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<HttpContext, Task>> _routes = new();

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();
    public string BaseUrl { get; }

    private TestBackend(LoopbackServer host)
    {
        _host = host;
        BaseUrl = host.Url.ToString();
    }

    public static async Task<TestBackend> StartAsync()
    {
        var app = LoopbackServer.Builder().Build();
        TestBackend? self = null;
        app.Run(async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
            var headers = context.Request.Headers.ToDictionary(h => h.Key.ToLowerInvariant(), h => h.Value.ToString());
            self!.Received.Enqueue(new ReceivedRequest(context.Request.Method, raw, context.Request.Path.Value ?? "", headers, body));
            if (self._routes.TryGetValue(raw, out var respond)) await respond(context);
            else context.Response.StatusCode = 404;
        });
        self = new TestBackend(await LoopbackServer.StartAsync(app));
        return self;
    }

    /// <summary>Answers <paramref name="rawPath"/> (as it goes on the wire) with a status and a text body.</summary>
    public void Answer(string rawPath, int status, string body = "", string contentType = "application/json") =>
        _routes[rawPath] = async c =>
        {
            c.Response.StatusCode = status;
            if (body.Length == 0) return;
            c.Response.ContentType = contentType;
            await c.Response.WriteAsync(body);
        };

    /// <summary>Answers with raw bytes (for example a body that is not UTF-8).</summary>
    public void AnswerBytes(string rawPath, int status, byte[] body) =>
        _routes[rawPath] = async c =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = "application/json";
            await c.Response.Body.WriteAsync(body);
        };

    /// <summary>Redirects with 302 to <paramref name="location"/>.</summary>
    public void Redirect(string rawPath, string location) =>
        _routes[rawPath] = c =>
        {
            c.Response.StatusCode = 302;
            c.Response.Headers.Location = location;
            return Task.CompletedTask;
        };

    /// <summary>
    /// Takes any responder; setting a path again, here or through the methods above, replaces its
    /// earlier answer.
    /// </summary>
    public void On(string rawPath, Func<HttpContext, Task> respond) => _routes[rawPath] = respond;

    /// <summary>
    /// Throws if no request for that path has arrived, so wait for the request first.
    /// </summary>
    public ReceivedRequest Last(string rawPath) => Received.Last(r => r.RawTarget == rawPath);

    public int Count(string rawPath) => Received.Count(r => r.RawTarget == rawPath);

    /// <summary>A loopback URL on which nothing listens (connections are refused).</summary>
    public static string RefusingUrl()
    {
        // Binding to port 0 yields an unused port; once the listener stops, the number remains but
        // nobody accepts on it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public ValueTask DisposeAsync() => _host.DisposeAsync();
}
