/*
 * Starts the server as a separate process and plays one match against it over HTTP and the game
 * connection. The address is read from the process's standard error, then two accounts are
 * created, confirmed and credited, and a Table without a server fixture drives both clients until
 * its model says the match is over. With no fixture there are no scripted dice and no clock to
 * advance, so the dice and the time are real. The process is killed before Dispose removes its
 * data directory.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velmora.Rules;

namespace Velmora.Server.Tests.Realtime;

/// <summary>The standalone program: two scripted clients register, queue, play a whole match with the real dice, and the prize is in the winner's wallet.</summary>
public sealed partial class StandaloneMatchTests : IDisposable
{
    /// <summary>
    /// The dice are random, so the length of a match is not known in advance; this bound turns an
    /// endless one into a failure.
    /// </summary>
    private const int MaxThrows = 5000;
    /// <summary>
    /// A new name for each test instance, so a run never starts on the accounts or wallets of an
    /// earlier one.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "velmora-match-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task Two_players_of_the_standalone_server_play_a_whole_match_and_the_winner_is_paid()
    {
        // Port 0 lets the system pick a free port, which is why the address has to be read back
        // from the output.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll"), "--urls", "http://127.0.0.1:0", "--data", dataDir,
                "--dev-otp", TestServer.DevOtp, "--password-iterations", "1000", "--admin-token", "match-test-token",
                // The scripted clients answer at once, far faster than people tap.
                "--event-rate", "10000",
            },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            Uri? baseUrl = null;
            // ReadLineAsync gives null when the process ends its error stream, so a failed start
            // leaves the loop and fails the null check below; a silent process is ended by the
            // timeout.
            while (baseUrl is null && await process.StandardError.ReadLineAsync(timeout.Token) is { } line)
            {
                if (ListeningLine().Match(line) is { Success: true } m)
                {
                    baseUrl = new Uri(m.Groups[1].Value);
                }
            }
            Assert.NotNull(baseUrl);
            // The server logs every move: keep its output flowing.
            _ = process.StandardError.ReadToEndAsync(timeout.Token);
            _ = process.StandardOutput.ReadToEndAsync(timeout.Token);
            using var http = new HttpClient { BaseAddress = baseUrl };
            var sessions = new List<Session>();
            for (var i = 0; i < 2; i++)
            {
                var mobile = TestServer.NextMobile();
                await TestServer.Json(await http.PostAsync("api/player/create", Body(new JsonObject
                {
                    ["password"] = TestServer.Password, ["mobileNumber"] = mobile, ["referedBy"] = "",
                }), timeout.Token));
                sessions.Add(await TestServer.ToSession(await http.PostAsync("api/player/confirm", Body(new JsonObject
                {
                    ["otp"] = TestServer.DevOtp, ["mobileNumber"] = mobile,
                }), timeout.Token)));
                // The credit equals the stake of 10 used below, so the winner's first wallet must
                // end at exactly 0.
                using var credit = new HttpRequestMessage(HttpMethod.Post, "api/admin/wallet/credit")
                {
                    Content = Body(new JsonObject { ["mobileNumber"] = mobile, ["wallet"] = 10, ["winWallet"] = 0 }),
                };
                credit.Headers.Add("x-admin-token", "match-test-token");
                await TestServer.Json(await http.SendAsync(credit, timeout.Token));
            }
            await using var a = await GameClient.Connect(baseUrl, sessions[0]);
            await using var b = await GameClient.Connect(baseUrl, sessions[1]);
            // The null server limits this Table to RollAny: Roll with a chosen die would need the
            // fixture's dice.
            var t = await Table.Queue(null, [a, b], 10);
            for (var throws = 0; !t.Model.IsOver; throws++)
            {
                Assert.True(throws < MaxThrows, "The match did not end.");
                await t.RollAny();
                // RollAny has already handed the turn on when nothing could move. ChoosePawn
                // counts from 0 and Move from 1, hence the + 1.
                if (t.Model.Phase == TurnPhase.AwaitingMove)
                {
                    await t.Move(BotPolicy.ChoosePawn(t.Model) + 1);
                }
            }
            var winner = t.Seats[t.Model.Winner]!;
            foreach (var c in t.Humans)
            {
                var win = await c.NextPayload("ON_PLAYER_WIN");
                Assert.Equal(winner.PlayerId, (string)win["playerId"]!);
                // Two stakes of 10 less a tenth: 20 - 2 = 18.
                Assert.Equal(18m, (decimal)win["prize"]!);
            }
            using var wallet = new HttpRequestMessage(HttpMethod.Get, "api/player/wallet/" + winner.PlayerId);
            wallet.Headers.Add(Accounts.Sessions.PlayerHeader, winner.PlayerId);
            wallet.Headers.Add(Accounts.Sessions.TokenHeader, winner.Session!.Token);
            var json = await TestServer.Json(await http.SendAsync(wallet, timeout.Token));
            Assert.Equal((0m, 18m), ((decimal)json["wallet"]!, (decimal)json["winWallet"]!));
        }
        finally
        {
            // Runs on failure too, so no server outlives the test; waiting for the exit keeps
            // Dispose from deleting files the process still has open.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    private static StringContent Body(JsonObject body) => new(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json");

    [GeneratedRegex("listening on (http://127\\.0\\.0\\.1:[0-9]+/)")]
    private static partial Regex ListeningLine();
}
