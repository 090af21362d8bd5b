/*
 * Starts the server program as a child process with a harness flag, waits for it to print its
 * address, and sends it a single request. Each row of Answers gives the flag, the path and the
 * expected reply, so the rows together show which endpoints a mode serves and which it leaves out.
 * The child is killed whatever the outcome.
 */
using System.Diagnostics;
using System.Net;

namespace Velmora.Server.Tests;

/// <summary>The program's bench and conformance modes, run as the documented flags start them.</summary>
public sealed class HarnessModeTests
{
    /// <summary>The mode's flag, a path asked of it, then the status and the start of the body it answers with.</summary>
    public static TheoryData<string, string, HttpStatusCode, string> Answers => new()
    {
        { "--protocol-test", "socket.io/?EIO=4&transport=polling", HttpStatusCode.OK, "0{\"sid\":" },
        { "--protocol-test", "engine.io/?EIO=4&transport=polling", HttpStatusCode.OK, "0{\"sid\":" },
        { "--bench", "socket.io/?EIO=4&transport=polling", HttpStatusCode.OK, "0{\"sid\":" },
        { "--bench", "engine.io/?EIO=4&transport=polling", HttpStatusCode.NotFound, "" },
        { "--bench", "api/admin/game-version", HttpStatusCode.NotFound, "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_harness_mode_serves_its_realtime_endpoints_alone(string flag, string path, HttpStatusCode status, string start)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll");
        // Port 0 lets the system pick a free one, so runs do not collide; the real address is then
        // known only from the child's output.
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, flag, "--urls", "http://127.0.0.1:0" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(info)!;
        // Drains standard error in the background, since a full pipe would block the child.
        _ = process.StandardError.ReadToEndAsync();
        try
        {
            // One limit of 60 seconds covers both the start and the request.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            string? address = null;
            // Ends at the first address line, or with null when the output closes because the
            // child stopped early, which the assertion below then reports.
            while (address is null && await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                address = line.StartsWith("listening on ", StringComparison.Ordinal) ? line["listening on ".Length..] : null;
            }
            Assert.NotNull(address);
            using var http = new HttpClient { BaseAddress = new Uri(address.TrimEnd('/') + "/") };
            using var answer = await http.GetAsync(path, timeout.Token);
            Assert.Equal(status, answer.StatusCode);
            Assert.StartsWith(start, await answer.Content.ReadAsStringAsync(timeout.Token));
        }
        finally
        {
            // Runs after a failed assertion too, so no server outlives its test.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }
}
