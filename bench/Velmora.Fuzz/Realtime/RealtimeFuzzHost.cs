using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velmora.Fuzz.Runner;
using Velmora.Server;
using Velmora.Server.Configuration;
using Velmora.Server.Realtime;
using Velmora.Server.Storage;

namespace Velmora.Fuzz.Realtime;

/// <summary>
/// The realtime server under fuzz and what no case may change: two bystanders in a staked match of
/// their own (no turn times out during the run, so the match must read the same at the end) and every
/// balance outside the fuzz's own players. The fuzz's players may lose their stakes or win prizes in
/// the matches they play; nothing else may touch a wallet.
/// </summary>
public sealed partial class RealtimeFuzzHost : IAsyncDisposable
{
    /// <summary>
    /// Both players of a match must queue with the same amount to meet. It is small beside the
    /// credited wallets, so players can pay for many matches.
    /// </summary>
    public const int Stake = 10;
    private const string Otp = "123456";
    private const string Password = "fuzz-player-pass";

    private readonly string adminToken = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
    private VelmoraServerHost? host;
    private HttpClient? http;
    private string dataDir = "";
    /// <summary>
    /// A row count that FinishAsync uses as a rowid limit: with 12 rows at the start, rows with a
    /// rowid above 12 are new. This relies on rowids running from 1 without gaps, so ledger rows
    /// must not be deleted.
    /// </summary>
    private long ledgerBefore;
    private JsonObject? bystanderState;
    /// <summary>
    /// Recharge and win balances in paise, keyed by record id.
    /// </summary>
    private Dictionary<string, (long, long)> bystanderBalances = [];

    /// <summary>
    /// Usable only once StartAsync has started the server.
    /// </summary>
    public Uri BaseUrl => host!.BaseUrl;
    public List<FuzzAccount> Bystanders { get; } = [];
    public List<FuzzAccount> Players { get; } = [];
    public List<Peer> BystanderPeers { get; } = [];

    public async Task StartAsync(FuzzSettings settings, int players, Action<RealtimeOptions> realtime)
    {
        dataDir = settings.DataDir;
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
            OtpSendLimitPerAddress = int.MaxValue,
            OtpCheckLimitPerAddress = int.MaxValue,
        };
        // No turn may pass on the clock during the run: the bystanders' match must stay exactly as it was.
        options.Realtime.TurnTime = TimeSpan.FromHours(2);
        options.Realtime.StartWait = TimeSpan.FromSeconds(10);
        options.Realtime.DropGrace = TimeSpan.FromHours(2);
        options.Realtime.MissedTurnsLimit = 1000;
        realtime(options.Realtime);
        host = await VelmoraServerHost.StartAsync(options);
        http = new HttpClient { BaseAddress = host.BaseUrl, Timeout = TimeSpan.FromSeconds(30) };
        for (var i = 0; i < 2 + players; i++)
        {
            var account = await Register();
            host.Admin.CreditWallet(account.Mobile, recharge: 1000, win: 1000);
            (i < 2 ? Bystanders : Players).Add(account);
        }
        if (settings.SecretsOut is { } file)
        {
            File.AppendAllLines(file, [$"admin={adminToken}", $"password={Password}", .. Bystanders.Concat(Players).Select(p => $"session={p.Token}")]);
        }

        // The bystanders' match: both connected, started, and then left alone.
        foreach (var b in Bystanders)
        {
            BystanderPeers.Add(await Peer.Connect(BaseUrl, b, CancellationToken.None));
        }
        foreach (var p in BystanderPeers)
        {
            Queue(p);
            await p.Probe(TimeSpan.FromSeconds(10));
        }
        await Until(() => BystanderPeers.All(p => p.LastStart is not null), "the bystanders' match never started");
        foreach (var p in BystanderPeers)
        {
            // Each has answered START_GAME with ON_GAME_STARTED; once both are handled the first turn has begun.
            await p.Probe(TimeSpan.FromSeconds(10));
        }
        bystanderState = await StateOf(BystanderPeers[0]);
        bystanderBalances = Balances(Bystanders);
        ledgerBefore = Count("SELECT COUNT(*) FROM ledger");
    }

    /// <summary>Queues a peer for a two-player match at the fuzz's stake (or at the practice table), as the client does.</summary>
    public static void Queue(Peer p, bool practice = false) => p.Wire.Emit("MATCH_MAKING", new JsonObject
    {
        ["playerId"] = p.Account.PlayerId, ["profile"] = 0, ["playerWallet"] = 0, ["playerName"] = "x", ["playersCount"] = 2,
        ["roomAmount"] = practice ? 0 : Stake,
    });

    /// <summary>The match as the server tells it to the peer (queueing again while playing answers MATCH_STATE).</summary>
    public static async Task<JsonObject?> StateOf(Peer p)
    {
        // Cleared first, so that an old state cannot pass for a fresh one. The probe is sent after
        // the request, so its answer shows the request was handled; null means no MATCH_STATE
        // arrived.
        p.LastState = null;
        Queue(p);
        await p.Probe(TimeSpan.FromSeconds(10));
        return p.LastState;
    }

    /// <summary>The state without the turn's time left, which runs down on the real clock while nothing else may change.</summary>
    private static JsonObject WithoutCountdown(JsonObject state)
    {
        var copy = (JsonObject)state.DeepClone();
        copy.Remove("turnTimeLeft");
        return copy;
    }

    /// <summary>
    /// Polls every 10 ms and throws with the given message after about ten seconds. The condition
    /// is tested before the clock, so one that already holds returns at once.
    /// </summary>
    public static async Task Until(Func<bool> condition, string failure)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new InvalidOperationException(failure);
            }
            await Task.Delay(10);
        }
    }

    /// <summary>Errors in the log, changes no case owns, and whether the server still answers.</summary>
    public async Task<FinalChecks> FinishAsync(IReadOnlyList<string> extraNotes)
    {
        var notes = new List<string>(extraNotes);
        var changes = 0;
        var after = await StateOf(BystanderPeers[0]);
        var same = after is not null && bystanderState is not null && JsonNode.DeepEquals(WithoutCountdown(after), WithoutCountdown(bystanderState));
        notes.Add($"bystanders' match unchanged: {(same ? "yes" : "NO")}");
        changes += same ? 0 : 1;
        var balances = Balances(Bystanders);
        var moved = balances.Count(b => bystanderBalances[b.Key] != b.Value);
        changes += moved;
        var ids = string.Join(",", Players.Select(p => "'" + p.RecordId + "'"));
        var foreign = Count($"SELECT COUNT(*) FROM ledger WHERE rowid > {ledgerBefore} AND player NOT IN ({ids})");
        var notMatches = Count($"SELECT COUNT(*) FROM ledger WHERE rowid > {ledgerBefore} AND kind NOT IN ('match_stake', 'match_prize', 'match_refund')");
        var foreignMatches = Count(
            $"SELECT COUNT(*) FROM ledger l WHERE l.rowid > {ledgerBefore} AND EXISTS (SELECT 1 FROM match_players p WHERE p.match_id = l.ref AND p.player NOT IN ({ids}))");
        var mismatches = host!.Admin.CheckLedger().Count;
        var negative = Count("SELECT COUNT(*) FROM players WHERE recharge_paise < 0 OR win_paise < 0");
        changes += (int)(foreign + notMatches + foreignMatches) + mismatches + (int)negative;
        notes.Add($"bystanders' balances changed: {moved}; ledger rows of other players: {foreign}; ledger rows other than the fuzz players' own stakes and prizes: {notMatches + foreignMatches}");
        notes.Add($"ledger rows added (the fuzz players' own matches): {Count("SELECT COUNT(*) FROM ledger") - ledgerBefore}; players whose balances differ from their ledger: {mismatches}; negative balances: {negative}");
        notes.Add($"bystanders' match still running: {(Count($"SELECT COUNT(*) FROM matches WHERE id = '{(string?)bystanderState?["matchId"]}' AND status = 'running'") == 1 ? "yes" : "NO")}");

        // Still answering: a fresh connection is accepted and answered, and so is a REST read.
        var answering = false;
        try
        {
            await using var fresh = await Peer.Connect(BaseUrl, Players[^1], CancellationToken.None);
            answering = await fresh.Probe(TimeSpan.FromSeconds(5));
            using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/wallet/" + Players[^1].PlayerId);
            request.Headers.Add("x-player-id", Players[^1].PlayerId);
            request.Headers.Add("x-session-token", Players[^1].Token);
            using var wallet = await http!.SendAsync(request);
            answering &= wallet.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is IOException or HttpRequestException or System.Net.WebSockets.WebSocketException)
        {
            notes.Add("still answering: " + e.Message);
        }
        notes.Add($"server still answering afterwards (new game connection and a REST read): {(answering ? "yes" : "NO")}");
        changes += answering ? 0 : 1;

        // The drops counted since the last summary are written now, so that the figure below has them all.
        ((Velmora.Server.Realtime.MatchHub)host!.Services.GetService(typeof(Velmora.Server.Realtime.MatchHub))!).Drops.Flush();
        var log = ReadShared(Path.Combine(dataDir, "server.log"));
        var lines = log.Split('\n');
        var errors = lines.Where(l => ErrorLine().IsMatch(l) || l.Contains("Game service work failed", StringComparison.Ordinal)).ToList();
        // A flood's drops are logged as the first one and then a count per sender and interval.
        var dropped = lines.Count(l => l.Contains("Dropped", StringComparison.Ordinal)) +
                      lines.Select(l => DropSummary().Match(l)).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        notes.Add($"refusals logged: {lines.Count(l => l.Contains("Refused", StringComparison.Ordinal))}, events dropped as too large or too many: {dropped}");
        notes.AddRange(errors.Take(5).Select(e => "server error: " + e.Trim()));
        return new FinalChecks(errors.Count, changes, notes);
    }

    /// <summary>
    /// Single throws if an account has no row, so a vanished player stops the check instead of
    /// dropping out of the comparison.
    /// </summary>
    private Dictionary<string, (long, long)> Balances(IEnumerable<FuzzAccount> accounts) =>
        accounts.ToDictionary(a => a.RecordId, a => Read(c => Database.Query(c, "SELECT recharge_paise, win_paise FROM players WHERE id = $id",
            r => (r.GetInt64(0), r.GetInt64(1)), null, ("$id", a.RecordId)).Single()));

    private long Count(string sql) => Read(c => Convert.ToInt64(Database.Scalar(c, sql), CultureInfo.InvariantCulture));

    /// <summary>
    /// Opens a database of its own on the server's data directory for each read, and closes its
    /// pooled connections afterwards even if the work throws.
    /// </summary>
    private T Read<T>(Func<System.Data.Common.DbConnection, T> work)
    {
        var database = new Database(dataDir);
        try
        {
            return database.Read(work);
        }
        finally
        {
            database.ClosePooledConnections();
        }
    }

    /// <summary>
    /// Static, so that several hosts in one process do not register the same number twice.
    /// </summary>
    private static int nextMobile;

    private async Task<FuzzAccount> Register()
    {
        // Always "95" and eight digits, with the process id spreading parallel runs: process 1234
        // registers its first player as 10,000,000 + 1 + 234 * 10,000 = 12,340,001, so 9512340001.
        // Each process id slot has room for 9,999 registrations before it runs into the next one.
        var mobile = "95" + (10_000_000 + Interlocked.Increment(ref nextMobile) + Environment.ProcessId % 1000 * 10_000).ToString(CultureInfo.InvariantCulture)[..8];
        using var create = await http!.PostAsync("api/player/create", Json(new { password = Password, mobileNumber = mobile, referedBy = "" }));
        create.EnsureSuccessStatusCode();
        // Creating the account is not enough: the ids and the session token are read from the
        // answer to this confirmation, which takes the fixed one-time code given to the server.
        using var confirm = await http.PostAsync("api/player/confirm", Json(new { otp = Otp, mobileNumber = mobile }));
        confirm.EnsureSuccessStatusCode();
        var r = JsonDocument.Parse(await confirm.Content.ReadAsStringAsync()).RootElement;
        return new FuzzAccount(r.GetProperty("_id").GetString()!, r.GetProperty("playerId").GetString()!, mobile, r.GetProperty("activeSessionToken").GetString()!);
    }

    private static StringContent Json(object body)
    {
        var content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8);
        // Replaces the text/plain type that StringContent sets by default, and its charset with
        // it.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    private static string ReadShared(string path)
    {
        // The server still has its log open for writing, so sharing must allow writers; a stricter
        // share mode can make the open fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public async ValueTask DisposeAsync()
    {
        // Peers go first, while the server is still there to close their connections. A start that
        // failed halfway is handled too, as the client and host may still be null.
        foreach (var p in BystanderPeers)
        {
            await p.DisposeAsync();
        }
        http?.Dispose();
        if (host is not null)
        {
            await host.StopAsync();
        }
    }

    /// <summary>
    /// The level must be the third field of the line, after two fields without spaces; a message
    /// that merely mentions Error further on does not match.
    /// </summary>
    [GeneratedRegex(@"^\S+ \S+ (Error|Critical)\s")]
    private static partial Regex ErrorLine();

    [GeneratedRegex(@": dropped (\d+) .* in the last \S+ s: ")]
    private static partial Regex DropSummary();
}
