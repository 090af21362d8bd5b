/*
 * Runs the real server inside the test process, on its own temporary data folder, for the money
 * tests. StartAsync is the way to get an instance; RegisterAsync then creates a player and fills a
 * client session, and PayAsync settles a payment page. Disposing stops the server and removes the
 * folder, so a test should hold the instance with await using.
 */
using System.Net.Http.Json;
using Velmora.Client.Session;
using Velmora.Engine;
using Velmora.Server;
using Velmora.Server.Configuration;
using Velmora.TestSupport;

namespace Velmora.Client.Tests.Money;

/// <summary>The reference backend in this process on 127.0.0.1, with one registered player.</summary>
public sealed class ReferenceServer : IAsyncDisposable
{
    public const string Otp = "123456";
    /// <summary>
    /// Shared by all instances and not disposed with them; it has no base address, so callers pass
    /// full addresses.
    /// </summary>
    public static readonly HttpClient Http = new();

    private ReferenceServer(VelmoraServerHost host, string folder)
    {
        Host = host;
        Folder = folder;
    }

    public VelmoraServerHost Host { get; }
    public string Folder { get; }
    public string BaseUrl => Host.BaseUrl.ToString();

    public static async Task<ReferenceServer> StartAsync(Action<ServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-money-" + Guid.NewGuid().ToString("N"));
        // The fixed one-time code is what lets RegisterAsync confirm a new player by itself.
        var options = new ServerOptions { DataDir = folder, DevOtp = Otp, PasswordIterations = 1000, LogToConsole = false };
        // Runs after the defaults, so a test can override them. Folder keeps the path made above,
        // and DisposeAsync deletes that one even if DataDir is changed here.
        configure?.Invoke(options);
        var host = await VelmoraServerHost.StartAsync(options);
        return new ReferenceServer(host, folder);
    }

    /// <summary>Registers a player and fills the session with the record the backend sends back.</summary>
    public async Task<PlayerData> RegisterAsync(ClientSession session, string mobile, string referredBy = "")
    {
        // A separate client, because the registration helper is given no address and relies on
        // BaseAddress.
        using var http = new HttpClient { BaseAddress = Host.BaseUrl };
        var player = JsonMapper.FromJson<PlayerData>(await PlayerRegistration.CreateAndConfirmAsync(http, mobile, "secret-pass-1", Otp, referredBy));
        session.SetData(player);
        return player;
    }

    /// <summary>Pays a sandbox payment page as the player would on the gateway.</summary>
    public static async Task PayAsync(string page) => (await Http.PostAsync(page.TrimEnd('/') + "/pay", null)).EnsureSuccessStatusCode();

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        // The server is stopped first so that it no longer uses its files. If the folder still
        // cannot be removed, the leftover is ignored instead of failing a test that has passed.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
