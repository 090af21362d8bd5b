using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Velmora.SocketIO.EngineIO;

/// <summary>
/// An Engine.IO protocol 4 server: answers the HTTP requests of one path (handshake, polling, WebSocket and upgrade),
/// keeps the sessions and their heartbeats, and hands messages to an <see cref="IEngineIOHandler"/>.
/// Map it with <c>app.MapEngineIO(path, server)</c>.
/// </summary>
public sealed class EngineIOServer
{
    private readonly ConcurrentDictionary<string, EngineIOSession> sessions = new(StringComparer.Ordinal);
    private readonly IEngineIOHandler handler;

    public EngineIOServer(EngineIOOptions options, IEngineIOHandler handler, ILogger? logger = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(handler);
        options.Validate();
        Options = options;
        this.handler = handler;
        Logger = logger ?? NullLogger.Instance;
        Time = time ?? TimeProvider.System;
    }

    public EngineIOOptions Options { get; }

    internal ILogger Logger { get; }

    internal TimeProvider Time { get; }

    /// <summary>Sessions open now.</summary>
    public int SessionCount => sessions.Count;

    /// <summary>Answers one HTTP request to the Engine.IO path.</summary>
    /// <remarks>
    /// Not an async method: a WebSocket request lasts as long as its connection, and every async frame left
    /// waiting on the way down would stay allocated for that whole time.
    /// </remarks>
    public Task HandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        if (query["EIO"] != "4")
        {
            return ErrorAsync(context, 5, "Unsupported protocol version");
        }
        var transport = query["transport"].ToString();
        var websocket = transport == "websocket";
        if (!(websocket ? Options.AllowWebSocket : transport == "polling" && Options.AllowPolling))
        {
            return ErrorAsync(context, 0, "Transport unknown");
        }
        var sid = query["sid"].ToString();
        if (sid.Length == 0)
        {
            if (!websocket)
            {
                return OpenPollingAsync(context);
            }
            return WebSocketUpgrade.IsRequest(context) ? AcceptThen(context, null) : ErrorAsync(context, 3, "Bad request");
        }
        if (!sessions.TryGetValue(sid, out var session))
        {
            return ErrorAsync(context, 1, "Session ID unknown");
        }
        if (websocket)
        {
            if (!WebSocketUpgrade.IsRequest(context))
            {
                return ErrorAsync(context, 3, "Bad request");
            }
            // A second WebSocket for a session already on (or moving to) one is accepted and closed at once, as the
            // reference server does: its client sees a close rather than a failed handshake, and the session is untouched.
            return session.IsUpgradedOrUpgrading ? TurnAwayAsync(context) : AcceptThen(context, session);
        }
        if (session.Transport != "polling")
        {
            return ErrorAsync(context, 3, "Bad request");
        }
        if (HttpMethods.IsGet(context.Request.Method))
        {
            return session.PollAsync(context);
        }
        if (HttpMethods.IsPost(context.Request.Method))
        {
            return session.PostAsync(context);
        }
        return ErrorAsync(context, 2, "Bad handshake method");
    }

    /// <summary>Accepts the WebSocket, then runs it as a new session (no <paramref name="upgrading"/>) or as an upgrade probe.</summary>
    private Task AcceptThen(HttpContext context, EngineIOSession? upgrading)
    {
        var accept = WebSocketUpgrade.AcceptAsync(context);
        return accept.IsCompletedSuccessfully ? Run(context, accept.Result, upgrading) : AwaitAcceptAsync(accept, context, upgrading);
    }

    private async Task AwaitAcceptAsync(Task<System.Net.WebSockets.WebSocket> accept, HttpContext context, EngineIOSession? upgrading) =>
        await Run(context, await accept, upgrading);

    private Task Run(HttpContext context, System.Net.WebSockets.WebSocket ws, EngineIOSession? upgrading)
    {
        if (upgrading is not null)
        {
            return upgrading.RunWebSocketAsync(ws, probe: true, context.Abort, context.RequestAborted);
        }
        return RunNew(ws, new EngineIORequestInfo(context), context.Abort, context.RequestAborted);
    }

    private async Task TurnAwayAsync(HttpContext context)
    {
        Logger.LogDebug("Engine.IO: a WebSocket for session {Sid}, which already has one, closed", context.Request.Query["sid"].ToString());
        await WebSocketClosing.TurnAwayAsync(await WebSocketUpgrade.AcceptAsync(context), context.Abort);
    }

    /// <summary>Whether the session exists (upgradable or not).</summary>
    internal bool HasSession(string sid) => sessions.ContainsKey(sid);

    internal EngineIOSession? Find(string sid) => sessions.GetValueOrDefault(sid);

    /// <summary>Opens a session on an accepted WebSocket and runs it until it closes.</summary>
    internal Task RunNew(System.Net.WebSockets.WebSocket ws, EngineIORequestInfo request, Action abortConnection, CancellationToken aborted)
    {
        var session = new EngineIOSession(this, NewId(), request, ws);
        sessions[session.Id] = session;
        session.SendShared(OpenPacket(session.Id, upgrades: false), FrameKind.Text);
        NotifyOpen(session);
        return session.RunWebSocketAsync(ws, probe: false, abortConnection, aborted);
    }

    /// <summary>The session a WebSocket upgrade names, if it exists and can still be upgraded.</summary>
    internal EngineIOSession? UpgradableSession(string sid) =>
        sessions.TryGetValue(sid, out var session) && !session.IsUpgradedOrUpgrading && session.Transport == "polling" ? session : null;

    /// <summary>The Sec-WebSocket-Accept value for a client key.</summary>
    internal static string AcceptKey(string key) => WebSocketUpgrade.AcceptKey(key);

    private async Task OpenPollingAsync(HttpContext context)
    {
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            await ErrorAsync(context, 2, "Bad handshake method");
            return;
        }
        var polling = new EngineIOSession(this, NewId(), new EngineIORequestInfo(context), null);
        sessions[polling.Id] = polling;
        var open = OpenPacket(polling.Id, upgrades: Options.AllowWebSocket);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/plain; charset=UTF-8";
        if (Options.Cookie is { } cookie)
        {
            // The id is URL-safe base64, valid in a cookie value as it is.
            context.Response.Headers.SetCookie = $"{cookie}={polling.Id}; Path=/; HttpOnly; SameSite=Lax";
        }
        context.Response.ContentLength = open.Length;
        await context.Response.Body.WriteAsync(open, context.RequestAborted);
        NotifyOpen(polling);
    }

    private byte[] OpenPacket(string sid, bool upgrades)
    {
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"0{{\"sid\":\"{sid}\",\"upgrades\":[{(upgrades ? "\"websocket\"" : "")}],\"pingInterval\":{(long)Options.PingInterval.TotalMilliseconds},\"pingTimeout\":{(long)Options.PingTimeout.TotalMilliseconds},\"maxPayload\":{Options.MaxPayload}}}");
        return Encoding.UTF8.GetBytes(text);
    }

    private static Task ErrorAsync(HttpContext context, int code, string message)
    {
        context.Response.StatusCode = code == 4 ? StatusCodes.Status403Forbidden : StatusCodes.Status400BadRequest;
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync($"{{\"code\":{code},\"message\":\"{message}\"}}");
    }

    /// <summary>A 20-character URL-safe random id.</summary>
    internal static string NewId()
    {
        Span<byte> random = stackalloc byte[15];
        RandomNumberGenerator.Fill(random);
        Span<byte> text = stackalloc byte[20];
        Base64Url.EncodeToUtf8(random, text, out _, out var written);
        return Encoding.ASCII.GetString(text[..written]);
    }

    internal void Forget(EngineIOSession session) => sessions.TryRemove(new KeyValuePair<string, EngineIOSession>(session.Id, session));

    // The handler is the layer above; nothing it throws may take down a connection.
    private void NotifyOpen(EngineIOSession session)
    {
        try
        {
            handler.OnOpen(session);
        }
        catch (Exception e)
        {
            Logger.LogError(e, "Engine.IO open handler failed for session {Sid}", session.Id);
        }
    }

    internal void NotifyMessage(EngineIOSession session, ReadOnlySpan<byte> text)
    {
        try
        {
            handler.OnMessage(session, text);
        }
        catch (Exception e)
        {
            Logger.LogError(e, "Engine.IO message handler failed for session {Sid}", session.Id);
        }
    }

    internal void NotifyBinary(EngineIOSession session, ReadOnlySpan<byte> data)
    {
        try
        {
            handler.OnBinary(session, data);
        }
        catch (Exception e)
        {
            Logger.LogError(e, "Engine.IO binary handler failed for session {Sid}", session.Id);
        }
    }

    internal void NotifyClose(EngineIOSession session, string reason)
    {
        try
        {
            handler.OnClose(session, reason);
        }
        catch (Exception e)
        {
            Logger.LogError(e, "Engine.IO close handler failed for session {Sid}", session.Id);
        }
    }

    /// <summary>
    /// Raised once when <see cref="CloseAll"/> begins, before any session is closed: the application's last chance to
    /// act while its clients are still connected (and to stop treating their departures as ordinary ones).
    /// </summary>
    public event Action? Closing;

    private int closingAll;

    /// <summary>How long a closed session's WebSocket waits for the client's close frame: shorter once the server stops.</summary>
    internal TimeSpan CloseGrace => Volatile.Read(ref closingAll) != 0 ? WebSocketClosing.StopGrace : WebSocketClosing.Grace;

    /// <summary>
    /// Closes every session: WebSockets get their close frame, a waiting poll the close packet. Called when the host
    /// stops (by the mapping) so that the stop does not wait for its shutdown time-out on connections left open.
    /// </summary>
    public void CloseAll()
    {
        if (Interlocked.Exchange(ref closingAll, 1) == 0)
        {
            try
            {
                Closing?.Invoke();
            }
            catch (Exception e)
            {
                Logger.LogError(e, "Engine.IO closing handler failed");
            }
        }
        foreach (var session in sessions.Values)
        {
            session.Close("server shutting down");
        }
    }
}
