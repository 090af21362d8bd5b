using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Client.Realtime;
using Velmora.Server;

namespace Velmora.Client.Tests.Realtime;

/// <summary>The reference backend in this process on 127.0.0.1, with its own SQLite file; players
/// register for real over HTTP with the development OTP.</summary>
public sealed class GameServer : IAsyncDisposable
{
    public const string DevOtp = "123456";
    public const string Password = "secret12";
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
        options.Realtime.EventsPerSecond = 1000;
        configure?.Invoke(options);
        return new GameServer(await VelmoraServerHost.StartAsync(options), dir);
    }

    /// <summary>Registers a new player (with this much in the recharge wallet) and returns it as the client holds it.</summary>
    public async Task<RealtimePlayer> Register(string name, int profile = 0, decimal recharge = 0)
    {
        var mobile = "97" + Interlocked.Increment(ref _nextMobile).ToString("D8", System.Globalization.CultureInfo.InvariantCulture);
        await Post("api/player/create", new { password = Password, mobileNumber = mobile, referedBy = "" });
        var player = await Post("api/player/confirm", new { otp = DevOtp, mobileNumber = mobile });
        if (recharge > 0) Host.Admin.CreditWallet(mobile, recharge);
        return new RealtimePlayer((string)player["playerId"]!, name, profile, recharge, (string)player["activeSessionToken"]!);
    }

    private async Task<JsonObject> Post(string path, object body)
    {
        using var content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        using var response = await _http.PostAsync(path, content);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, path + ": " + text);
        return JsonNode.Parse(text)!.AsObject();
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        await Host.StopAsync();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
