using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Client.Realtime;
using Velmora.Server;
using Velmora.Server.Configuration;

namespace Velmora.Client.Tests.Realtime;

/// <summary>The reference backend in this process on 127.0.0.1, with its own SQLite file; players
/// register for real over HTTP with the development OTP.</summary>
public sealed class GameServer : IAsyncDisposable
{
    public const string DevOtp = "123456";
    public const string Password = "secret12";
    /// <summary>
    /// Static and raised with Interlocked, so servers running at the same time in parallel test
    /// classes never hand out the same number.
    /// </summary>
    private static int _nextMobile = 300_000;

    private readonly HttpClient _http;

    private GameServer(VelmoraServerHost host, string dataDir)
    {
        Host = host;
        DataDir = dataDir;
        _http = new HttpClient { BaseAddress = host.BaseUrl };
    }

    public VelmoraServerHost Host { get; }
    public string DataDir { get; }
    public string Url => Host.BaseUrl.ToString();

    public static async Task<GameServer> StartAsync(Action<ServerOptions>? configure = null)
    {
        // The random part of the name keeps servers apart, so no test sees another's players.
        var dir = Path.Combine(Path.GetTempPath(), "velmora-rt-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions
        {
            DataDir = dir,
            DevOtp = DevOtp,
            PasswordIterations = 1_000,
            AdminToken = "test-admin-token",
            LogToConsole = false,
            LoginLimitPerAddress = 100_000,
            OtpSendLimitPerAddress = 100_000,
        };
        // Set before the caller's configure runs, so a test can still override this limit or any
        // option above it.
        options.Realtime.EventsPerSecond = 1000;
        configure?.Invoke(options);
        return new GameServer(await VelmoraServerHost.StartAsync(options), dir);
    }

    /// <summary>
    /// Registers a new player with this avatar (and this much in the recharge wallet) and returns
    /// it as the client holds it. The name is the one the server gave, since the server sends
    /// names from its own records.
    /// </summary>
    public async Task<RealtimePlayer> Register(string label, int profile = 0, decimal recharge = 0)
    {
        _ = label;
        var mobile = "97" + Interlocked.Increment(ref _nextMobile).ToString("D8", System.Globalization.CultureInfo.InvariantCulture);
        await Send(HttpMethod.Post, "api/player/create", new { password = Password, mobileNumber = mobile, referedBy = "" });
        var player = await Send(HttpMethod.Post, "api/player/confirm", new { otp = DevOtp, mobileNumber = mobile });
        var id = (string)player["playerId"]!;
        var token = (string)player["activeSessionToken"]!;
        if (profile != 0) await Send(HttpMethod.Put, "api/player/updateProfileIndex/" + id, new { profileImageIndex = profile }, (id, token));
        if (recharge > 0) Host.Admin.CreditWallet(mobile, recharge);
        _mobiles[id] = mobile;
        return new RealtimePlayer(id, (string)player["playerName"]!, profile, recharge, token);
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _mobiles = new();

    /// <summary>The player logs in again (as from another computer): the same player with a new session.</summary>
    public async Task<RealtimePlayer> LogInAgain(RealtimePlayer player)
    {
        var mobile = _mobiles[player.PlayerId];
        var data = await Send(HttpMethod.Get, "api/player/mobile/" + mobile, new { mobileNumber = mobile, password = Password });
        return player with { SessionToken = (string)data["activeSessionToken"]! };
    }

    /// <summary>The player's whole balance (recharge and winnings) as the server holds it.</summary>
    public async Task<decimal> Wallet(RealtimePlayer player)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/wallet/" + player.PlayerId);
        request.Headers.Add("x-player-id", player.PlayerId);
        request.Headers.Add("x-session-token", player.SessionToken);
        using var response = await _http.SendAsync(request);
        var o = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        return (decimal)o["wallet"]! + (decimal)o["winWallet"]!;
    }

    /// <summary>Ends the player's session over REST as a login elsewhere ("other_login") or a password reset ("password_reset") does.</summary>
    public async Task EndSession(RealtimePlayer player, string reason)
    {
        if (reason == "other_login")
        {
            await LogInAgain(player);
            return;
        }
        var mobile = _mobiles[player.PlayerId];
        await Send(HttpMethod.Post, "api/player/forgotPassword/otp", new { mobileNumber = mobile });
        await Send(HttpMethod.Put, "api/player/forgotPassword/update", new { mobileNumber = mobile, otp = DevOtp, newPassword = "changed12" });
    }

    /// <summary>The status of a request made with the player's session headers (401 once the session has ended).</summary>
    public async Task<HttpStatusCode> WalletStatus(RealtimePlayer player)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/wallet/" + player.PlayerId);
        request.Headers.Add("x-player-id", player.PlayerId);
        request.Headers.Add("x-session-token", player.SessionToken);
        using var response = await _http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>
    /// Any status other than 200 fails the test at once, with the path and the server's answer as
    /// the message. The answer must be a JSON object, and the session headers are added only when a
    /// session is given.
    /// </summary>
    private async Task<JsonObject> Send(HttpMethod method, string path, object body, (string Id, string Token)? session = null)
    {
        using var request = new HttpRequestMessage(method, path)
        {
            Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        if (session is { } s)
        {
            request.Headers.Add("x-player-id", s.Id);
            request.Headers.Add("x-session-token", s.Token);
        }
        using var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, path + ": " + text);
        return JsonNode.Parse(text)!.AsObject();
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        await Host.StopAsync();
        // The host is stopped first because its database file lies in this directory. A directory
        // that still cannot be deleted is left behind and does not fail the test.
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
