using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmora.Fuzz.Runner;
using Velmora.Server;
using Velmora.Server.Configuration;
using Velmora.Server.Storage;

namespace Velmora.Fuzz.Rest;

/// <summary>A drawn REST case: one endpoint, a caller, a path and a body.</summary>
public sealed record RestCase(RestEndpoint Endpoint, Caller Caller, string Path, byte[]? Body, string? ContentType) : IFuzzCase
{
    /// <summary>
    /// Path and type are shown but the body only by its length, so the line stays short; a case
    /// without a body reads "0 bytes of nothing".
    /// </summary>
    public string Describe() => $"{Endpoint.Method} {Shorten(Path)} as {Caller}, {Body?.Length ?? 0} bytes of {ContentType ?? "nothing"}";

    private static string Shorten(string text) => text.Length > 80 ? text[..80] + "..." : text;
}

/// <summary>
/// The REST backend on loopback with three funded players who have nowhere to be paid. Every
/// endpoint gets malformed bodies, hostile path values and every kind of caller; at the end the
/// server log is searched for errors (an exception that escaped a handler is logged as one) and
/// every balance and the ledger are compared with the start.
/// </summary>
public sealed partial class RestTarget : IFuzzTarget
{
    /// <summary>
    /// Given to the server as DevOtp and sent back by Register, so the two must stay the same
    /// value.
    /// </summary>
    private const string Otp = "123456";
    private const string Password = "fuzz-player-pass";
    /// <summary>
    /// Becomes the HttpClient timeout. When it expires, SendAsync throws TaskCanceledException,
    /// which RunAsync turns into an outcome with code 0.
    /// </summary>
    private static readonly TimeSpan CaseTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// 24 random bytes give 48 lower-case hex digits, new for each instance. AddCaller relies on
    /// the hex alphabet when it builds the wrong token.
    /// </summary>
    private readonly string adminToken = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
    /// <summary>
    /// Positions carry meaning: index 0 is the player that paths, bodies and the Own and Forged
    /// callers use, index 1 is the Other caller.
    /// </summary>
    private readonly List<Player> players = [];
    private VelmoraServerHost? host;
    private HttpClient? http;
    private string dataDir = "";
    /// <summary>
    /// Paise per player record id, taken after the opening credits so that those do not count as
    /// changes.
    /// </summary>
    private Dictionary<string, (long Recharge, long Win)> balancesBefore = [];
    private long ledgerRowsBefore;

    private sealed record Player(string RecordId, string PlayerId, string Mobile, string Token);

    public string Name => "rest";

    public async Task StartAsync(FuzzSettings settings)
    {
        dataDir = settings.DataDir;
        host = await VelmoraServerHost.StartAsync(new ServerOptions
        {
            DataDir = dataDir,
            DevOtp = Otp,
            AdminToken = adminToken,
            PasswordIterations = 1_000,
            LogToConsole = false,
            // The checks afterwards read the whole of server.log: it must not move aside during the run.
            LogMaxBytes = long.MaxValue,
            // One address sends everything: address limits would stop the cases at the door.
            LoginLimitPerAddress = int.MaxValue,
            OtpSendLimitPerAddress = int.MaxValue,
            OtpCheckLimitPerAddress = int.MaxValue,
        });
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64, AllowAutoRedirect = false })
        {
            BaseAddress = host.BaseUrl,
            Timeout = CaseTimeout,
        };
        for (var i = 0; i < 3; i++)
        {
            var player = await Register("97" + RandomNumberGenerator.GetInt32(10_000_000, 99_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture));
            host.Admin.CreditWallet(player.Mobile, recharge: 1000, win: 1000);
            players.Add(player);
        }
        if (settings.SecretsOut is { } file)
        {
            // For the secrets scan of the data folder afterwards; the file lives outside that folder.
            File.WriteAllLines(file, [$"admin={adminToken}", $"password={Password}", .. players.Select(p => $"session={p.Token}")]);
        }
        (balancesBefore, ledgerRowsBefore) = Snapshot();
    }

    /// <summary>
    /// Needs the players from StartAsync. Choices here come from the given generator, but player
    /// ids, numbers and tokens are new in each run, so the same seed does not give identical bytes.
    /// </summary>
    public IFuzzCase NextCase(Random random)
    {
        var endpoint = RestEndpoints.All[random.Next(RestEndpoints.All.Count)];
        // Half the cases come with the right credentials, so that the bodies reach the handlers;
        // the rest try every other kind of caller.
        var caller = random.Next(2) == 0
            ? (endpoint.Admin ? Caller.Admin : Caller.Own)
            : endpoint.Admin
                ? (Caller)random.Next((int)Caller.None, (int)Caller.WrongAdmin + 1)
                : (Caller)random.Next((int)Caller.None, (int)Caller.Other + 1);
        var own = players[0];
        // One path in three gets mutated values; the others keep real ids, so that routing and
        // lookup succeed and the handler is reached.
        var path = Fill(endpoint.Path, own, random, mutate: random.Next(3) == 0);
        // Two in three cases for a bodiless endpoint go out bare; the third falls through and the
        // mutator gets an empty template.
        if (endpoint.Kind == BodyKind.None && random.Next(3) != 0)
        {
            return new RestCase(endpoint, caller, path, null, null);
        }
        // The placeholders are filled with valid values here, which leaves changes to the body to
        // the mutator alone.
        var (body, type) = Mutator.Body(random, endpoint, Fill(endpoint.Body, own, random, mutate: false));
        return new RestCase(endpoint, caller, path, body, type);
    }

    /// <summary>
    /// Only a status of 500 or above is flagged as a server failure; a 4xx refusal is an ordinary
    /// outcome.
    /// </summary>
    public async Task<CaseOutcome> RunAsync(IFuzzCase fuzzCase, CancellationToken ct)
    {
        var c = (RestCase)fuzzCase;
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(c.Endpoint.Method), Address(c.Path));
            if (c.Body is not null)
            {
                request.Content = new ByteArrayContent(c.Body);
                // A type that does not parse, or null, leaves the content without a Content-Type
                // header, and the bytes are still sent.
                if (MediaTypeHeaderValue.TryParse(c.ContentType, out var type))
                {
                    request.Content.Headers.ContentType = type;
                }
            }
            AddCaller(request, c.Caller);
            // A connection of its own per case: a dropped connection is then this case's, not
            // the race of reusing one the server closed after an earlier, refused body.
            request.Headers.ConnectionClose = true;
            using var response = await http!.SendAsync(request, ct);
            var code = (int)response.StatusCode;
            // The response text is read only for a 5xx, where it helps explain the failure.
            var text = code >= 500 ? await response.Content.ReadAsStringAsync(ct) : "";
            return new CaseOutcome(code, code >= 500, false, text);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            // Code 0 means that no complete response was obtained. The inner exception is added
            // because HttpRequestException often keeps the socket error there.
            return new CaseOutcome(0, false, true, e.GetType().Name + ": " + e.Message + (e.InnerException is { } inner ? " (" + inner.GetType().Name + ": " + inner.Message + ")" : ""));
        }
    }

    public Task<FinalChecks> FinishAsync()
    {
        var (after, ledgerRows) = Snapshot();
        // A player with no baseline entry counts as changed too, so an account created during the
        // run shows up here.
        var changed = after.Count(p => !balancesBefore.TryGetValue(p.Key, out var b) || b != p.Value);
        var ledgerMismatches = host!.Admin.CheckLedger().Count;
        var log = ReadShared(Path.Combine(dataDir, "server.log"));
        // The total covers all matching lines, while only the first five are quoted in the notes.
        var errors = log.Split('\n').Where(l => ErrorLine().IsMatch(l)).ToList();
        var notes = new List<string>
        {
            $"ledger rows added: {ledgerRows - ledgerRowsBefore}, players whose balances differ from their ledger: {ledgerMismatches}",
        };
        notes.AddRange(errors.Take(5).Select(e => "server error: " + e.Trim()));
        // The second figure adds three counts: one changed balance with one new ledger row and no
        // mismatch gives 2. Zero means that none of the checks found a difference.
        return Task.FromResult(new FinalChecks(errors.Count, changed + (int)(ledgerRows - ledgerRowsBefore) + ledgerMismatches, notes));
    }

    /// <summary>
    /// Both fields may still be null if StartAsync failed early, hence the checks.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        http?.Dispose();
        if (host is not null)
        {
            await host.StopAsync();
        }
    }

    /// <summary>
    /// A path such as "//api/x" resolved against a base would be read as host "api" with path "/x".
    /// It is therefore appended to scheme and authority as text, which keeps the double slash.
    /// </summary>
    private Uri Address(string path) =>
        path.StartsWith("//", StringComparison.Ordinal)
            ? new Uri(host!.BaseUrl.GetLeftPart(UriPartial.Authority) + path)
            : new Uri(host!.BaseUrl, path.TrimStart('/'));

    private void AddCaller(HttpRequestMessage request, Caller caller)
    {
        // None, Admin and WrongAdmin fall to the default and send no player headers.
        var (player, token) = caller switch
        {
            Caller.Own => (players[0].PlayerId, players[0].Token),
            Caller.Forged => (players[0].PlayerId, new string('0', 64)),
            Caller.Other => (players[1].PlayerId, players[1].Token),
            _ => ((string?)null, (string?)null),
        };
        if (player is not null)
        {
            request.Headers.TryAddWithoutValidation("x-player-id", player);
            request.Headers.TryAddWithoutValidation("x-session-token", token);
        }
        if (caller is Caller.Admin or Caller.WrongAdmin)
        {
            // Hex digits never include "x", so the altered token always differs from the real one.
            request.Headers.TryAddWithoutValidation("x-admin-token", caller == Caller.Admin ? adminToken : adminToken[..^1] + "x");
        }
    }

    private static string Fill(string template, Player own, Random random, bool mutate)
    {
        // The arguments below are evaluated whether or not the template holds the placeholder, so
        // a mutated fill draws for all four values each time. Adding or removing one shifts the
        // later draws of a seeded run.
        string Value(string v) => mutate ? Mutator.PathValue(random, v) : v;
        return template
            .Replace("{P}", Value(own.PlayerId), StringComparison.Ordinal)
            .Replace("{R}", Value(own.RecordId), StringComparison.Ordinal)
            .Replace("{M}", Value(own.Mobile), StringComparison.Ordinal)
            .Replace("{X}", "6000000001", StringComparison.Ordinal)
            .Replace("{T}", Value("0123456789abcdef01234567"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Opens its own Database on the server's data folder while the host is running, and closes the
    /// pooled connections even when a query throws.
    /// </summary>
    private (Dictionary<string, (long, long)> Balances, long LedgerRows) Snapshot()
    {
        var database = new Database(dataDir);
        try
        {
            return database.Read(c => (
                Database.Query(c, "SELECT id, recharge_paise, win_paise FROM players", r => (r.GetString(0), (r.GetInt64(1), r.GetInt64(2))))
                    .ToDictionary(x => x.Item1, x => x.Item2),
                (long)Database.Scalar(c, "SELECT COUNT(*) FROM ledger")!));
        }
        finally
        {
            database.ClosePooledConnections();
        }
    }

    /// <summary>
    /// Creates the account, then confirms it with the fixed code; the ids and session token come
    /// from the confirm reply. A refusal at either step throws and ends StartAsync.
    /// </summary>
    private async Task<Player> Register(string mobile)
    {
        using var create = await http!.PostAsync("api/player/create", Json(new { password = Password, mobileNumber = mobile, referedBy = "" }));
        create.EnsureSuccessStatusCode();
        using var confirm = await http.PostAsync("api/player/confirm", Json(new { otp = Otp, mobileNumber = mobile }));
        confirm.EnsureSuccessStatusCode();
        var record = JsonDocument.Parse(await confirm.Content.ReadAsStringAsync()).RootElement;
        return new Player(record.GetProperty("_id").GetString()!, record.GetProperty("playerId").GetString()!, mobile,
            record.GetProperty("activeSessionToken").GetString()!);
    }

    /// <summary>
    /// Property names of the anonymous objects go out unchanged, so they are the wire names and
    /// must keep their spelling.
    /// </summary>
    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    /// <summary>
    /// The server may still have the log open for writing, so the file is opened with sharing that
    /// permits a writer.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Matches a line whose third space-separated field is the level, so "a b Error c" counts. A
    /// stack trace line counts only if it happens to have that shape.
    /// </summary>
    [GeneratedRegex(@"^\S+ \S+ (Error|Critical)\s")]
    private static partial Regex ErrorLine();
}
