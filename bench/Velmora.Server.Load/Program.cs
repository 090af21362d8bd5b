/*
 * Runs its phases in a fixed order, since each needs what the last one left: start a server in a
 * temporary data directory, register the players, measure the bare hash rate, time logins, fetch
 * fresh tokens, warm up, then time wallet reads. RunClients drives the timed phases and hands a
 * Result to Print, while the local functions share one HttpClient. The exit code is 0 once the
 * phases complete, even with missed targets or failed requests, 1 when the run breaks off and 2
 * for a bad port.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velmora.Server;
using Velmora.Server.Configuration;

// Load command: the backend on loopback, 64 concurrent clients, logins and wallet reads;
// prints requests/s and latency percentiles, and the machine's PBKDF2 rate for comparison.
// `matches [MATCHES] [OPERATIONS]`: staked matches starting and ending at once under REST money load.
if (args is ["matches", ..])
{
    // An omitted argument takes its default, so "matches 50" runs 50 matches with 150 operations
    // per phase.
    return await MatchesUnderMoneyLoad.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30,
        args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 150);
}
// --port N: the port the server listens on (default a free one).
var portIndex = Array.IndexOf(args, "--port");
var port = 0;
// The order matters: the length test guards the index, and port is set only by a successful parse.
// NumberStyles.None refuses signs and spaces, so "+80" fails to parse, while 70000 parses and
// fails the range. Without the flag port stays 0.
if (portIndex >= 0 && (portIndex + 1 >= args.Length || !int.TryParse(args[portIndex + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
{
    Console.Error.WriteLine("--port takes a port number from 1 to 65535");
    return 2;
}
const int Clients = 64;
const int LoginsPerClient = 8;
var walletDuration = TimeSpan.FromSeconds(10);
// Shared out as 2,000,000 / 64 = 31,250 reads per client, so the ten-second limit ends the phase
// first unless the rate passes 200,000 req/s.
const int MaxWalletRequests = 2_000_000;
const string Password = "load-test-password";

var dataDir = Path.Combine(Path.GetTempPath(), "velmora-load-" + Guid.NewGuid().ToString("N"));
var options = new ServerOptions
{
    DataDir = dataDir,
    DevOtp = "123456",
    LogToConsole = false,
    LoginLimitPerAddress = int.MaxValue,
    LoginLimitPerMobile = int.MaxValue,
    OtpSendLimitPerAddress = int.MaxValue,
    OtpCheckLimitPerAddress = int.MaxValue,
    Urls = $"http://127.0.0.1:{port}",
};
Console.WriteLine($"Velmora server load: {Environment.ProcessorCount} cores, {Clients} clients, PBKDF2-HMAC-SHA512 x {options.PasswordIterations}");
// Declared outside the try so that the catch covers startup alone and the host stays in scope for
// the rest of the run.
VelmoraServerHost started;
try
{
    started = await VelmoraServerHost.StartAsync(options);
}
catch (Exception e) when (e is IOException or InvalidOperationException)
{
    Console.WriteLine($"The run failed ({Load()}): the server could not start on {options.Urls}: {e.Message}");
    return 1;
}
await using var host = started;
// 128 connections for 64 clients with one request each in flight, so none queues for a connection;
// the infinite lifetime avoids reconnects in the middle of a measurement.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients * 2, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
{
    BaseAddress = host.BaseUrl,
};

try
{
    var players = await Task.WhenAll(Enumerable.Range(0, Clients).Select(i => Register("97" + (10_000_000 + i).ToString(CultureInfo.InvariantCulture))));

    // Measured before the login phase begins, so that logins and bare hashing do not compete for
    // the same cores.
    var hashRate = MeasureHashRate(options.PasswordIterations, Clients);
    Console.WriteLine($"password hash alone: {hashRate:F1} hashes/s (best of {Environment.ProcessorCount}, {2 * Environment.ProcessorCount} and {Clients} threads) ({Load()})");

    var login = await RunClients(players, (p, _) => LoginOnce(p.Mobile), _ => LoginsPerClient, TimeSpan.FromMinutes(2));
    Print("login", login);
    Console.WriteLine($"login rate / hash rate: {login.PerSecond / hashRate * 100:F1}% (target >= 75%)");

    // Fresh sessions for the wallet phase (the logins above replaced them).
    players = await Task.WhenAll(players.Select(async p => p with { Token = await LoginOnceToken(p.Mobile) }));
    // Warm-up with its result dropped: at most 200 reads per client or five seconds, keeping
    // first-call costs out of the figures below.
    await RunClients(players, WalletOnce, _ => 200, TimeSpan.FromSeconds(5));
    var wallet = await RunClients(players, WalletOnce, _ => MaxWalletRequests / Clients, walletDuration);
    Print("wallet read", wallet);
    Console.WriteLine($"targets: wallet >= 20000 req/s with p99 < 5 ms");
}
catch (Exception e) when (e is HttpRequestException or BenchFailure)
{
    Console.WriteLine($"The run failed ({Load()}) against {host.BaseUrl}: {e.Message}");
    return 1;
}
finally
{
    // Stopped before the delete so that the server is no longer using the directory. This also
    // runs when the catch above returns 1.
    await host.StopAsync();
    Directory.Delete(dataDir, recursive: true);
}
return 0;

async Task<Player> Register(string mobile)
{
    await Send(HttpMethod.Post, "api/player/create", new { password = Password, mobileNumber = mobile, referedBy = "" });
    var confirmed = await Send(HttpMethod.Post, "api/player/confirm", new { otp = "123456", mobileNumber = mobile });
    // Later phases need every player's id and token, so one refusal ends the whole run through the
    // catch around the phases.
    if (!confirmed.IsSuccessStatusCode)
    {
        throw new BenchFailure($"registering {mobile} was answered {(int)confirmed.StatusCode}: {await confirmed.Content.ReadAsStringAsync()}");
    }
    using var doc = JsonDocument.Parse(await confirmed.Content.ReadAsStringAsync());
    return new Player(mobile, doc.RootElement.GetProperty("playerId").GetString()!, doc.RootElement.GetProperty("activeSessionToken").GetString()!);
}

async Task<bool> LoginOnce(string mobile)
{
    using var response = await Send(HttpMethod.Get, "api/player/mobile/" + mobile, new { password = Password, mobileNumber = mobile, referedBy = "" });
    return response.IsSuccessStatusCode;
}

async Task<string> LoginOnceToken(string mobile)
{
    using var response = await Send(HttpMethod.Get, "api/player/mobile/" + mobile, new { password = Password, mobileNumber = mobile, referedBy = "" });
    using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
    return doc.RootElement.GetProperty("activeSessionToken").GetString()!;
}

// The unused index is there to fit the delegate RunClients takes.
async Task<bool> WalletOnce(Player p, int _)
{
    using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/wallet/" + p.PlayerId);
    request.Headers.Add("x-player-id", p.PlayerId);
    request.Headers.Add("x-session-token", p.Token);
    using var response = await http.SendAsync(request);
    await response.Content.ReadAsByteArrayAsync();
    return response.IsSuccessStatusCode;
}

async Task<HttpResponseMessage> Send(HttpMethod method, string path, object body)
{
    var request = new HttpRequestMessage(method, path)
    {
        Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8),
    };
    // Replaces the text/plain type that StringContent sets by default.
    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
    return await http.SendAsync(request);
}

async Task<Result> RunClients(Player[] clients, Func<Player, int, Task<bool>> call, Func<Player, int> count, TimeSpan limit)
{
    var deadline = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
    var latencies = new List<long>[clients.Length];
    var failures = 0;
    var started = Stopwatch.GetTimestamp();
    await Task.WhenAll(clients.Select((p, i) => Task.Run(async () =>
    {
        // Each task fills only its own list, read after all have finished, so no lock is needed;
        // the shared failure count needs Interlocked.
        var mine = latencies[i] = new List<long>(1024);
        for (var n = 0; n < count(p) && Stopwatch.GetTimestamp() < deadline; n++)
        {
            var t0 = Stopwatch.GetTimestamp();
            if (!await call(p, n))
            {
                Interlocked.Increment(ref failures);
            }
            mine.Add(Stopwatch.GetTimestamp() - t0);
        }
    })));
    var elapsed = Stopwatch.GetElapsedTime(started);
    var all = latencies.SelectMany(l => l).Order().ToArray();
    // Picks by rank from the sorted ticks and converts to milliseconds: with 512 samples p50 is
    // index 256 and p99 index 506. Min keeps the index in range, and no samples gives 0.
    double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
    return new Result(all.Length, failures, all.Length / elapsed.TotalSeconds, Ms(0.50), Ms(0.99), elapsed);
}

/// <summary>Best of cores, twice the cores and one per client of dedicated threads, each hashing a fixed count.</summary>
static double MeasureHashRate(int iterations, int clients)
{
    var salt = RandomNumberGenerator.GetBytes(16);
    var password = Encoding.UTF8.GetBytes(Password);
    // One untimed hash first, so that one-time setup cost stays out of the first round.
    Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA512, 64);
    const int PerThread = 4;
    var best = 0.0;
    foreach (var threads in new[] { Environment.ProcessorCount, 2 * Environment.ProcessorCount, clients })
    {
        var watch = Stopwatch.StartNew();
        // ToList creates the threads once, so Start and Join act on the same ones.
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA512, 64);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        best = Math.Max(best, threads * PerThread / watch.Elapsed.TotalSeconds);
    }
    return best;
}

static void Print(string name, Result r) => Console.WriteLine(
    $"{name}: {r.Count} requests in {r.Elapsed.TotalSeconds:F1} s, {r.PerSecond:F0} req/s, p50 {r.P50:F2} ms, p99 {r.P99:F2} ms, failures {r.Failures} ({Load()})");

// The machine's one-minute load average, beside each figure: on a shared machine other work lowers them.
static string Load()
{
    try
    {
        // A missing file or directory is an IOException too, so a system without /proc prints
        // "load ?".
        return "load " + File.ReadAllText("/proc/loadavg").Split(' ')[0];
    }
    catch (IOException)
    {
        return "load ?";
    }
}

internal sealed class BenchFailure(string message) : Exception(message);

internal sealed record Player(string Mobile, string PlayerId, string Token);

/// <summary>
/// P50 and P99 are in milliseconds; Count, PerSecond and both percentiles include failed requests.
/// </summary>
internal sealed record Result(int Count, int Failures, double PerSecond, double P50, double P99, TimeSpan Elapsed);
