/*
 * Starts several server hosts over one data directory, some for money and some for coins, in turn
 * or side by side, and checks what each sees of the same players. Start creates and records the
 * hosts, With runs a request against a chosen one, and Wallet and StartingGrants read the balance
 * and count the grants. Sessions obtained from one host are used on others, so players must be
 * able to carry them across restarts and editions. Each test must stop a host itself when the next
 * step needs it gone; the rest are stopped at disposal.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Configuration;
using Velmora.Server.Money;
using Velmora.Server.Storage;

namespace Velmora.Server.Tests.Coins;

/// <summary>
/// One database run first for money, then for coins, then for money again: the rupees stay as they
/// were and unseen while coins are played, and every player receives the starting coins exactly once.
/// </summary>
public sealed class EditionSwitchTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test its own
    /// database.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "velmora-edition-" + Guid.NewGuid().ToString("N"));
    private readonly List<VelmoraServerHost> hosts = [];

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Hosts stop before the directory is deleted, because they hold files in it. A host the test
    /// already stopped is stopped again here, so StopAsync has to accept a second call.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var host in hosts)
        {
            await host.StopAsync();
        }
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by the OS is left for the temp cleaner.
        }
    }

    /// <summary>
    /// The edition is the one setting that differs between hosts; the data directory and database
    /// are the same for all hosts of a test.
    /// </summary>
    private async Task<VelmoraServerHost> Start(bool coins)
    {
        var host = await VelmoraServerHost.StartAsync(new ServerOptions
        {
            DataDir = dataDir,
            Database = TestDatabase.For(dataDir),
            DevOtp = TestServer.DevOtp,
            PasswordIterations = 1_000,
            LogToConsole = false,
            Coins = coins,
            StartingCoins = 1000,
        });
        hosts.Add(host);
        return host;
    }

    private static async Task<T> With<T>(VelmoraServerHost host, Func<HttpClient, Task<T>> work)
    {
        using var http = new HttpClient { BaseAddress = host.BaseUrl };
        // Awaited rather than returned directly, otherwise the client would be disposed while its
        // request was still running.
        return await work(http);
    }

    /// <summary>
    /// Gives the two balances as the host reports them, in rupees or coins according to its
    /// edition.
    /// </summary>
    private static Task<(decimal, decimal)> Wallet(VelmoraServerHost host, Session s) => With(host, async http =>
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/player/wallet/" + s.PlayerId);
        request.Headers.Add(Accounts.Sessions.PlayerHeader, s.PlayerId);
        request.Headers.Add(Accounts.Sessions.TokenHeader, s.Token);
        var json = await TestServer.Json(await http.SendAsync(request));
        return ((decimal)json["wallet"]!, (decimal)json["winWallet"]!);
    });

    private static Task<Session> Register(VelmoraServerHost host) => With(host, async http =>
        TestServer.ToSession(await Velmora.TestSupport.PlayerRegistration.CreateAndConfirmAsync(http, TestServer.NextMobile(),
            TestServer.Password, TestServer.DevOtp)));

    private static Database DatabaseOf(VelmoraServerHost host) => host.Services.GetRequiredService<Database>();

    /// <summary>
    /// Counts ledger rows rather than looking at the balance, so a repeated grant is found even if
    /// the balance was changed by something else.
    /// </summary>
    private static int StartingGrants(VelmoraServerHost host, Session s) =>
        CoinServer.Ledger(DatabaseOf(host), s.RecordId).Count(r => r.Kind == Ledger.StartingCoins);

    [Fact]
    public async Task A_money_database_run_for_coins_keeps_its_rupees_unseen_and_grants_the_coins_once()
    {
        var money = await Start(coins: false);
        var players = new List<Session> { await Register(money), await Register(money) };
        // Only the first player gets rupees; the second shows that an empty money wallet receives
        // the same coins.
        money.Admin.CreditWallet(players[0].Mobile, 300, 40);
        var payUrl = await With(money, async http =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "api/payment/payupi/create")
            {
                Content = System.Net.Http.Json.JsonContent.Create(new { amount = 100, playerId = players[0].PlayerId, mobileNumber = players[0].Mobile }),
            };
            request.Headers.Add(Accounts.Sessions.PlayerHeader, players[0].PlayerId);
            request.Headers.Add(Accounts.Sessions.TokenHeader, players[0].Token);
            // Only path and query are kept, since the order is later opened on other hosts, each
            // with its own base address.
            return new Uri((string)(await TestServer.Json(await http.SendAsync(request)))["pay_url"]!).PathAndQuery;
        });
        await money.StopAsync();

        // Twice for coins: the second start grants nothing more.
        for (var run = 0; run < 2; run++)
        {
            var coins = await Start(coins: true);
            foreach (var s in players)
            {
                // Both players see 1000 coins, and the first one's 300 and 40 rupees do not
                // appear.
                Assert.Equal((1000m, 0m), await Wallet(coins, s));
                Assert.Equal(1, StartingGrants(coins, s));
            }
            // The stored rupee columns still hold 300 and 40 in paise, although the wallet above
            // did not show them.
            Assert.Equal((30_000L, 4_000L), CoinServer.Rupees(DatabaseOf(coins), players[0].RecordId));
            // The order made for money cannot be paid while the server plays for coins.
            var paid = await With(coins, http => http.PostAsync(payUrl + "/pay", new FormUrlEncodedContent([])));
            Assert.Equal(HttpStatusCode.Forbidden, paid.StatusCode);
            Assert.Empty(coins.Admin.CheckLedger());
            // Stopped within the loop, so the second run is a true restart on a database that
            // already holds the grants.
            await coins.StopAsync();
        }

        var moneyAgain = await Start(coins: false);
        Assert.Equal((300m, 40m), await Wallet(moneyAgain, players[0]));
        Assert.Equal((0m, 0m), await Wallet(moneyAgain, players[1]));
        // The same order that was refused twice is still open and can now be paid.
        var paidNow = await With(moneyAgain, http => http.PostAsync(payUrl + "/pay", new FormUrlEncodedContent([])));
        Assert.Equal(HttpStatusCode.OK, paidNow.StatusCode);
        // The 100 of the order joins the first balance: 300 + 100 = 400, with the winnings left at
        // 40.
        Assert.Equal((400m, 40m), await Wallet(moneyAgain, players[0]));
        Assert.Empty(moneyAgain.Admin.CheckLedger());
    }

    [Fact]
    public async Task Two_nodes_starting_for_coins_together_grant_the_starting_coins_once()
    {
        var money = await Start(coins: false);
        var players = new List<Session>();
        // These players are made before any coin node runs, so all six still lack their coins when
        // the two nodes start.
        for (var i = 0; i < 6; i++)
        {
            players.Add(await Register(money));
        }
        await money.StopAsync();

        // Both starts are under way together, so the two nodes may try to grant to the same player
        // at once.
        var nodes = await Task.WhenAll(Start(coins: true), Start(coins: true));
        foreach (var s in players)
        {
            // The ledger is in the shared database, so counting through one node covers grants
            // made by either.
            Assert.Equal(1, StartingGrants(nodes[0], s));
            Assert.Equal((1000m, 0m), await Wallet(nodes[0], s));
            Assert.Equal((1000m, 0m), await Wallet(nodes[1], s));
        }
        Assert.Empty(nodes[1].Admin.CheckLedger());
    }

    [Fact]
    public async Task A_player_made_by_a_money_node_beside_a_running_coin_node_gets_the_starting_coins_on_his_first_read()
    {
        // The coin node is already running when the player is created, so its start-up cannot have
        // granted him anything.
        var coins = await Start(coins: true);
        var money = await Start(coins: false);
        var newcomer = await Register(money);

        // This read must come before the count, as it is what brings the grant about.
        Assert.Equal((1000m, 0m), await Wallet(coins, newcomer));
        Assert.Equal(1, StartingGrants(coins, newcomer));
        var daily = await With(coins, async http =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "api/coins/daily/" + newcomer.PlayerId);
            request.Headers.Add(Accounts.Sessions.PlayerHeader, newcomer.PlayerId);
            request.Headers.Add(Accounts.Sessions.TokenHeader, newcomer.Token);
            using var answer = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            return await TestServer.Json(answer);
        });
        // Asking about the daily coins leaves the balance at 1000; the checks after it confirm
        // that no second grant was made.
        Assert.Equal(1000m, (decimal)daily["coins"]!);
        Assert.Equal((1000m, 0m), await Wallet(coins, newcomer));
        Assert.Equal(1, StartingGrants(coins, newcomer));
        // The money node sees the same player with no rupees: the coins do not leak into its
        // wallet.
        Assert.Equal((0m, 0m), await Wallet(money, newcomer));
        Assert.Empty(coins.Admin.CheckLedger());
    }

    [Fact]
    public async Task The_admin_command_credits_coins_only_to_a_player_who_has_them()
    {
        var coins = await Start(coins: true);
        var player = await Register(coins);
        await coins.StopAsync();
        // Registered while only a money node runs, so the newcomer has no coin balance when the
        // command is used.
        var money = await Start(coins: false);
        var newcomer = await Register(money);
        await money.StopAsync();

        // Success is exit code 0 with nothing written to the error output.
        Assert.Equal((0, ""), AdminCommand("credit", "--mobile", player.Mobile, "--recharge", "25", "--coins"));
        // The command refuses with code 2 instead of opening a coin balance, which would otherwise
        // start at 25 without the grant.
        var (code, error) = AdminCommand("credit", "--mobile", newcomer.Mobile, "--recharge", "25", "--coins");
        Assert.Equal(2, code);
        Assert.Contains("has no coins yet", error);

        var again = await Start(coins: true);
        Assert.Equal((1025m, 0m), await Wallet(again, player));
        // Exactly the starting 1000: the refused 25 left no trace, and the refusal did not cost
        // him his grant.
        Assert.Equal((1000m, 0m), await Wallet(again, newcomer));
        Assert.Equal((0L, 0L), CoinServer.Rupees(DatabaseOf(again), player.RecordId));
        Assert.Empty(again.Admin.CheckLedger());
    }

    /// <summary>
    /// Runs the admin command inside the test process against this test's database, discarding its
    /// normal output and returning exit code and error text. The test stops its hosts before
    /// calling it.
    /// </summary>
    private (int Code, string Error) AdminCommand(params string[] words)
    {
        var error = new StringWriter();
        var args = new List<string> { "admin" };
        args.AddRange(words);
        args.AddRange(["--data", dataDir]);
        args.AddRange(TestDatabase.AdminArguments(dataDir));
        var code = Server.Admin.AdminCommand.Run(new Cli.CommandLine(args), TextWriter.Null, error);
        return (code, error.ToString());
    }
}
