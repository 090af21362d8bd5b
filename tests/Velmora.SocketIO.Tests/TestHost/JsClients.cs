/*
 * Runs clients.js in a node process against a running test server and returns the last line it
 * printed as JSON. RunAsync finds the script's folder once through Folder, and turns a hang, empty
 * output or a reported error into an exception that names the scenario.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.TestSupport;

namespace Velmora.SocketIO.Tests.TestHost;

/// <summary>Runs a scenario of js/clients.js (the npm engine.io-client and socket.io-client) and returns what it saw.</summary>
public static class JsClients
{
    /// <summary>
    /// Lazy also keeps an exception from FindFolder, so a missing install fails every later run
    /// with the same message.
    /// </summary>
    private static readonly Lazy<string> Folder = new(FindFolder);

    public static async Task<JsonElement> RunAsync(string scenario, RealtimeTestServer server, string transports)
    {
        var start = NodeProcess.StartInfo(Folder.Value);
        start.ArgumentList.Add("clients.js");
        start.ArgumentList.Add(scenario);
        start.ArgumentList.Add(server.Base);
        start.ArgumentList.Add(transports);
        using var process = NodeProcess.Start(start);
        // Both pipes are drained while node runs; a full one would block it and it would never
        // exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // Longer than the script's own 15 s limit, so a stuck scenario normally reports its error
        // itself.
        using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await process.WaitForExitAsync(cap.Token);
        }
        catch (OperationCanceledException)
        {
            // Ending the whole tree closes the pipes, which lets the read of stderr below
            // complete.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"node {scenario} did not exit: {await stderr}");
        }
        var line = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()
                   ?? throw new InvalidOperationException($"node {scenario} printed nothing: {await stderr}");
        var result = JsonDocument.Parse(line).RootElement.Clone();
        if (result.TryGetProperty("error", out var error))
        {
            Assert.Fail($"node {scenario} ({transports}): {error.GetString()}");
        }
        return result;
    }

    private static string FindFolder()
    {
        // Climbs from the test binaries towards the repository root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var js = Path.Combine(dir.FullName, "tests", "Velmora.SocketIO.Tests", "js");
            if (File.Exists(Path.Combine(js, "clients.js")))
            {
                if (!Directory.Exists(Path.Combine(js, "node_modules")))
                {
                    throw new InvalidOperationException($"The JavaScript clients are not installed: run `npm ci` in {js} (.ci/run does).");
                }
                return js;
            }
        }
        throw new InvalidOperationException("tests/Velmora.SocketIO.Tests/js was not found above " + AppContext.BaseDirectory);
    }
}
