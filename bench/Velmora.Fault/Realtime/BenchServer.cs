using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmora.Server;
using Velmora.Server.Configuration;
using Velmora.Server.Realtime;
using Velmora.Server.Storage;

namespace Velmora.Fault.Realtime;

/// <summary>
/// The backend in this process on loopback, as the match benches run it: a data folder of its own,
/// the development OTP, an admin token, address limits opened (every bench client comes from one
/// address) and realtime settings chosen by the bench. Registers players over REST.
/// </summary>
public sealed partial class BenchServer : IAsyncDisposable
{
    public const string Otp = "123456";
    public const string Password = "bench-player-pass";

    private BenchServer(VelmoraServerHost host, string dataDir, string adminToken, string? database)
    {
        DatabaseUrl = database;
        Host = host;
        DataDir = dataDir;
        AdminToken = adminToken;
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256, AllowAutoRedirect = false })
        {
            BaseAddress = host.BaseUrl,
            Timeout = TimeSpan.FromSeconds(60),
        };
    }

    public VelmoraServerHost Host { get; }
    public string DataDir { get; }
    public string AdminToken { get; }

    /// <summary>The PostgreSQL database the backend runs on; null for the SQLite file in the data folder.</summary>
    public string? DatabaseUrl { get; }
    public HttpClient Http { get; }
    public Uri BaseUrl => Host.BaseUrl;

    public static async Task<BenchServer> StartAsync(string? dataDir, Action<RealtimeOptions> realtime, Action<ServerOptions>? more = null)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "velmora-fault-" + Guid.NewGuid().ToString("N"));
        var adminToken = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var options = new ServerOptions
        {
            DataDir = dataDir,
            DevOtp = Otp,
            AdminToken = adminToken,
            PasswordIterations = 1_000,
            LogToConsole = false,
            // The checks afterwards read the whole of server.log: it must not move aside during the run.
            LogMaxBytes = long.MaxValue,
            LoginLimitPerAddress = int.MaxValue,
            LoginLimitPerMobile = int.MaxValue,
            OtpSendLimitPerAddress = int.MaxValue,
            OtpCheckLimitPerAddress = int.MaxValue,
        };
        realtime(options.Realtime);
        more?.Invoke(options);
        return new BenchServer(await VelmoraServerHost.StartAsync(options), dataDir, adminToken, options.Database);
    }

    /// <summary>
    /// Static, so several servers in one process never draw the same counter value, even on a
    /// shared data folder.
    /// </summary>
    private static int nextMobile;

    /// <summary>Registers this many players (a few at a time) and credits each wallet.</summary>
    public async Task<List<Account>> Register(int count, decimal recharge = 0, decimal win = 0)
    {
        var accounts = new Account[count];
        // Tasks finish in any order, but each fills only its own slot, so the array needs no lock
        // and the result keeps index order.
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            // Builds a ten-digit number from the process id and the counter. Process 4321 gives
            // 321 * 10,000 = 3,210,000, so its first player gets 10,000,000 + 1 + 3,210,000 =
            // 13210001 and the mobile 9613210001.
            var mobile = "96" + (10_000_000 + Interlocked.Increment(ref nextMobile) + Environment.ProcessId % 1000 * 10_000)
                .ToString(CultureInfo.InvariantCulture)[..8];
            using var create = await Post("api/player/create", new { password = Password, mobileNumber = mobile, referedBy = "" });
            create.EnsureSuccessStatusCode();
            using var confirm = await Post("api/player/confirm", new { otp = Otp, mobileNumber = mobile });
            confirm.EnsureSuccessStatusCode();
            using var doc = JsonDocument.Parse(await confirm.Content.ReadAsStringAsync(ct));
            var r = doc.RootElement;
            // The confirm response already carries the session token, so no login follows.
            accounts[i] = new Account(r.GetProperty("_id").GetString()!, r.GetProperty("playerId").GetString()!, mobile,
                r.GetProperty("activeSessionToken").GetString()!);
            if (recharge > 0 || win > 0)
            {
                // Credits go straight to the in-process admin object and not over HTTP.
                Host.Admin.CreditWallet(mobile, recharge, win);
            }
        });
        return [.. accounts];
    }

    public Task<HttpResponseMessage> Post(string path, object body, Account? as_ = null, bool admin = false) =>
        Send(HttpMethod.Post, path, body, as_, admin);

    public async Task<HttpResponseMessage> Send(HttpMethod method, string path, object? body, Account? as_ = null, bool admin = false)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            request.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8);
            // Replaces the text/plain type that StringContent sets by default.
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        if (as_ is not null)
        {
            request.Headers.Add("x-player-id", as_.PlayerId);
            request.Headers.Add("x-session-token", as_.Token);
        }
        if (admin)
        {
            request.Headers.Add("x-admin-token", AdminToken);
        }
        // Awaited here so that the request is not disposed while it is being sent. The caller owns
        // the response and disposes it.
        return await Http.SendAsync(request);
    }

    /// <summary>Lines of the server log at Error or Critical: an exception that escaped a handler or a timer is logged so.</summary>
    public List<string> LogErrors()
    {
        var log = ReadShared(Path.Combine(DataDir, "server.log"));
        // Of a logged exception spanning several lines, only the line with the level matches.
        // Lines with the game service text count at whatever level they were logged.
        return log.Split('\n').Where(l => ErrorLine().IsMatch(l) || l.Contains("Game service work failed", StringComparison.Ordinal)).ToList();
    }

    public string Log() => ReadShared(Path.Combine(DataDir, "server.log"));

    public T Read<T>(Func<System.Data.Common.DbConnection, T> work)
    {
        var database = new Database(DataDir, DatabaseUrl);
        try
        {
            return database.Read(work);
        }
        finally
        {
            database.ClosePooledConnections();
        }
    }

    public long Count(string sql) => Read(c => Convert.ToInt64(Database.Scalar(c, sql), CultureInfo.InvariantCulture));

    /// <summary>Writes the secrets a scan of the data folder afterwards must not find (outside that folder).</summary>
    public void WriteSecrets(string? file, IEnumerable<Account> accounts)
    {
        // Without a file nothing is written. Otherwise lines are appended, so several runs can
        // collect their secrets in one file.
        if (file is not null)
        {
            File.AppendAllLines(file, [$"admin={AdminToken}", $"password={Password}", .. accounts.Select(a => $"session={a.Token}")]);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so its idle connections are closed before the server is asked to
        // stop.
        Http.Dispose();
        await Host.StopAsync();
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path))
        {
            // A log that does not exist yet reads as empty, so LogErrors reports no errors.
            return "";
        }
        // Sharing for writing lets the log be read while the server still has it open.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The level must be the third field on the line, so the word Error inside a message does not
    /// match.
    /// </summary>
    [GeneratedRegex(@"^\S+ \S+ (Error|Critical)\s")]
    private static partial Regex ErrorLine();
}
