/*
 * Runs a JavaScript client as a node child process and talks to it through its standard output,
 * one JSON object a line. Queue starts the process and consumes the first line, which must say
 * that the player is queued; Outcome then consumes the next one. The order therefore matters, and
 * DisposeAsync ends the process whatever state it is in.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Velmora.TestSupport;

namespace Velmora.Server.Tests.Realtime;

/// <summary>
/// A player on the npm socket.io-client (js/queued-player.js, with the modules the protocol tests install): queued at
/// a stake until the server ends its connection, then what it saw.
/// </summary>
public sealed class QueuedJsPlayer : IAsyncDisposable
{
    /// <summary>
    /// The search runs once, on first use. Lazy also keeps an exception thrown by Find, so with the
    /// modules missing, later uses fail with the same message.
    /// </summary>
    private static readonly Lazy<(string Script, string Modules)> Paths = new(Find);

    private readonly Process process;

    private QueuedJsPlayer(Process process) => this.process = process;

    /// <summary>Starts the player; returns once it has sent its search.</summary>
    public static async Task<QueuedJsPlayer> Queue(Uri server, Session session, int stake)
    {
        var start = NodeProcess.StartInfo();
        // The script and its modules lie under different test projects, so node's usual search
        // upwards from the script would not find them.
        start.Environment["NODE_PATH"] = Paths.Value.Modules;
        // The order is a contract with the script, which gets these as positional arguments.
        foreach (var arg in new[] { Paths.Value.Script, server.ToString(), session.PlayerId, session.Token, stake.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }
        var player = new QueuedJsPlayer(NodeProcess.Start(start));
        var first = await player.NextLine();
        Assert.True(first["queued"] is not null, "The JavaScript player did not queue: " + first.ToJsonString());
        return player;
    }

    /// <summary>What the player saw, once the server ended its connection.</summary>
    public async Task<JsonObject> Outcome()
    {
        var last = await NextLine();
        Assert.True(last["error"] is null, "The JavaScript player: " + last.ToJsonString());
        return last;
    }

    /// <summary>
    /// Waits at most 20 seconds for a line, then the read is cancelled and throws. A null line
    /// means that node closed its output, and its error output then goes into the exception to
    /// explain why.
    /// </summary>
    private async Task<JsonObject> NextLine()
    {
        using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var line = await process.StandardOutput.ReadLineAsync(cap.Token)
                   ?? throw new InvalidOperationException("node ended without a word: " + await process.StandardError.ReadToEndAsync());
        return JsonNode.Parse(line)!.AsObject();
    }

    public async ValueTask DisposeAsync()
    {
        // Killing a process that has already ended is skipped, and the wait makes sure it is gone
        // before the handle is released.
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        await process.WaitForExitAsync();
        process.Dispose();
    }

    /// <summary>
    /// Climbs from the test's output directory towards the root until a directory contains the
    /// script, so it works from any build output depth. The modules are checked only there, which
    /// lets a missing install be told apart from a missing source tree.
    /// </summary>
    private static (string, string) Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var script = Path.Combine(dir.FullName, "tests", "Velmora.Server.Tests", "js", "queued-player.js");
            var modules = Path.Combine(dir.FullName, "tests", "Velmora.SocketIO.Tests", "js", "node_modules");
            if (File.Exists(script))
            {
                if (!Directory.Exists(modules))
                {
                    throw new InvalidOperationException($"The JavaScript clients are not installed: run `npm ci` in {Path.GetDirectoryName(modules)} (.ci/run does).");
                }
                return (script, modules);
            }
        }
        throw new InvalidOperationException("tests/Velmora.Server.Tests/js was not found above " + AppContext.BaseDirectory);
    }
}
