using System.Diagnostics;
using Velmora.Client;
using Velmora.Client.Lobby;
using Velmora.Client.Session;
using Velmora.Engine.Hosting;
using Velmora.Engine.Json;
using Velmora.Server;
using Velmora.Server.Configuration;
using Velmora.TestSupport;

namespace Velmora.Bench;

/// <summary>
/// Steady frames of the lobby and of its matchmaking panel, against the embedded reference
/// backend on loopback. A logged-in player's lobby is loaded and left to settle (every answer in,
/// every popup gone); then frames run with no input, no scene change, no network answer and no
/// node made or destroyed by the bench, and the bytes each frame allocates on the main thread are
/// counted. The matchmaking panel runs its search animation and count-down for 50 seconds of game
/// time (nothing is sent: the bench does not connect). Run it with and without
/// DOTNET_TieredPGO=0: the figure must not depend on what the JIT manages to remove.
/// </summary>
public static class LobbyBench
{
    private const float Delta = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 1200);
        var folder = Path.Combine(Path.GetTempPath(), "velmora-lobby-bench-" + Environment.ProcessId);
        var server = VelmoraServerHost.StartAsync(new ServerOptions
        {
            DataDir = Path.Combine(folder, "server"), DevOtp = "123456", PasswordIterations = 1000, LogToConsole = false,
        }).GetAwaiter().GetResult();
        try
        {
            var host = new HeadlessHost(Path.Combine(folder, "client"), Delta);
            var client = ClientApp.Install(host.Game, new ClientOptions(server.BaseUrl.ToString()));
            host.Load(client.StartScene);
            using var http = new HttpClient { BaseAddress = server.BaseUrl };
            var record = PlayerRegistration.CreateAndConfirmAsync(http, "9" + Random.Shared.NextInt64(100_000_000, 999_999_999), "secret12", "123456")
                .GetAwaiter().GetResult();
            if (!JsonMapper.TryFromJson<PlayerData>(record, out var player, out var error))
            {
                Console.Error.WriteLine("lobby: the player record could not be read: " + error);
                return 1;
            }
            client.Session.SetData(player);
            // The first lobby of the process: what the player waits for when the lobby opens.
            var build = Stopwatch.StartNew();
            host.Load(LobbyScene.Name);
            Console.WriteLine($"lobby scene build ms: {build.Elapsed.TotalMilliseconds:F0}");
            Settle(host, 8f);
            if (host.Game.Scenes.Root!.FindDeep("ReferralBonusPopup") is { } bonus) bonus.SetVisible(false);
            Settle(host, 6f);

            var (lobbyBytes, lobbyAllocating, lobbyMs) = Measure(host, frames);
            Report($"lobby ({frames} steady frames)", lobbyBytes, lobbyAllocating, lobbyMs);

            var lobby = host.Game.Scenes.Root!.GetInChildren<LobbyUI>(includeInactive: true)!;
            lobby.MatchmakingPanel.SetVisible(true);
            lobby.MatchmakingAnimation?.StartAnim();
            host.StepSeconds(3f); // the first rings and bubbles are made here, not measured
            int searchFrames = (int)(50f / Delta);
            var (mmBytes, mmAllocating, mmMs) = Measure(host, searchFrames);
            Report($"matchmaking panel ({searchFrames} frames, 50 s of search)", mmBytes, mmAllocating, mmMs);
            lobby.CloseMatchmakingPanel();
            return 0;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Steps real frames until every transfer has answered and <paramref name="seconds"/> of game time have passed.</summary>
    private static void Settle(HeadlessHost host, float seconds)
    {
        var until = Stopwatch.StartNew();
        int steps = (int)(seconds / Delta);
        for (int i = 0; i < steps || host.Game.TransfersInFlight > 0; i++)
        {
            if (until.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the lobby did not settle");
            if (host.Game.TransfersInFlight > 0) Thread.Sleep(1);
            host.Step();
        }
    }

    private static (List<long> Bytes, int Allocating, List<double> Ms) Measure(HeadlessHost host, int frames)
    {
        var bytes = new List<long>(frames);
        var ms = new List<double>(frames);
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Game.Frame(Delta);
            long t = Stopwatch.GetTimestamp() - t0;
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes.Add(b);
            ms.Add(t * 1000.0 / Stopwatch.Frequency);
            if (b > 0) allocating++;
        }
        bytes.Sort();
        ms.Sort();
        return (bytes, allocating, ms);
    }

    private static void Report(string what, List<long> bytes, int allocating, List<double> ms)
    {
        Console.WriteLine($"{what}: allocated bytes/frame median {bytes[bytes.Count / 2]}, mean {bytes.Average():0.0}, max {bytes[^1]}, frames with any allocation {allocating} of {bytes.Count}; ms/frame median {ms[ms.Count / 2]:0.000} p99 {ms[(int)(ms.Count * 0.99)]:0.000}");
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
