/*
 * Checks the requests of the REST client on the wire and what the client makes of the answers. A
 * test prepares answers on a local server, runs an operation of client.Apis to its end, then
 * inspects the recorded request and the popup, session, settings or log. Operations that steer the
 * login screen are observed through FakeAuthScreen, which puts itself into the screen slot when
 * its component starts and lists the calls it receives.
 */
using System.Collections;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Backend;

/// <summary>How requests are built, sent and judged, against a real server on 127.0.0.1.</summary>
public sealed class RequestFrameTests : IAsyncLifetime
{
    /// <summary>
    /// Started anew for each test case, so the counts and lists of received requests begin at zero.
    /// </summary>
    private TestBackend _server = null!;

    public async Task InitializeAsync() => _server = await TestBackend.StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The credentials travel as a JSON body on a GET, which is unusual but is what the server is
    /// asked to accept. No session token goes along, since there is none before login.
    /// </summary>
    [Fact]
    public void Login_is_a_get_with_the_json_body_and_an_empty_referral()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        _server.Answer("/api/player/mobile/9876543210", 200, Players.Json());

        client.Run(client.Apis.LogIn("9876543210", "secret1"));

        var sent = _server.Last("/api/player/mobile/9876543210");
        Assert.Equal("GET", sent.Method);
        Assert.Equal("{\"password\":\"secret1\",\"mobileNumber\":\"9876543210\",\"referedBy\":\"\"}", sent.Body);
        Assert.Equal("application/json", sent.Header("content-type"));
        Assert.Null(sent.Header("x-session-token"));
        Assert.Equal("P1", client.Session.PlayerId);
        // The change to the lobby is only requested during the login; one more step of the host
        // carries it out.
        client.Host.Step();
        Assert.Equal("Lobby", client.Game.Scenes.ActiveScene);
    }

    /// <summary>
    /// Every reserved character is escaped: "98/76 ?#" becomes "98%2F76%20%3F%23". An unescaped
    /// slash would add a segment, and the question mark would start a query.
    /// </summary>
    [Fact]
    public void A_slash_in_the_mobile_number_stays_inside_its_path_segment()
    {
        using var client = new ClientHarness(_server.BaseUrl);

        client.Run(client.Apis.LogIn("98/76 ?#", "secret1"));

        var sent = Assert.Single(_server.Received);
        // Compares the raw target, because a decoded path would not show whether the slash had
        // been escaped.
        Assert.Equal("/api/player/mobile/98%2F76%20%3F%23", sent.RawTarget);
    }

    /// <summary>
    /// The redirect is followed and the final answer is the one judged, so the player is logged in
    /// and no popup appears.
    /// </summary>
    [Fact]
    public void A_redirect_to_a_page_that_answers_200_is_success()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        _server.Redirect("/api/player/mobile/9876543210", "/moved/player");
        _server.Answer("/moved/player", 200, Players.Json());

        client.Run(client.Apis.LogIn("9876543210", "secret1"));

        Assert.Equal("P1", client.Session.PlayerId);
        Assert.Null(client.PopupMessage);
    }

    [Fact]
    public void A_404_with_a_json_body_is_a_failure()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        // The body is a complete player record, so an empty session afterwards proves that the
        // status is judged before the body is read.
        _server.Answer("/api/player/mobile/9876543210", 404, Players.Json());

        client.Run(client.Apis.LogIn("9876543210", "secret1"));

        Assert.Equal("Player not found. Please register first.", client.PopupMessage);
        Assert.Equal("", client.Session.PlayerId);
    }

    [Fact]
    public void A_body_that_is_not_utf8_is_a_failure_with_the_fixed_prefix()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        // Between the braces, 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue. The
        // status is 200, so the failure comes from decoding alone.
        _server.AnswerBytes("/api/player/confirm", 200, [0x7B, 0xC3, 0x28, 0x7D]);

        client.Run(client.Apis.ConfirmPlayerWithOTP("9876543210", "1234"));

        Assert.StartsWith("Error confirming player: Cannot read response body", client.PopupMessage);
        Assert.Equal("", client.Session.PlayerId);
    }

    /// <summary>
    /// A success status with the wrong content, such as a proxy's page, must not pass for a login.
    /// The session and the stored id stay empty, the player sees a message, and the log names the
    /// record type and the path.
    /// </summary>
    [Fact]
    public void A_body_that_is_not_the_expected_record_changes_nothing_says_so_and_logs()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        _server.Answer("/api/player/mobile/9876543210", 200, "<html>proxy page</html>", "text/html");

        client.Run(client.Apis.LogIn("9876543210", "secret1"));

        Assert.Equal("", client.Session.PlayerId);
        Assert.Equal("Error fetching player: " + FailureMessages.UnreadableAnswer, client.PopupMessage);
        Assert.False(client.Settings.HasKey(ClientSession.AutoLoginKey));
        Assert.True(client.Game.Log.Contains("cannot read PlayerData from /api/player/mobile/9876543210"));
    }

    [Fact]
    public void An_automatic_login_answer_that_cannot_be_read_takes_the_loading_panel_down_and_keeps_the_keys()
    {
        var auth = new FakeAuthScreen();
        using var client = new ClientHarness(_server.BaseUrl, (root, context) => root.CreateChild("Auth").AddComponent(auth.For(context.Services)));
        client.Settings.SetString(ClientSession.AutoLoginKey, "rec2");
        client.Settings.SetString(ClientSession.AutoLoginTokenKey, Players.Token);
        // The index is a string where the record expects a number, which makes the answer
        // unreadable.
        _server.Answer("/api/player/autoLogin/rec2", 200, "{\"profileImageIndex\":\"2\"}");

        client.Run(client.Apis.AutoLogin());

        Assert.Contains("HideLoadingPanel", auth.Calls);
        Assert.Equal("Error fetching player: " + FailureMessages.UnreadableAnswer, client.PopupMessage);
        // An unreadable answer does not say that the id or token is wrong, so the id is kept for
        // another try.
        Assert.True(client.Settings.HasKey(ClientSession.AutoLoginKey));
        Assert.Equal("", client.Session.PlayerId);
    }

    /// <summary>
    /// Contrasts a GET without a body, which must carry no content type, with a POST that has one.
    /// </summary>
    [Fact]
    public void The_content_type_goes_only_on_requests_with_a_body()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        _server.Answer("/api/admin/game-version", 200, "{\"gameVersion\":\"1.0.7\"}");
        _server.Answer("/api/player/forgotPassword/otp", 200, "{}");

        client.Run(client.Apis.GameVersion());
        client.Run(client.Apis.GetForgotPasswordOTP("9876543210"));

        Assert.Null(_server.Last("/api/admin/game-version").Header("content-type"));
        Assert.Equal("", _server.Last("/api/admin/game-version").Body);
        Assert.Equal("application/json", _server.Last("/api/player/forgotPassword/otp").Header("content-type"));
        Assert.Equal("{\"mobileNumber\":\"9876543210\"}", _server.Last("/api/player/forgotPassword/otp").Body);
    }

    /// <summary>Every operation: its method, the path as it goes on the wire, and whether it names the player's session.</summary>
    public static TheoryData<string, Func<RestClient, IEnumerator>, string, string, bool> Operations => new()
    {
        { "CreatePlayer", a => a.CreatePlayer("9876543210", "pw1234", ""), "POST", "/api/player/create", false },
        { "ConfirmPlayerWithOTP", a => a.ConfirmPlayerWithOTP("9876543210", "1234"), "POST", "/api/player/confirm", false },
        { "LogIn", a => a.LogIn("9876543210", "pw1234"), "GET", "/api/player/mobile/9876543210", false },
        { "GameVersion", a => a.GameVersion(), "GET", "/api/admin/game-version", false },
        { "GetForgotPasswordOTP", a => a.GetForgotPasswordOTP("9876543210"), "POST", "/api/player/forgotPassword/otp", false },
        { "UpdatePassword", a => a.UpdatePassword("9876543210", "1234", "newpass1"), "PUT", "/api/player/forgotPassword/update", false },
        { "UpdateProfileIndex", a => a.UpdateProfileIndex(3), "PUT", "/api/player/updateProfileIndex/P%2F1", true },
        { "CanPlayGame", a => a.CanPlayGame(50), "GET", "/api/player/canPlay/50", true },
        { "FetchWalletData", a => a.FetchWalletData(), "GET", "/api/player/wallet/P%2F1", true },
        { "WithdrawalRequest", a => a.WithdrawalRequest(300), "POST", "/api/withdrawals/createWithdrawalRequest", true },
        { "AddUPI", a => a.AddUPI("asha@upi"), "PUT", "/api/player/addUPI/P%2F1", true },
        { "AddBankAccount", a => a.AddBankAccount("SBI", "Asha", "0123", "SBIN0001"), "PUT", "/api/player/addBank/P%2F1", true },
        { "FetchMyWithdrawalRequests", a => a.FetchMyWithdrawalRequests(), "GET", "/api/player/withdrawal-requests/P%2F1", true },
        { "RechargeRequest_PayUPI", a => a.RechargeRequest_PayUPI(100), "POST", "/api/payment/payupi/create", true },
        { "RechargeRequest_ZoxPay", a => a.RechargeRequest_ZoxPay(100), "POST", "/api/payment/zoxpay/create", true },
        { "RechargeRequest_LgPay", a => a.RechargeRequest_LgPay(100), "POST", "/api/payment/lgpay/create", true },
        { "GetLinksData", a => a.GetLinksData(), "GET", "/api/links/", false },
        { "GetNoticeData", a => a.GetNoticeData(), "GET", "/api/notice/", false },
        // Sent with the session, so the list carries the player's points and rank.
        { "GetTournamentData", a => a.GetTournamentData(), "GET", "/api/tournaments", true },
        { "GetTournamentList", a => a.GetTournamentList(_ => { }), "GET", "/api/tournaments", true },
        { "GetTournament", a => a.GetTournament("T/1", _ => { }), "GET", "/api/tournaments/T%2F1", true },
        { "GetLeaderboard", a => a.GetLeaderboard("T1", 0, 50, _ => { }), "GET", "/api/tournaments/T1/leaderboard?offset=0&limit=50", true },
        { "JoinTournament", a => a.JoinTournament("T1"), "POST", "/api/tournaments/join", true },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_its_method_path_and_session_headers(string name, Func<RestClient, IEnumerator> operation, string method, string path, bool session)
    {
        using var client = new ClientHarness(_server.BaseUrl);
        // The slash in the id tells the two uses apart: the path carries it escaped as P%2F1, the
        // header as it is, P/1.
        Players.LoggedIn(client.Session, playerId: "P/1");
        // A 500 is enough, because only the request is examined and no operation needs a valid
        // answer for that.
        _server.Answer(path, 500);

        client.Run(operation(client.Apis));

        var sent = _server.Last(path);
        Assert.True(method == sent.Method, name);
        // The expectation follows from the body itself, so the table needs no column for it.
        Assert.Equal(sent.Body.Length > 0 ? "application/json" : null, sent.Header("content-type"));
        // A null expectation means that the header must be absent. Operations marked false leave
        // both headers out even though a player is logged in.
        Assert.Equal(session ? "P/1" : null, sent.Header("x-player-id"));
        Assert.Equal(session ? Players.Token : null, sent.Header("x-session-token"));
    }

    /// <summary>
    /// The stored id is escaped in the path, "rec 1" as "rec%201", while the token travels only in
    /// the header.
    /// </summary>
    [Fact]
    public void Automatic_login_sends_the_stored_id_and_its_token()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        client.Settings.SetString(ClientSession.AutoLoginKey, "rec 1");
        client.Settings.SetString(ClientSession.AutoLoginTokenKey, Players.Token);
        _server.Answer("/api/player/autoLogin/rec%201", 200, Players.Json());

        client.Run(client.Apis.AutoLogin());

        var sent = _server.Last("/api/player/autoLogin/rec%201");
        Assert.Equal(Players.Token, sent.Header("x-session-token"));
        Assert.Equal("", sent.Body);
        Assert.Equal("P1", client.Session.PlayerId);
    }

    /// <summary>
    /// 404 and 401 mean that the stored login is of no more use, so both keys are removed. A 500
    /// says nothing about them and they stay for the next start.
    /// </summary>
    [Theory]
    [InlineData(404, "Player not found. Please log in again.", false)]
    [InlineData(401, "Session expired. Please log in again.", false)]
    [InlineData(500, "Error fetching player: x", true)]
    public void Automatic_login_failure(int status, string message, bool keysKept)
    {
        var auth = new FakeAuthScreen();
        using var client = new ClientHarness(_server.BaseUrl, (root, context) => root.CreateChild("Auth").AddComponent(auth.For(context.Services)));
        client.Settings.SetString(ClientSession.AutoLoginKey, "rec1");
        client.Settings.SetString(ClientSession.AutoLoginTokenKey, Players.Token);
        _server.Answer("/api/player/autoLogin/rec1", status, "{\"message\":\"x\"}");

        client.Run(client.Apis.AutoLogin());

        Assert.Equal(message, client.PopupMessage);
        Assert.Equal(keysKept, client.Settings.HasKey(ClientSession.AutoLoginKey));
        Assert.Equal(keysKept, client.Settings.HasKey(ClientSession.AutoLoginTokenKey));
        // The panel must come down after every kind of failure, or it would keep covering the
        // login screen.
        Assert.Contains("HideLoadingPanel", auth.Calls);
        // Loads the settings from the folder again, to show that the outcome reached the disk and
        // not just the copy in memory.
        Assert.Equal(keysKept, StoredSettings.Load(client.Folder).HasKey(ClientSession.AutoLoginKey));
    }

    /// <summary>
    /// The answer is compared as exact text with 1.0.7, not as a number: a trailing space or a
    /// leading zero already counts as a new version. The value 0000 is tested for separately and
    /// announces maintenance.
    /// </summary>
    [Theory]
    [InlineData("0000", "UnderMaintenance")]
    [InlineData("1.0.8", "NewVersionAvailable")]
    [InlineData("1.0.7 ", "NewVersionAvailable")]
    [InlineData("01.0.7", "NewVersionAvailable")]
    [InlineData("1.0.7", "CheckAutoLogin")]
    public void The_version_answer_decides_the_next_step(string version, string call)
    {
        var auth = new FakeAuthScreen();
        using var client = new ClientHarness(_server.BaseUrl, (root, context) => root.CreateChild("Auth").AddComponent(auth.For(context.Services)));
        _server.Answer("/api/admin/game-version", 200, "{\"gameVersion\":\"" + version + "\"}");

        client.Run(client.Apis.GameVersion());

        // Compares the whole list, so the connecting panel must be hidden first and exactly one
        // next step may follow.
        Assert.Equal(["HideConnectingPanel", call], auth.Calls);
        Assert.True(client.Game.Log.Contains("Game Version: {\"gameVersion\":\"" + version + "\"}"));
    }

    /// <summary>
    /// Nine characters are stopped in the client and nothing is sent; ten go out as one request.
    /// The popup differs accordingly.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0)]
    [InlineData("1234567890", 1)]
    public void A_reset_otp_needs_ten_characters(string number, int sent)
    {
        using var client = new ClientHarness(_server.BaseUrl);
        _server.Answer("/api/player/forgotPassword/otp", 200, "{}");

        client.Run(client.Apis.GetForgotPasswordOTP(number));

        Assert.Equal(sent, _server.Count("/api/player/forgotPassword/otp"));
        Assert.Equal(sent == 0 ? "Please enter a valid mobile number" : "OTP sent successfully. Please check your messages.", client.PopupMessage);
    }

    /// <summary>
    /// Each row breaks a single rule, the last with a password of five characters. The operation
    /// checks its own arguments, so it does not rely on the form having done so.
    /// </summary>
    [Theory]
    [InlineData("123456789", "1234", "secret1", "Please enter a valid mobile number")]
    [InlineData("1234567890", "", "secret1", "Please enter the OTP")]
    [InlineData("1234567890", "1234", "12345", "Password must be at least 6 characters long")]
    public void The_password_reset_checks_its_input_before_sending(string number, string otp, string password, string message)
    {
        using var client = new ClientHarness(_server.BaseUrl);

        client.Run(client.Apis.UpdatePassword(number, otp, password));

        Assert.Equal(message, client.PopupMessage);
        // No answer was prepared, and none is needed: the list shows that the request never left
        // the client.
        Assert.Empty(_server.Received);
    }
}

/// <summary>Records what the REST operations ask of the "Auth" screen.</summary>
public sealed class FakeAuthScreen : Component, IAuthScreen
{
    /// <summary>
    /// Method names in the order of the calls, so a test can check the sequence as well as the
    /// presence of a call.
    /// </summary>
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Set by For, which must run before the component starts, because OnFirstActive uses it.
    /// </summary>
    private ScreenHooks _screens = null!;

    /// <summary>The fake for the screens of <paramref name="services"/>, into whose slot it goes when it starts.</summary>
    public FakeAuthScreen For(ScreenServices services)
    {
        // Only remembers the slots; the fake enters its own later. Returning itself lets a test
        // pass the result straight to AddComponent.
        _screens = services.Screens;
        return this;
    }

    /// <summary>
    /// From here on, the REST operations reach this fake through the Auth slot.
    /// </summary>
    protected override void OnFirstActive() => _screens.Auth = this;
    public void HideConnectingPanel() => Calls.Add(nameof(HideConnectingPanel));
    public void HideLoadingPanel() => Calls.Add(nameof(HideLoadingPanel));
    public void UnderMaintenance() => Calls.Add(nameof(UnderMaintenance));
    public void NewVersionAvailable() => Calls.Add(nameof(NewVersionAvailable));
    public void CheckAutoLogin() => Calls.Add(nameof(CheckAutoLogin));
    public void ShowForgotPasswordContainer() => Calls.Add(nameof(ShowForgotPasswordContainer));
}
