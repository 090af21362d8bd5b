/*
 * Drives a bench server with scripted clients and HTTP calls, then judges it by setting its
 * database against what the answers claimed. Run registers the accounts and lets MatchPlayer
 * clients play until the winners' callbacks wait on one shared TaskCompletionSource; it then
 * starts a drawn plan of Operation calls and completes that source. Operation carries out one
 * drawn request sequence and returns Outcome records; it holds no state between calls, so
 * OnePlayer can loop over it as well. Run gathers the outcomes in a concurrent bag, and once the
 * work is done passes counts and sums to MatchFigures, whose Bad list settles the verdict.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velmora.Fault.Options;

namespace Velmora.Fault.Realtime;

/// <summary>
/// Money under load: staked two-player matches are played (with <see cref="WinningDice"/>) up to the
/// die that wins each of them and held there; then all the winning throws go at once, together with
/// concurrent money operations over REST on the same players: recharges through the sandbox payment
/// page (some paid twice at once, as a double click), withdrawals, admin credits and admin decisions
/// on withdrawals. Afterwards balances must equal the ledger, none may be negative, no stake may be
/// taken twice and no prize paid twice, and the money must add up to what the answers said.
/// </summary>
public static partial class MoneyLoad
{
    /// <summary>
    /// The constants here are in rupees, while Outcome.Paise and the sums in Run are in paise: a
    /// withdrawal of 300 counts as 30000.
    /// </summary>
    private const int Stake = 10;
    private const decimal StartRecharge = 100;
    private const decimal StartWin = 1000;
    private const int WithdrawalAmount = 300;

    /// <summary>
    /// Paise is the amount asked for, set even when the request was refused, so sums must first
    /// filter on Status OK. Status 0 means that no answer came. Order is set for recharges alone,
    /// where it ties together the submits that paid the same order.
    /// </summary>
    internal sealed record Outcome(string Kind, HttpStatusCode Status, long Paise, string? Order = null)
    {
        /// <summary>
        /// Holds the body of a refused withdrawal or admin decision, or the exception's type name
        /// when no answer came; outcomes that leave it empty are skipped in the printed list of
        /// refusals.
        /// </summary>
        public string Detail { get; init; } = "";
    }

    /// <summary>
    /// Returns 2 for bad arguments, 1 when a check put something in figures.Bad, and 0 otherwise.
    /// </summary>
    public static async Task<int> Run(string[] args)
    {
        if (!Arguments.TryParse(args, ["--operations", "--matches", "--seed", "--data", "--secrets-out"], ["--short"], out var a, out var error))
        {
            Console.Error.WriteLine("money-load: " + error);
            return 2;
        }
        var isShort = a.Has("--short");
        var operations = a.Int("--operations", isShort ? 150 : 1000);
        var matches = a.Int("--matches", isShort ? 30 : 200);
        var seed = a.Int("--seed", 14);
        var random = new Random(seed);
        var watch = Stopwatch.StartNew();
        await using var server = await BenchServer.StartAsync(a.Value("--data"), o =>
        {
            o.EventsPerSecond = 1000;
            o.DiceSource = new WinningDice();
            // The winners wait for one another before their last throw; no turn may time out meanwhile.
            o.TurnTime = TimeSpan.FromMinutes(2);
            o.WalkStepTime = TimeSpan.FromMilliseconds(1);
            o.StartWait = TimeSpan.FromSeconds(30);
        });
        // Two accounts per match, but at least 20, so that a run with few or no matches still
        // spreads its money operations: 30 matches give 60 accounts, 0 matches give 20.
        var accounts = await server.Register(Math.Max(matches * 2, 20), StartRecharge, StartWin);
        server.WriteSecrets(a.Value("--secrets-out"), accounts);
        await Parallel.ForEachAsync(accounts, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (p, _) =>
        {
            using var r = await server.Send(HttpMethod.Put, "api/player/addUPI/" + p.PlayerId, new { upiId = "bench" + p.Mobile[^6..] + "@okaxis" }, p);
            r.EnsureSuccessStatusCode();
        });
        Console.WriteLine($"money-load: {operations} money operations with {matches} staked two-player matches ending at once, seed {seed}");

        // Every match is played to its last die; the winners then wait here.
        var ready = 0;
        // Asynchronous continuations matter here: without them TrySetResult could run the held
        // winners' throws one after another on the calling thread, instead of letting them go
        // together.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var allReady = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // With no matches no callback would ever complete allReady, and the wait below would last
        // its full 120 seconds.
        if (matches == 0)
        {
            allReady.TrySetResult();
        }
        // Holds the ids of players stopped before the last die, which are the winners; those
        // missing from it are later treated as the losers.
        var waiting = new ConcurrentDictionary<string, bool>();
        // The callback is awaited before a player's throw and returns at once for earlier dice.
        // MatchPlayer runs it in a task of its own, outside its lock, so a held winner still
        // handles incoming events. Seeds differ per player: seed 14 gives 14000, 14001 and so on.
        var players = accounts.Take(matches * 2).Select((acc, i) => new MatchPlayer(acc, seed * 1000 + i, TimeSpan.Zero, async index =>
        {
            if (index == WinningDice.LastDie)
            {
                waiting[acc.PlayerId] = true;
                // Interlocked.Increment gives each caller a different number, so no more than one
                // of them sees the full count and completes allReady.
                if (Interlocked.Increment(ref ready) == matches)
                {
                    allReady.TrySetResult();
                }
                await release.Task;
            }
        })).ToList();
        using var cap = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        // All connections must stand before anyone queues, because Queue sends through a wire that
        // may be null and would then drop the request silently.
        await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (p, ct) => await p.ConnectAsync(server.BaseUrl, ct));
        foreach (var p in players)
        {
            p.Queue(Stake, 2);
        }
        // Running out of time does not stop the run. A match that gets to its last die after the
        // release finds that task already completed and throws without waiting.
        if (await Task.WhenAny(allReady.Task, Task.Delay(TimeSpan.FromSeconds(120))) != allReady.Task)
        {
            Console.WriteLine($"  only {ready} of {matches} matches reached their last die");
        }
        // Baseline taken before the losers ask again; the difference from a later count shows
        // whether asking again took a second stake.
        var stakesBefore = server.Count("SELECT COUNT(*) FROM ledger WHERE kind = 'match_stake'");
        Console.WriteLine($"  matches held at their last die: {ready}; stakes taken: {stakesBefore}; set up in {watch.Elapsed.TotalSeconds:F1} s");

        // The money operations are drawn first (so the seed alone decides them), then all go at once with the winning throws.
        var plan = Enumerable.Range(0, operations).Select(_ => (Kind: random.Next(10), Player: accounts[random.Next(accounts.Count)], Amount: random.Next(1, 50))).ToList();
        var outcomes = new ConcurrentBag<Outcome>();
        var load = Stopwatch.StartNew();
        var slowest = 0L;
        var stalled = 0;
        var slow = new ConcurrentDictionary<int, long>();
        // ToList is what starts the tasks: Select alone is lazy, so nothing would run before the
        // release, and each later enumeration would start the operations afresh.
        var work = plan.Select(op => Task.Run(async () =>
        {
            var t0 = Stopwatch.GetTimestamp();
            try
            {
                foreach (var o in await Operation(server, op.Kind, op.Player, op.Amount))
                {
                    outcomes.Add(o);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // No answer within the client's time-out: what it did is unknown, so the money check below cannot pass.
                outcomes.Add(new Outcome("no answer", 0, 0) { Detail = e.GetType().Name });
            }
            var took = Stopwatch.GetTimestamp() - t0;
            // Stopwatch.Frequency is ticks per second, so this compares with ten seconds. The time
            // is also taken for operations that got no answer.
            if (took > Stopwatch.Frequency * 10)
            {
                Interlocked.Increment(ref stalled);
            }
            slow.AddOrUpdate(op.Kind, took, (_, v) => Math.Max(v, took));
            long seen;
            // Raises the shared maximum without a lock. If slowest is 50 and took is 80, but
            // another task stores 90 in between, CompareExchange returns 90 instead of 50; the
            // loop reads again, finds 90 is not below 80 and stops.
            while ((seen = Interlocked.Read(ref slowest)) < took && Interlocked.CompareExchange(ref slowest, took, seen) != seen)
            {
            }
        })).ToList();
        release.TrySetResult();
        // Each loser asks for its match again meanwhile (as after a reconnection): it keeps its one place and pays no second stake.
        foreach (var p in players.Where(p => !waiting.ContainsKey(p.Account.PlayerId)))
        {
            p.AskAgain();
        }
        await Task.WhenAll(work);
        var ended = await Task.WhenAny(Task.WhenAll(players.Select(p => p.Ended.Task)), Task.Delay(TimeSpan.FromSeconds(60)));
        load.Stop();

        var figures = new MatchFigures(server);
        // Builds one entry per kind with its status counts, such as "withdrawal 200 x40/400 x12";
        // an operation without an answer shows status 0.
        var byKind = outcomes.GroupBy(o => o.Kind).OrderBy(g => g.Key)
            .Select(g => $"{g.Key} {string.Join("/", g.GroupBy(o => (int)o.Status).OrderBy(s => s.Key).Select(s => $"{s.Key} x{s.Count()}"))}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  money operations: {plan.Count} in {load.Elapsed.TotalSeconds:F1} s ({string.Join(", ", byKind)})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  slowest operation: {slowest * 1000.0 / Stopwatch.Frequency:F0} ms (by kind: {string.Join(", ", slow.OrderBy(k => k.Key).Select(k => $"{k.Key}: {k.Value * 1000.0 / Stopwatch.Frequency:F0}"))})"));
        // Long hexadecimal ids are replaced so that refusals differing only in the id fall into
        // one group. Take(6) limits what is printed, not what is checked.
        foreach (var refusal in outcomes.Where(o => o.Detail.Length > 0).GroupBy(o => o.Kind + ": " + Regex.Replace(o.Detail, "[0-9a-f]{24,}", "<id>")).Take(6))
        {
            Console.WriteLine($"    refused {refusal.Key} x{refusal.Count()}");
        }
        figures.Expect("money operations that took more than 10 s", stalled, 0, Console.Out);
        figures.Expect("answers of 500 or above", outcomes.Count(o => (int)o.Status >= 500), 0, Console.Out);
        // Status 0 falls under this check too, so a single operation without an answer fails the
        // run although it is not counted among the answers of 500 or above.
        figures.Expect("answers other than 200 or 400", outcomes.Count(o => o.Status is not (HttpStatusCode.OK or HttpStatusCode.BadRequest)), 0, Console.Out);
        figures.Matches(matches, Console.Out);
        var ends = server.Read(c => Velmora.Server.Storage.Database.Query(c, "SELECT ended_at FROM matches WHERE ended_at IS NOT NULL",
            r => DateTimeOffset.Parse(r.GetString(0), CultureInfo.InvariantCulture)));
        // Max and Min throw on an empty list of DateTimeOffset, so the spread is printed only if
        // some match has ended.
        if (ends.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the {ends.Count} matches ended within {(ends.Max() - ends.Min()).TotalMilliseconds:F0} ms of one another"));
        }
        // Both players of a match should receive the event once, so 30 matches should give 60.
        var wins = players.Sum(p => p.WinEvents.Values.Sum());
        figures.Expect("ON_PLAYER_WIN events received (one per player)", wins, players.Count, Console.Out);
        figures.Expect("stakes taken after the matches began", server.Count("SELECT COUNT(*) FROM ledger WHERE kind = 'match_stake'") - stakesBefore, 0, Console.Out);
        figures.Expect("prizes paid", server.Count("SELECT COUNT(*) FROM ledger WHERE kind = 'match_prize'"), matches, Console.Out);

        // What the answers said went in and out, against the ledger.
        var paidOrders = outcomes.Where(o => o.Kind == "recharge" && o.Status == HttpStatusCode.OK).GroupBy(o => o.Order).Select(g => g.First()).ToList();
        // Two submits of a double payment can both be answered 200, but they carry the same
        // pay_url as Order; grouping by it leaves one credit to expect.
        figures.Expect("recharges credited (one per paid order)", server.Count("SELECT COUNT(*) FROM ledger WHERE kind = 'recharge'"), paidOrders.Count, Console.Out);
        var credits = outcomes.Where(o => o.Kind == "admin credit" && o.Status == HttpStatusCode.OK).Sum(o => o.Paise);
        // A withdrawal counts as gone from the moment its request is accepted, so only a rejection
        // is added back below and an approval changes nothing in the sum.
        var held = outcomes.Count(o => o.Kind == "withdrawal" && o.Status == HttpStatusCode.OK) * WithdrawalAmount * 100L;
        var returned = outcomes.Count(o => o.Kind == "reject withdrawal" && o.Status == HttpStatusCode.OK) * WithdrawalAmount * 100L;
        // The expected total in paise. Each account starts with (100 + 1000) * 100 = 110000, so 60
        // accounts begin at 6600000 before recharges, credits and withdrawals are worked in.
        var given = accounts.Count * (long)((StartRecharge + StartWin) * 100) + paidOrders.Sum(o => o.Paise) + credits - held + returned;
        figures.Money(given, Console.Out);
        // The 60-second delay also ends as a successfully completed task, so it is the Over test
        // that tells whether the matches finished. This line is only printed and adds nothing to
        // Bad.
        Console.WriteLine($"  matches all over: {(ended is Task t && t.IsCompletedSuccessfully && players.All(p => p.Over) ? "yes" : "no")}");
        foreach (var p in players)
        {
            await p.CloseAsync();
        }
        await figures.Connections(Console.Out, TimeSpan.FromSeconds(10));
        figures.Log(Console.Out);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  time: {watch.Elapsed.TotalSeconds:F1} s"));
        foreach (var b in figures.Bad)
        {
            Console.WriteLine("  BAD " + b);
        }
        Console.WriteLine("money-load: " + (figures.Bad.Count == 0 ? "OK" : "FAILED"));
        return figures.Bad.Count == 0 ? 0 : 1;
    }

    /// <summary>One money operation of the kind drawn (0 to 9) on player <paramref name="p"/>, with what each answer said.</summary>
    internal static async Task<List<Outcome>> Operation(BenchServer server, int kind, Account p, int amount)
    {
        // The cases are tried in order, so "<= 5" means 4 and 5. An even draw from 0 to 9 gives
        // 40% recharges, 20% withdrawals, 20% admin credits, 10% rejections and 10% approvals.
        switch (kind)
        {
            case <= 3:
            {
                // A recharge through the sandbox page; one in four is paid by two submits at once.
                using var created = await server.Post("api/payment/payupi/create", new { amount, playerId = p.PlayerId, mobileNumber = p.Mobile }, p);
                // A failed order gets a kind of its own and no paise, which keeps it out of the
                // paid recharges that Run counts.
                if (created.StatusCode != HttpStatusCode.OK)
                {
                    return [new Outcome("recharge order", created.StatusCode, 0)];
                }
                var url = JsonNode.Parse(await created.Content.ReadAsStringAsync())!["pay_url"]!.GetValue<string>();
                var page = await server.Http.GetStringAsync(url);
                // The form's action is HTML-encoded and may be relative, so it is decoded and then
                // resolved against the page's own address.
                var action = new Uri(new Uri(url), WebUtility.HtmlDecode(PayForm().Match(page).Groups[1].Value));
                var submits = kind == 0 ? 2 : 1;
                var answers = await Task.WhenAll(Enumerable.Range(0, submits).Select(async _ =>
                {
                    using var r = await server.Http.PostAsync(action, new FormUrlEncodedContent([]));
                    return r.StatusCode;
                }));
                // Each submit reports the full amount, so a caller that adds them up must count an
                // Order once.
                return answers.Select(s => new Outcome("recharge", s, amount * 100L, url)).ToList();
            }
            case <= 5:
            {
                using var r = await server.Post("api/withdrawals/createWithdrawalRequest", new { mobileNumber = p.Mobile, amountRequested = WithdrawalAmount }, p);
                return [new Outcome("withdrawal", r.StatusCode, WithdrawalAmount * 100L) { Detail = r.IsSuccessStatusCode ? "" : await r.Content.ReadAsStringAsync() }];
            }
            case <= 7:
            {
                using var r = await server.Post("api/admin/wallet/credit", new { mobileNumber = p.Mobile, wallet = amount, winWallet = amount / 2.0m + 0.25m }, admin: true);
                // The .25 gives the win wallet a fraction that is still whole paise, so the cast
                // loses nothing: amount 7 credits 7 and 3.75, which is 700 + 375 = 1075 paise.
                return [new Outcome("admin credit", r.StatusCode, amount * 100L + (long)((amount / 2.0m + 0.25m) * 100))];
            }
            default:
            {
                // The list is not narrowed to player p, so the decision may concern another
                // player's withdrawal.
                using var list = await server.Send(HttpMethod.Get, "api/admin/withdrawals?status=pending", null, admin: true);
                var pending = JsonNode.Parse(await list.Content.ReadAsStringAsync())!.AsArray();
                if (pending.Count == 0)
                {
                    return [new Outcome("list withdrawals", list.StatusCode, 0)];
                }
                // The drawn amount doubles as the choice: 17 with 5 pending takes index 2.
                // Operations running at once may read the same list and decide on the same
                // withdrawal.
                var id = (string)pending[amount % pending.Count]!["id"]!;
                var reject = kind == 8;
                using var r = reject
                    ? await server.Post($"api/admin/withdrawals/{id}/reject", new { reason = "Checked by the bench." }, admin: true)
                    : await server.Send(HttpMethod.Post, $"api/admin/withdrawals/{id}/approve", null, admin: true);
                return [new Outcome(reject ? "reject withdrawal" : "approve withdrawal", r.StatusCode, WithdrawalAmount * 100L)
                {
                    Detail = r.IsSuccessStatusCode ? "" : await r.Content.ReadAsStringAsync(),
                }];
            }
        }
    }

    /// <summary>
    /// Group 1 is the address the form posts to. The page must write the attributes in exactly this
    /// order and quoting, with an action ending in /pay.
    /// </summary>
    [GeneratedRegex("<form method=\"post\" action=\"([^\"]+/pay)\">")]
    private static partial Regex PayForm();
}
