/*
 * Starts a real server for a test class and offers the calls that tests make as a player. xUnit
 * runs InitializeAsync first, which builds the options, lets Configure change them, starts Host
 * and creates Http; DisposeAsync undoes this in the end. Nearly all requests pass through Send,
 * which picks the client, the body and the session headers, while Register and ToSession turn the
 * server's answer into the Session that Send takes. The small classes at the end read the sandbox
 * payment page, replace the clock and record sent codes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Configuration;
using Velmora.Server.Sms;

namespace Velmora.Server.Tests;

/// <summary>A logged-in player as the client holds it.</summary>
public sealed record Session(string RecordId, string PlayerId, string Mobile, string Token, JsonObject Player);

/// <summary>A real server on 127.0.0.1 with its own SQLite file in a temporary folder, for one test class.</summary>
public class TestServer : IAsyncLifetime
{
    public const string DevOtp = "123456";
    public const string Password = "secret12";

    /// <summary>
    /// Shared by all servers of the test run. NextMobile increments first and pads to eight digits,
    /// so the first number is 9800100001.
    /// </summary>
    private static int nextMobile = 100_000;

    /// <summary>
    /// Set once per instance, so Restart comes back to the same files, and TestDatabase.For derives
    /// the same PostgreSQL schema from it.
    /// </summary>
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Host, Http and Options are null until InitializeAsync has run, and Restart replaces the
    /// first two, so a test should not hold on to them across a restart.
    /// </summary>
    public VelmoraServerHost Host { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public ServerOptions Options { get; private set; } = null!;

    /// <summary>Options for this class's server; tests of the limits override them.</summary>
    protected virtual void Configure(ServerOptions options)
    {
    }

    public async Task InitializeAsync()
    {
        // Tests send nearly everything from one loopback address, so the limits per address are
        // set too high to be reached. The low iteration count keeps password hashing quick.
        Options = new ServerOptions
        {
            DataDir = DataDir,
            Database = TestDatabase.For(DataDir),
            DevOtp = DevOtp,
            PasswordIterations = 1_000,
            AdminToken = "test-admin-token",
            LogToConsole = false,
            LoginLimitPerAddress = 100_000,
            OtpSendLimitPerAddress = 100_000,
            OtpCheckLimitPerAddress = 100_000,
        };
        // Must run before StartAsync, which receives the finished options.
        Configure(Options);
        Host = await VelmoraServerHost.StartAsync(Options);
        Http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxConnectionsPerServer = 256 })
        {
            BaseAddress = Host.BaseUrl,
        };
    }

    /// <summary>Stops the server and starts a new one on the same data folder and database, as a restarted process would.</summary>
    public async Task Restart()
    {
        await Host.StopAsync();
        Host = await VelmoraServerHost.StartAsync(Options);
        Http.Dispose();
        // The new host may listen on another port, so the client is rebuilt with its address.
        // Clients made by From stay in use, because Send gives them absolute addresses built from
        // the current Host.
        Http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxConnectionsPerServer = 256 })
        {
            BaseAddress = Host.BaseUrl,
        };
    }

    public async Task DisposeAsync()
    {
        // Clients close first, then the server, and the folder goes last, since the server holds
        // files in it open.
        Http.Dispose();
        foreach (var client in clients.Values)
        {
            client.Dispose();
        }
        await Host.StopAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by the OS is left for the temp cleaner.
        }
    }

    /// <summary>A fresh valid Indian mobile number, unique across the test run.</summary>
    public static string NextMobile() => "98" + Interlocked.Increment(ref nextMobile).ToString("D8", System.Globalization.CultureInfo.InvariantCulture);

    public string ServerLog() => ReadShared(Path.Combine(DataDir, "server.log"));

    /// <summary>
    /// One client per source address, kept until DisposeAsync so that its connections are reused.
    /// </summary>
    private readonly ConcurrentDictionary<string, HttpClient> clients = new();

    /// <summary>
    /// A client whose connections leave from <paramref name="address"/> (any of 127.0.0.0/8), so
    /// that the server sees requests from several addresses.
    /// </summary>
    public HttpClient From(string address) => clients.GetOrAdd(address, a => new HttpClient(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            // Binding before connecting fixes the source address the server sees; port 0 leaves
            // the local port to the system. The stream owns the socket and closes it with the
            // connection, so only a failed bind or connect has to dispose it here.
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Parse(a), 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    {
        BaseAddress = Host.BaseUrl,
    });

    /// <summary>
    /// If both json and content are given, content wins. Without from, the request leaves through
    /// Http.
    /// </summary>
    public async Task<HttpResponseMessage> Send(HttpMethod method, string path, object? json = null, Session? session = null,
        HttpContent? content = null, string? from = null)
    {
        var request = new HttpRequestMessage(method, new Uri(Host.BaseUrl, path.TrimStart('/')));
        // A path with two leading slashes is joined as text to keep both: resolved as a relative
        // address, "//api/dailytasks/claim" would make "api" the host name.
        if (path.StartsWith("//", StringComparison.Ordinal))
        {
            request.RequestUri = new Uri(Host.BaseUrl.GetLeftPart(UriPartial.Authority) + path);
        }
        if (json is not null)
        {
            // A string is sent as it stands, which lets a test post JSON it wrote itself; any
            // other object is serialized. The content type is then set to plain application/json,
            // without the charset that StringContent adds.
            request.Content = new StringContent(json as string ?? JsonSerializer.Serialize(json), Encoding.UTF8);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        if (content is not null)
        {
            request.Content = content;
        }
        // A null session or an empty token sends neither header, which is how a caller without a
        // session is played.
        if (session is { Token.Length: > 0 })
        {
            request.Headers.Add(Sessions.PlayerHeader, session.PlayerId);
            request.Headers.Add(Sessions.TokenHeader, session.Token);
        }
        return await (from is null ? Http : From(from)).SendAsync(request);
    }

    /// <summary>
    /// The login is a GET that carries a JSON body, with the number both in the path and in the
    /// body.
    /// </summary>
    public Task<HttpResponseMessage> Login(string mobile, string password = Password, string? from = null) =>
        Send(HttpMethod.Get, "/api/player/mobile/" + mobile, new { password, mobileNumber = mobile, referedBy = "" }, from: from);

    /// <summary>Registers a UPI id, so that the player has somewhere to be paid.</summary>
    public async Task AddUpi(Session s, string upi = "asha@okaxis") =>
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Put, "/api/player/addUPI/" + s.PlayerId, new { upiId = upi }, s)).StatusCode);

    /// <summary>Registers and confirms a new player with the development OTP.</summary>
    public async Task<Session> Register(string? mobile = null, string referral = "")
    {
        // Goes through Http with the constant DevOtp, so it works only on a server whose Configure
        // left that code in force.
        mobile ??= NextMobile();
        return ToSession(await Velmora.TestSupport.PlayerRegistration.CreateAndConfirmAsync(Http, mobile, Password, DevOtp, referral));
    }

    public static async Task<Session> ToSession(HttpResponseMessage response) => ToSession(await response.Content.ReadAsStringAsync());

    public static Session ToSession(string json)
    {
        // Keeps the whole answer in Player, for tests that look at fields beyond the four picked
        // out here.
        var player = JsonNode.Parse(json)!.AsObject();
        return new Session((string)player["_id"]!, (string)player["playerId"]!, (string)player["mobileNumber"]!,
            (string)player["activeSessionToken"]!, player);
    }

    public static async Task<JsonNode> Json(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        // Puts status and body into the failure message, since the bare status rarely tells why a
        // call was refused. JsonAnyStatus is the variant for answers that are meant to be
        // refusals.
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {text}");
        return JsonNode.Parse(text)!;
    }

    public static async Task<JsonNode> JsonAnyStatus(HttpResponseMessage response) =>
        JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

    /// <summary>
    /// The names come in the order of the JSON text, so a test can compare the order too.
    /// </summary>
    public static string[] Keys(JsonNode node) => node.AsObject().Select(p => p.Key).ToArray();

    public async Task<(decimal Wallet, decimal WinWallet)> Wallet(Session s)
    {
        var json = await Json(await Send(HttpMethod.Get, "/api/player/wallet/" + s.PlayerId, session: s));
        return ((decimal)json["wallet"]!, (decimal)json["winWallet"]!);
    }

    /// <summary>Creates a recharge order and returns the sandbox page URL it answered.</summary>
    public async Task<string> CreateRecharge(Session s, int amount, string gateway = "payupi")
    {
        // The cast gives the two anonymous types a common type; without it the conditional does
        // not compile.
        var body = gateway == "lgpay"
            ? (object)new { amount, playerId = s.PlayerId, type = "INRUPI" }
            : new { amount, playerId = s.PlayerId, mobileNumber = s.Mobile };
        var json = await Json(await Send(HttpMethod.Post, $"/api/payment/{gateway}/create", body, s));
        // Each gateway answers with its own field name, and the last arm, for lgpay, finds it one
        // level down under data.
        return gateway switch
        {
            "payupi" => (string)json["pay_url"]!,
            "zoxpay" => (string)json["payurl"]!,
            _ => (string)json["data"]!["pay_url"]!,
        };
    }

    /// <summary>Loads the sandbox page and submits the form whose button reads <paramref name="button"/>.</summary>
    public async Task<HttpResponseMessage> SubmitPaymentPage(string payUrl, string button = "Pay") =>
        await Http.PostAsync(await PaymentFormAction(payUrl, button), new FormUrlEncodedContent([]));

    /// <summary>Loads the sandbox page and returns the address its <paramref name="button"/> form posts to.</summary>
    public async Task<Uri> PaymentFormAction(string payUrl, string button = "Pay")
    {
        var page = await Http.GetStringAsync(payUrl);
        // An action such as "/pay" is resolved against the page's own address, while an absolute
        // one is kept.
        return new Uri(new Uri(payUrl), SandboxForms.Action(page, button));
    }

    private static string ReadShared(string path)
    {
        // The running server still has its log open for writing, so the reader must allow shared
        // writing or the open can fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

/// <summary>Finds a form's action on the sandbox page by the caption of its submit button.</summary>
public static class SandboxForms
{
    public static string Action(string html, string button)
    {
        // Matches only forms written exactly this way: method before action, and a single button
        // as the whole content. A change to the page's markup has to be followed here.
        var forms = System.Text.RegularExpressions.Regex.Matches(html,
            "<form method=\"post\" action=\"(?<action>[^\"]+)\"><button[^>]*>(?<caption>[^<]+)</button></form>");
        // The caption must match in full and in case; otherwise the exception shows the page for
        // comparison.
        var match = forms.FirstOrDefault(m => m.Groups["caption"].Value == button)
            ?? throw new Xunit.Sdk.XunitException($"No form with a {button} button on the page: {html}");
        // The attribute is HTML text, so "&amp;" between query values has to become "&" before the
        // address is used.
        return WebUtility.HtmlDecode(match.Groups["action"].Value);
    }
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Held as UTC ticks in a long, so the server's threads can read it with Interlocked while a
    /// test advances it. Only GetUtcNow is overridden: timers and timestamps of the base
    /// TimeProvider still follow real time.
    /// </summary>
    private long ticks = start.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}

/// <summary>Keeps every OTP sent, instead of logging it.</summary>
public sealed class RecordingSmsSender : ISmsSender
{
    /// <summary>
    /// The list is also the lock, because the server adds codes from its own threads while a test
    /// reads.
    /// </summary>
    private readonly List<(string Mobile, string Code)> sent = [];

    public Task SendOtpAsync(string mobileNumber, string code, CancellationToken ct)
    {
        lock (sent)
        {
            sent.Add((mobileNumber, code));
        }
        return Task.CompletedTask;
    }

    public string Last(string mobile)
    {
        lock (sent)
        {
            // Takes the newest code for the number, and throws if none was sent.
            return sent.Last(s => s.Mobile == mobile).Code;
        }
    }

    public int Count(string mobile)
    {
        lock (sent)
        {
            return sent.Count(s => s.Mobile == mobile);
        }
    }
}
