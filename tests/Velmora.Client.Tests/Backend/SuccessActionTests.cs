/*
 * Runs REST operations against prepared backend answers and checks what follows in the session,
 * the popup, the opened addresses and the lobby screens. A test builds a ClientHarness, fills the
 * session with a logged-in player where the operation needs one, sets the answers by path and then
 * runs the operation to its end. FakeLobbyScreens takes the place of the real screens: it puts
 * itself into the screen slots and writes each call as a line of text. The tests compare that list
 * in full, so a missing, extra or reordered call fails them. Request bodies are compared as exact
 * JSON text, so the order of their fields counts too.
 */
using Microsoft.AspNetCore.Http;
using Velmora.Client.Backend;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Backend;

/// <summary>What the operations do with a successful answer.</summary>
public sealed class SuccessActionTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the backend starts with no prepared answers and
    /// no counted requests from another test. The request counts below depend on that.
    /// </summary>
    private TestBackend _server = null!;

    public async Task InitializeAsync() => _server = await TestBackend.StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void The_wallet_refresh_takes_both_balances_from_the_backend()
    {
        var screens = new FakeLobbyScreens();
        // The callback adds the fake below the root while the harness builds its scene, so the
        // fake can take its slots before the operation looks for a screen.
        using var client = new ClientHarness(_server.BaseUrl, (root, context) => root.CreateChild("Lobby").AddComponent(screens.For(context.Services)));
        Players.LoggedIn(client.Session);
        _server.Answer("/api/player/wallet/P1", 200, "{\"wallet\":250,\"winWallet\":50}");

        client.Run(client.Apis.FetchWalletData());

        Assert.Equal(Paise.OfRupees(50m), client.Session.WinWallet);
        Assert.Equal(Paise.OfRupees(300m), client.Session.Wallet);
        // The deposit part follows the answer too, so the screens that show it are never stale.
        Assert.Equal(Paise.OfRupees(250m), client.Session.RechargeWallet);
        // The screen receives the sum of both balances, 250 + 50 = 300, in one call.
        Assert.Equal(["UpdateWallet 300"], screens.Calls);
    }

    [Fact]
    public void A_withdrawal_lowers_the_total_until_the_next_refresh()
    {
        var screens = new FakeLobbyScreens();
        using var client = new ClientHarness(_server.BaseUrl, (root, context) => root.CreateChild("Lobby").AddComponent(screens.For(context.Services)));
        Players.LoggedIn(client.Session);
        _server.Answer("/api/withdrawals/createWithdrawalRequest", 201, "{\"ok\":true}");
        // The withdrawal sends a second request for the history by itself, so this answer must be
        // ready before the operation runs. The amount is a string here, unlike the number in the
        // request body.
        _server.Answer("/api/player/withdrawal-requests/P1", 200, "[{\"dateTime\":\"2026-12-01T10:00:00Z\",\"amountRequested\":\"300\",\"status\":\"pending\",\"reason\":\"\"}]");

        client.Run(client.Apis.WithdrawalRequest(300));
        // The history on screen is asked for again, so it shows the new request.
        Assert.True(client.StepUntil(() => screens.Calls.Contains("PopulateWithdrawalRequests 300 pending")));

        // The session lowers its own total, 800 - 300 = 500, since no wallet answer is prepared
        // and none is fetched for this.
        Assert.Equal(Paise.OfRupees(500m), client.Session.Wallet);
        Assert.Equal("Withdrawal request submitted successfully.", client.PopupMessage);
        Assert.Equal("{\"mobileNumber\":\"9876543210\",\"amountRequested\":300}", _server.Last("/api/withdrawals/createWithdrawalRequest").Body);
    }

    /// <summary>
    /// Exactly one of the two outcomes happens: an approved stake calls the lobby and shows no
    /// popup, a refused one shows the message and leaves the lobby alone. The null in each row
    /// stands for the outcome that must not happen.
    /// </summary>
    [Theory]
    [InlineData(true, "OnStakeApproved", null)]
    [InlineData(false, null, "Insufficient balance to play the game.")]
    public void The_stake_check_follows_canJoin(bool canJoin, string? call, string? message)
    {
        var screens = new FakeLobbyScreens();
        using var client = new ClientHarness(_server.BaseUrl, (root, context) => root.CreateChild("Lobby").AddComponent(screens.For(context.Services)));
        Players.LoggedIn(client.Session);
        // The flag is written out by hand because a C# bool turns into "True" or "False", which is
        // not valid JSON.
        _server.Answer("/api/player/canPlay/100", 200, "{\"canJoin\":" + (canJoin ? "true" : "false") + "}");

        client.Run(client.Apis.CanPlayGame(100));

        Assert.Equal(call is null ? [] : [call], screens.Calls);
        Assert.Equal(message, client.PopupMessage);
    }

    [Fact]
    public void Links_set_the_fields_of_their_exact_names_and_the_later_one_wins()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        // The list mixes the cases that matter. "support" and "Support" differ in case, so the
        // second does not overwrite u1; "whatsapp" comes twice, so w2 replaces w1; and fields the
        // client has no use for, such as __v, do no harm.
        _server.Answer("/api/links/", 200,
            "[{\"_id\":\"1\",\"name\":\"support\",\"url\":\"u1\",\"lastUpdated\":\"x\",\"__v\":0}," +
            "{\"name\":\"Support\",\"url\":\"u2\"},{\"name\":\"whatsapp\",\"url\":\"w1\"},{\"name\":\"whatsapp\",\"url\":\"w2\"}," +
            "{\"name\":\"gameRules\",\"url\":\"g\"}]");

        client.Run(client.Apis.GetLinksData());

        Assert.Equal("u1", client.Config.SupportUrl);
        Assert.Equal("w2", client.Config.WhatsAppUrl);
        Assert.Equal("g", client.Config.GameRulesUrl);
        // No entry in the answer has a name for this field, so it stays empty.
        Assert.Equal("", client.Config.TelegramUrl);
    }

    /// <summary>
    /// All three answers arrive with status 200, so the refusal comes from the body. The first has
    /// a usable address but a status of 0, the second reports status 1 without any data, and the
    /// third cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":0,\"msg\":\"no\",\"data\":{\"type\":\"x\",\"pay_url\":\"https://pay.example/1\"}}")]
    [InlineData("{\"status\":1,\"msg\":\"ok\"}")]
    [InlineData("not json")]
    public void An_invalid_lgpay_answer_opens_nothing(string answer)
    {
        var screens = new FakeLobbyScreens();
        using var client = new ClientHarness(_server.BaseUrl, (root, context) => root.CreateChild("Lobby").AddComponent(screens.For(context.Services)));
        Players.LoggedIn(client.Session);
        _server.Answer("/api/payment/lgpay/create", 200, answer);

        client.Run(client.Apis.RechargeRequest_LgPay(100));

        Assert.Equal("Recharge Request Failed.", client.PopupMessage);
        Assert.Empty(client.Host.Platform.OpenedUrls);
        // The loader has to be hidden on failure as well, or the lobby would stay covered by it.
        Assert.Equal(["HidePaymentLoader"], screens.Calls);
        Assert.Equal("{\"amount\":100,\"playerId\":\"P1\",\"type\":\"INRUPI\"}", _server.Last("/api/payment/lgpay/create").Body);
    }

    /// <summary>
    /// The first number is how many wallet answers still show the old balance, the second how many
    /// fetches the client makes before it stops.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]   // credited before the fetch at 3 s: the comparison at 8 s sees it
    [InlineData(1, 3)]   // credited between 3 s and 8 s: seen only after the fetch at 8 s, so one more at 13 s
    [InlineData(99, 3)]  // never credited: three fetches in all
    public void A_recharge_opens_the_page_and_polls_the_wallet_until_it_changes(int oldAnswers, int fetches)
    {
        using var client = new ClientHarness(_server.BaseUrl);
        Players.LoggedIn(client.Session);
        _server.Answer("/api/payment/payupi/create", 200, "{\"success\":\"true\",\"pay_url\":\"https://pay.example/order/7\",\"order_sn\":\"7\"}");
        // The counter is raised on a server thread while the test runs on its own, hence the
        // Interlocked call. With oldAnswers = 1 the first request counts 1 and gets the old 500 +
        // 300, the second counts 2 and gets 600 + 300.
        int served = 0;
        _server.On("/api/player/wallet/P1", c => c.Response.WriteAsync(
            Interlocked.Increment(ref served) <= oldAnswers ? "{\"wallet\":500,\"winWallet\":300}" : "{\"wallet\":600,\"winWallet\":300}"));

        // The operation includes the waits between its fetches, so it needs a far larger frame
        // limit than a single request.
        client.Run(client.Apis.RechargeRequest_PayUPI(100), maxFrames: 2000);
        // The condition never holds, so all 60 steps are used. A further fetch started after the
        // operation's end would show up in the count below.
        client.StepUntil(() => false, 60);

        Assert.Equal(["https://pay.example/order/7"], client.Host.Platform.OpenedUrls);
        Assert.Equal("{\"amount\":100,\"playerId\":\"P1\",\"mobileNumber\":\"9876543210\"}", _server.Last("/api/payment/payupi/create").Body);
        Assert.Equal(fetches, _server.Count("/api/player/wallet/P1"));
        // If every fetch got an old answer, as with 99 against 3, the total stays at 500 + 300 =
        // 800. Otherwise the last fetch brought 600 + 300 = 900.
        Assert.Equal(Paise.FromRupees(oldAnswers >= fetches ? 800 : 900), client.Session.Wallet);
    }

    [Fact]
    public void A_payment_page_address_the_app_does_not_open_is_refused()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        Players.LoggedIn(client.Session);
        // The answer is well formed and has an address, so the scheme of that address is what
        // makes the client refuse it.
        _server.Answer("/api/payment/payupi/create", 200, "{\"pay_url\":\"javascript:alert(1)\"}");

        client.Run(client.Apis.RechargeRequest_PayUPI(100));

        Assert.Equal("Recharge Request Failed.", client.PopupMessage);
        Assert.Empty(client.Host.Platform.OpenedUrls);
        // Polling starts after a page was opened, so a refused address must lead to no wallet
        // fetch.
        Assert.Equal(0, _server.Count("/api/player/wallet/P1"));
    }

    [Fact]
    public void An_avatar_change_takes_effect_when_the_backend_confirms()
    {
        var screens = new FakeLobbyScreens();
        using var client = new ClientHarness(_server.BaseUrl, (root, context) => root.CreateChild("Lobby").AddComponent(screens.For(context.Services)));
        Players.LoggedIn(client.Session);
        // The confirmation is an empty object, so the new index in the session comes from the
        // argument of the call and not from the answer.
        _server.Answer("/api/player/updateProfileIndex/P1", 200, "{}");

        client.Run(client.Apis.UpdateProfileIndex(3));

        Assert.Equal(3, client.Session.ProfileImageIndex);
        Assert.Equal(["SetProfileImage 3"], screens.Calls);
        Assert.Equal("Profile image updated successfully.", client.PopupMessage);
        Assert.Equal("{\"profileImageIndex\":3}", _server.Last("/api/player/updateProfileIndex/P1").Body);
    }

    [Fact]
    public void A_recharge_whose_page_cannot_be_opened_shows_the_address_with_its_copy_control()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        // Tells the fake platform that nothing can open an address, which sends the operation down
        // its fallback path.
        client.Host.Platform.HasUrlHandler = false;
        Players.LoggedIn(client.Session);
        _server.Answer("/api/payment/zoxpay/create", 200, "{\"payurl\":\"https://pay.example/z/1\"}");

        // Started as a routine of its own rather than run to its end, because the popup has to be
        // examined while the operation may still be going on. The test stops it itself at the end.
        var routine = client.Caller.StartRoutine(client.Apis.RechargeRequest_ZoxPay(100));
        client.StepUntil(() => client.PopupMessage is not null, 600);

        // The popup's message is the bare address, so what CopyError puts on the clipboard can be
        // pasted as it is.
        Assert.Equal("https://pay.example/z/1", client.PopupMessage);
        Assert.True(client.Popup.CaptionObj!.Node.ActiveSelf);
        client.Popup.CopyError();
        Assert.Equal("https://pay.example/z/1", client.Host.Platform.Clipboard);
        routine.Stop();
    }

    [Fact]
    public void A_joined_tournament_is_set_before_the_list_is_rebuilt()
    {
        var screens = new FakeLobbyScreens();
        using var client = new ClientHarness(_server.BaseUrl, (root, context) => root.CreateChild("Lobby").AddComponent(screens.For(context.Services)));
        Players.LoggedIn(client.Session);
        _server.Answer("/api/tournaments/join", 200, "{\"ok\":true}");

        client.Run(client.Apis.JoinTournament("T9"));

        // OnFilter writes down the session's tournament id at the moment it is called. Seeing T9
        // in its entry therefore proves that the id was set before the list was rebuilt; setting
        // it afterwards would leave the entry without T9. "ongoing" is the fake's own current
        // filter.
        Assert.Equal(["OnFilter ongoing T9", "Refresh"], screens.Calls);
        Assert.Equal("Successfully joined the tournament.", client.PopupMessage);
        Assert.Equal("{\"playerId\":\"P1\",\"tournamentId\":\"T9\"}", _server.Last("/api/tournaments/join").Body);
    }

    [Fact]
    public void Tournaments_notice_and_withdrawal_history_reach_their_screens()
    {
        var screens = new FakeLobbyScreens();
        using var client = new ClientHarness(_server.BaseUrl, (root, context) => root.CreateChild("Lobby").AddComponent(screens.For(context.Services)));
        Players.LoggedIn(client.Session);
        _server.Answer("/api/tournaments", 200, "[{\"_id\":\"T1\",\"name\":\"Cup\",\"startDate\":\"2026-12-01T00:00:00Z\",\"entryFee\":10,\"status\":\"ongoing\"}]");
        _server.Answer("/api/notice/", 200, "{\"_id\":\"n\",\"title\":\"Hello\",\"content\":\"World\"}");
        _server.Answer("/api/player/withdrawal-requests/P1", 200, "[{\"dateTime\":\"2026-12-02T10:00:00Z\",\"amountRequested\":\"300\",\"status\":\"pending\",\"reason\":\"\"}]");

        client.Run(client.Apis.GetTournamentData());
        client.Run(client.Apis.GetNoticeData());
        client.Run(client.Apis.FetchMyWithdrawalRequests());

        // The operations run one after the other, so the entries come in that order. The start
        // date is given in UTC and must still be the first of December after parsing.
        Assert.Equal(["UpdateData T1 2026-12-01", "Display Hello/World", "PopulateWithdrawalRequests 300 pending"], screens.Calls);
    }

    [Fact]
    public void Upi_and_bank_registration_update_the_session()
    {
        var screens = new FakeLobbyScreens();
        using var client = new ClientHarness(_server.BaseUrl, (root, context) => root.CreateChild("Lobby").AddComponent(screens.For(context.Services)));
        Players.LoggedIn(client.Session);
        // Both answers are empty objects, so the values asserted below can come just from the
        // arguments of the calls.
        _server.Answer("/api/player/addUPI/P1", 200, "{}");
        _server.Answer("/api/player/addBank/P1", 200, "{}");

        client.Run(client.Apis.AddUPI("new@upi"));
        client.Run(client.Apis.AddBankAccount("SBI", "Asha", "0123", "SBIN0001"));

        Assert.Equal("new@upi", client.Session.Upi);
        Assert.Equal("SBIN0001", client.Session.BankDetail.IfscCode);
        Assert.Equal("{\"bankName\":\"SBI\",\"holderName\":\"Asha\",\"accountNumber\":\"0123\",\"ifscCode\":\"SBIN0001\"}", _server.Last("/api/player/addBank/P1").Body);
        // The account number keeps its leading zero because it is handled as text throughout.
        Assert.Equal(["UPIAdded", "BankAdded SBI Asha 0123 SBIN0001"], screens.Calls);
    }

    [Fact]
    public void The_answer_is_dropped_when_the_screen_that_asked_is_gone()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        _server.Answer("/api/player/mobile/9876543210", 200, Players.Json());

        var routine = client.Caller.StartRoutine(client.Apis.LogIn("9876543210", "secret1"));
        // Destroying the node ends the routines that run on it, while the request already under
        // way still reaches the backend.
        client.Caller.Node.Destroy();
        client.StepUntil(() => _server.Count("/api/player/mobile/9876543210") == 1, 600);
        // Thirty more steps give the answer time to come back, so the empty player id below means
        // that it was dropped and not merely late.
        client.StepUntil(() => false, 30);

        // A routine whose node is gone counts as done, although the login never reached the point
        // of filling the session.
        Assert.True(routine.IsDone);
        Assert.Equal("", client.Session.PlayerId);
    }
}

/// <summary>Records what the REST operations ask of the lobby's screens.</summary>
public sealed class FakeLobbyScreens : Component, ILobbyScreen, IProfileScreen, IWithdrawalScreen, ITournamentScreen, INoticeScreen
{
    /// <summary>
    /// Entries are kept in call order, and the tests compare them as exact text. Changing the
    /// format of an entry below means changing the expected strings too.
    /// </summary>
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Operations that rebuild the tournament list read this and pass it back to OnFilter.
    /// </summary>
    public string CurrentFilter => "ongoing";

    private ScreenServices _services = null!;

    /// <summary>The fake for the screens of <paramref name="services"/>, into whose slots it goes when it starts.</summary>
    public FakeLobbyScreens For(ScreenServices services)
    {
        // Must be set before the component first becomes active, because OnFirstActive uses it.
        // Returning the instance lets the call stand directly inside AddComponent.
        _services = services;
        return this;
    }

    protected override void OnFirstActive()
    {
        // One object fills all five slots, so calls to different screens end up in a single list
        // and their order across screens can be checked.
        _services.Screens.Lobby = this;
        _services.Screens.Profile = this;
        _services.Screens.Withdrawal = this;
        _services.Screens.Tournaments = this;
        _services.Screens.Notice = this;
    }

    /// <summary>
    /// The stake is kept apart because the entry in Calls holds just the method's name.
    /// </summary>
    public List<int> ApprovedStakes { get; } = new();
    public void OnStakeApproved(int stake)
    {
        Calls.Add(nameof(OnStakeApproved));
        ApprovedStakes.Add(stake);
    }
    public void HidePaymentLoader() => Calls.Add(nameof(HidePaymentLoader));
    public void StartTournamentMatch(string tournamentId, string name, int tableSize) => Calls.Add($"StartTournamentMatch({tournamentId},{tableSize})");
    /// <summary>
    /// The amount is written without sign or grouping, so 300 rupees gives "UpdateWallet 300".
    /// </summary>
    public void UpdateWallet(Paise walletAmount) => Calls.Add($"UpdateWallet {walletAmount.PlainNumber()}");
    public void SetProfileImage(int index) => Calls.Add($"SetProfileImage {index}");
    public void UPIAdded() => Calls.Add(nameof(UPIAdded));
    public void BankAdded(string bankName, string holderName, string accNum, string ifscCode) => Calls.Add($"BankAdded {bankName} {holderName} {accNum} {ifscCode}");
    /// <summary>
    /// Several requests would be joined by commas into one entry, so one call always makes one
    /// entry however long the list is.
    /// </summary>
    public void PopulateWithdrawalRequests(List<WithdrawalRequest> list) => Calls.Add($"PopulateWithdrawalRequests {string.Join(",", list.Select(w => w.AmountRequested + " " + w.Status))}");
    public void UpdateData(TournamentDetail[] details) => Calls.Add($"UpdateData {string.Join(",", details.Select(d => d._id + " " + d.StartDate.ToString("yyyy-MM-dd")))}");
    /// <summary>
    /// Reads the id from the session at the time of the call, which is what lets a test see whether
    /// it was set beforehand.
    /// </summary>
    public void OnFilter(string filter) => Calls.Add($"OnFilter {filter} {_services.Session.TournamentId}");
    public void Refresh() => Calls.Add(nameof(Refresh));
    public void Display(NoticeDataStructure data) => Calls.Add($"Display {data.Title}/{data.Content}");
}
