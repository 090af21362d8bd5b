using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.SocketIO.EngineIO;

namespace Velmora.SocketIO;

/// <summary>
/// A Socket.IO protocol 5 server over Engine.IO protocol 4. Create it (or let <c>AddSocketIO</c> create it),
/// configure its namespaces with <see cref="Of"/>, and map it with <c>app.MapSocketIO("/socket.io", ...)</c>.
/// Only namespaces created with <see cref="Of"/> accept connections; "/" exists from the start.
/// </summary>
public sealed class SocketIOServer : IEngineIOHandler
{
    private readonly ConcurrentDictionary<string, SocketIONamespace> namespaces = new(StringComparer.Ordinal);

    public SocketIOServer(SocketIOOptions? options = null, ILogger? logger = null, TimeProvider? time = null)
    {
        Options = options ?? new SocketIOOptions();
        Logger = logger ?? NullLogger.Instance;
        Time = time ?? TimeProvider.System;
        JsonOptions = Options.JsonOptions ?? JsonSerializerOptions.Web;
        Engine = new EngineIOServer(Options, this, Logger, Time);
        Main = Of("/");
    }

    public SocketIOOptions Options { get; }

    public ILogger Logger { get; }

    public TimeProvider Time { get; }

    /// <summary>The Engine.IO layer (session count, shutdown).</summary>
    public EngineIOServer Engine { get; }

    /// <summary>The main namespace "/".</summary>
    public SocketIONamespace Main { get; }

    internal JsonSerializerOptions JsonOptions { get; }

    /// <summary>The namespace of this name, created on first use. Names start with "/" (one is added if missing).</summary>
    public SocketIONamespace Of(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name[0] != '/')
        {
            name = "/" + name;
        }
        return namespaces.GetOrAdd(name, static (n, server) => new SocketIONamespace(server, n), this);
    }

    internal bool TryGetNamespace(string name, out SocketIONamespace nsp) => namespaces.TryGetValue(name, out nsp!);

    /// <summary>Answers one HTTP request to the Socket.IO path.</summary>
    public Task HandleAsync(HttpContext context) => Engine.HandleAsync(context);

    void IEngineIOHandler.OnOpen(EngineIOSession session) => session.State = new SocketIOConnection(this, session);

    void IEngineIOHandler.OnMessage(EngineIOSession session, ReadOnlySpan<byte> text) => ((SocketIOConnection)session.State!).OnText(text);

    void IEngineIOHandler.OnBinary(EngineIOSession session, ReadOnlySpan<byte> data) => ((SocketIOConnection)session.State!).OnBinary(data);

    void IEngineIOHandler.OnClose(EngineIOSession session, string reason) => (session.State as SocketIOConnection)?.OnClose(reason);
}
