/*
 * Gives the HTTP tests real answers over loopback, both well-formed and broken. InitializeAsync
 * maps the routes, starts the server and sets BaseUrl, so Url is of use only afterwards; xUnit
 * awaits it before the first test of the class and calls DisposeAsync after the last. The slow
 * route and its test meet through two signals: the handler completes SlowReached and then waits
 * for SlowRelease. CutBodyServer works on a bare socket, because its answer breaks the length it
 * promises.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Velmora.TestSupport;

namespace Velmora.Engine.Tests.Services;

/// <summary>A real Kestrel server on 127.0.0.1 on a free port, with the answers the HTTP tests need.</summary>
public sealed class TestServer : IAsyncLifetime
{
    private LoopbackServer? _host;

    public string BaseUrl { get; private set; } = "";

    /// <summary>Completed by the "/slow" handler once it has been reached.</summary>
    public TaskCompletionSource SlowReached { get; private set; } = NewSignal();
    /// <summary>Completed by the test to let "/slow" answer.</summary>
    public TaskCompletionSource SlowRelease { get; private set; } = NewSignal();

    /// <summary>
    /// A TaskCompletionSource completes only once, so each slow test needs new ones. Call it while
    /// no slow request is under way: the handler reads the properties as it runs and could
    /// otherwise signal the old pair and wait on the new.
    /// </summary>
    public void ResetSlow()
    {
        SlowReached = NewSignal();
        SlowRelease = NewSignal();
    }

    /// <summary>
    /// Makes "ok" and "/ok" give the same address, which relies on BaseUrl ending in a slash.
    /// </summary>
    public string Url(string path) => BaseUrl + path.TrimStart('/');

    /// <summary>
    /// A raw TCP server on 127.0.0.1 that answers once with a status line, headers promising
    /// 1000 bytes and a shorter body, then closes the connection: a body cut off in transfer.
    /// </summary>
    public static (string Url, Task Served) CutBodyServer(bool stall = false)
    {
        // Port 0 lets the system choose a free port, which is known only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var served = Task.Run(async () =>
        {
            try
            {
                using var client = await listener.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(20));
                var stream = client.GetStream();
                var buffer = new byte[8192];
                var request = new StringBuilder();
                // The request head may arrive in pieces, so reading goes on to the blank line that
                // ends it, or until the client closes.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer);
                    if (n == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Promises 1000 bytes but carries only the 15 of "only part of it".
                var answer = "HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 1000\r\nConnection: close\r\n\r\nonly part of it";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
                await stream.FlushAsync();
                // Stalling: the rest of the body never comes while the client waits.
                if (stall) await Task.Delay(TimeSpan.FromSeconds(8));
                // Closing the sending side lets the client see the stream end short of the
                // promised length.
                client.Client.Shutdown(SocketShutdown.Send);
            }
            finally
            {
                listener.Stop();
            }
        });
        return ($"http://127.0.0.1:{port}/cut", served);
    }

    public async Task InitializeAsync()
    {
        var app = LoopbackServer.Builder().Build();
        app.MapGet("/ok", () => Results.Text("hello \u20b9 world", "text/plain; charset=utf-8"));
        app.MapGet("/redirect", () => Results.Redirect("/ok"));
        app.MapGet("/missing", () => Results.Json(new { message = "Player not found" }, statusCode: 404));
        app.MapGet("/wrong-password", () => Results.Text("{\"message\":\"wrong\"}", "application/json", statusCode: 444));
        app.MapGet("/teapot", () => Results.StatusCode(418));
        app.MapGet("/bad-utf8", async (HttpContext c) =>
        {
            c.Response.ContentType = "text/plain";
            // The byte FF never occurs in UTF-8, so strict decoding must fail.
            await c.Response.Body.WriteAsync(new byte[] { 0x7B, 0xFF, 0xFE, 0xC3, 0x28, 0x7D });
        });
        app.MapGet("/bom", async (HttpContext c) =>
        {
            c.Response.ContentType = "application/json";
            await c.Response.Body.WriteAsync(new byte[] { 0xEF, 0xBB, 0xBF, 0x7B, 0x7D });
        });
        app.MapGet("/slow", async () =>
        {
            // TrySetResult does not throw if the signal was already completed by an earlier
            // request to this route.
            SlowReached.TrySetResult();
            // The limit keeps a test that never releases the signal from holding the handler open.
            await SlowRelease.Task.WaitAsync(TimeSpan.FromSeconds(30));
            return Results.Text("late");
        });
        app.Map("/echo/{**rest}", async (HttpContext c) =>
        {
            using var reader = new StreamReader(c.Request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var headers = c.Request.Headers.ToDictionary(h => h.Key.ToLowerInvariant(), h => h.Value.ToString());
            // The target as it stood on the request line, so that tests can check the escapes
            // before any decoding.
            var raw = c.Features.Get<IHttpRequestFeature>()!.RawTarget;
            return Results.Json(new { method = c.Request.Method, target = raw, body, headers });
        });
        _host = await LoopbackServer.StartAsync(app);
        BaseUrl = _host.Url.ToString();
    }

    public async Task DisposeAsync()
    {
        // Lets a slow handler that is still waiting finish, so that it does not hold up the
        // shutdown.
        SlowRelease.TrySetResult();
        if (_host is not null) await _host.DisposeAsync();
    }

    /// <summary>A loopback port on which nothing listens.</summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Closed again before returning, so that a connection to this port is refused.
        listener.Stop();
        return port;
    }

    /// <summary>
    /// The clone does not depend on the JsonDocument, so callers can keep the element on its own.
    /// </summary>
    public static JsonElement Parse(string json) => JsonDocument.Parse(json).RootElement.Clone();

    /// <summary>
    /// Without this option, a test awaiting SlowReached could continue inside the handler's
    /// TrySetResult call and hold the handler up.
    /// </summary>
    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
