/*
 * Drives the sign-in scene of a headless client the way a player does, from registration, login
 * and password reset to automatic login, the version check and the way into the offline game. A
 * test builds an AccountFlow, prepares stored keys or server state while the scene is not yet
 * loaded, calls OpenAuth to run the start-up check, then taps and types by node path. Most run
 * against the real backend on loopback; those that need a chosen status or a request count use
 * TestBackend, and those that need no server point at a refusing address. Answers arrive over HTTP
 * while frames are stepped, so results that depend on them are polled with Until instead of being
 * read straight after the tap.
 */
using Velmora.Client.Auth;
using Velmora.Client.Lobby;
using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Tests.Auth;

/// <summary>
/// Tests share no state: a flow has its own client and, when started with StartAsync, its own
/// server in a fresh folder. The flow must be disposed, since that stops the server and deletes the
/// folder.
/// </summary>
public class AuthFlowTests
{
    /// <summary>
    /// The leading 9 and a nine-digit number from 100000000 to 999999998 give exactly ten digits,
    /// the length the mobile fields hold, so no typed digit is cut off. The invariant culture keeps
    /// them plain ASCII digits.
    /// </summary>
    private static string NewMobile() => "9" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Covers the whole way in: the form fills the session, the session is stored for automatic
    /// login, and the lobby then shows the player and its tables.
    /// </summary>
    [Fact]
    public async Task Registration_with_the_development_otp_lands_in_the_lobby_with_the_session_filled()
    {
        await using var flow = await AccountFlow.StartAsync();
        flow.OpenAuth();
        Assert.True(flow.Active("FormsCard/LoginForm"));
        var mobile = NewMobile();
        flow.RegisterThroughForm(mobile, "secret12");

        Assert.Equal(mobile, flow.Session.MobileNumber);
        Assert.False(string.IsNullOrEmpty(flow.Session.PlayerId));
        Assert.False(string.IsNullOrEmpty(flow.Session.SessionToken));
        // The stored key is the record id (Session.Id), the same kind of value the automatic login
        // tests below store from player._id.
        Assert.Equal(flow.Session.Id, flow.Client.Settings.GetString(ClientSession.AutoLoginKey));
        // The scene can be active before its header is filled, so the name is awaited and not read
        // at once.
        Assert.True(flow.Until(() => flow.Find<Text>("Header/PlayerName").Content == flow.Session.PlayerName));
        Assert.Contains(flow.Session.PlayerName, flow.Host.Platform.Title);
        Assert.True(flow.Until(() => flow.Node("PublicTables/Content").ChildCount > 0), "no tables");
    }

    /// <summary>Records every code the reference backend would send by SMS.</summary>
    private sealed class RecordingSms : Velmora.Server.Sms.ISmsSender
    {
        /// <summary>
        /// A concurrent queue, because the backend may add to it from its own threads while the
        /// test steps frames and reads it.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<string> Sent { get; } = new();

        public Task SendOtpAsync(string mobileNumber, string code, CancellationToken ct)
        {
            // The number is kept and the code ignored: the test needs only to know how many
            // messages went out and to whom.
            Sent.Enqueue(mobileNumber);
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// The rows also fix the order of the checks. Two empty fields ask for the password, not its
    /// confirmation, and "abc12" is confirmed correctly, so only its five characters can be at
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("secret12", "secret13", "Passwords do not match")]
    [InlineData("secret12", "", "Please confirm your password")]
    [InlineData("", "", "Please enter a password")]
    [InlineData("abc12", "abc12", "Password must be at least 6 characters long")]
    public async Task Get_otp_sends_no_code_for_passwords_the_registration_would_refuse(string password, string confirm, string expected)
    {
        var sms = new RecordingSms();
        await using var flow = await AccountFlow.StartAsync(o => o.SmsSender = sms);
        flow.OpenAuth();
        flow.Tap("RegisterTab");
        var mobile = NewMobile();
        flow.Fill("RegisterForm/Mobile", mobile);
        flow.Fill("RegisterForm/Password", password);
        flow.Fill("RegisterForm/ConfirmPassword", confirm);
        flow.Tap("RegisterForm/GetOtp");
        // The limit is 60 frames instead of the usual 4000, as the refusal is decided without
        // waiting for an SMS.
        Assert.True(flow.Until(() => flow.Popup == expected, 60), "popup: " + flow.Popup);

        // Put right, the same button sends one code: the refused tap sent none.
        flow.Fill("RegisterForm/Password", "secret12");
        flow.Fill("RegisterForm/ConfirmPassword", "secret12");
        flow.Tap("RegisterForm/GetOtp");
        Assert.True(flow.Until(() => flow.Popup == "OTP sent successfully."), "no OTP: " + flow.LogTail);
        // The queue covers the whole test, so a single entry proves both that the corrected tap
        // sent a code and that the refused one did not.
        Assert.Equal([mobile], sms.Sent);
    }

    [Theory]
    [InlineData("LoginForm/Mobile")]
    [InlineData("RegisterForm/Mobile")]
    [InlineData("ResetForm/Mobile")]
    public async Task Mobile_number_fields_take_ten_digits(string path)
    {
        await using var flow = await AccountFlow.StartAsync();
        flow.OpenAuth();
        var form = path.Split('/')[0];
        // Only the form under test is left visible, because Fill taps the field and the three
        // forms share one card.
        foreach (var f in new[] { "LoginForm", "RegisterForm", "ResetForm" }) flow.Node("FormsCard/" + f).SetVisible(f == form);
        flow.Host.Step();

        flow.Fill(path, "9876543210123");

        // Thirteen digits were typed; the first ten stay and the final "123" is dropped.
        Assert.Equal("9876543210", flow.Find<InputField>(path).Text);
    }

    /// <summary>
    /// An account exists only in the rows with registered set, so a wrong password and an unknown
    /// number are told apart. The Hindi rows repeat both cases to show that the message follows the
    /// chosen language.
    /// </summary>
    [Theory]
    [InlineData(true, "wrong-pass", "Invalid password. Please try again.", Language.English)]
    [InlineData(false, "secret12", "Player not found. Please register first.", Language.English)]
    [InlineData(true, "wrong-pass", "पासवर्ड गलत है। फिर से कोशिश करें।", Language.Hindi)]
    [InlineData(false, "secret12", "अकाउंट नहीं मिला। पहले रजिस्टर करें।", Language.Hindi)]
    public async Task Login_failures_show_the_message_of_their_status(bool registered, string password, string expected, Language language)
    {
        await using var flow = await AccountFlow.StartAsync();
        // The language is chosen before the scene is loaded, so the screen is built and the login
        // answered under it.
        flow.Game.Texts().Choose(language);
        var mobile = NewMobile();
        if (registered) await flow.RegisterDirectAsync(mobile, "secret12");
        flow.Session.Reset();
        flow.OpenAuth();
        flow.Fill("LoginForm/Mobile", mobile);
        flow.Fill("LoginForm/Password", password);
        flow.Tap("LoginForm/Login");
        Assert.True(flow.Until(() => flow.Popup == expected), "log: " + flow.LogTail);
        // A refused login must leave no player behind in the session, or later code could take the
        // client for logged in.
        Assert.Equal("", flow.Session.PlayerId);
        Assert.Equal(AuthScene.Name, flow.Game.Scenes.ActiveScene);
    }

    [Fact]
    public async Task Enter_in_the_password_field_logs_in()
    {
        await using var flow = await AccountFlow.StartAsync();
        var mobile = NewMobile();
        await flow.RegisterDirectAsync(mobile, "secret12");
        flow.OpenAuth();
        flow.Fill("LoginForm/Mobile", mobile);
        // Fill left the focus in the mobile field, and Tab moves it on. The password is then typed
        // without a tap, so this also checks the keyboard order of the form.
        flow.Host.Press(Keys.Tab);
        Assert.True(flow.Find<InputField>("LoginForm/Password").IsFocused);
        flow.Host.Type("secret12");
        flow.Host.Press(Keys.Enter);
        Assert.True(flow.Until(() => flow.Game.Scenes.ActiveScene == LobbyScene.Name), "log: " + flow.LogTail);
        Assert.Equal(mobile, flow.Session.MobileNumber);
    }

    [Theory]
    [InlineData("unknown-record", false, "Player not found. Please log in again.")]
    [InlineData(null, true, null)]
    public async Task Automatic_login_refused_with_404_or_401_forgets_the_stored_keys(string? storedId, bool wrongToken, string? expected)
    {
        await using var flow = await AccountFlow.StartAsync();
        var player = await flow.RegisterDirectAsync(NewMobile(), "secret12");
        // A null storedId means the registered player's own record. The first row thus pairs an
        // unknown id with a valid token (404), the second a valid id with a wrong token (401).
        flow.Client.Settings.SetString(ClientSession.AutoLoginKey, storedId ?? player._id);
        flow.Client.Settings.SetString(ClientSession.AutoLoginTokenKey, wrongToken ? "not-the-token" : player.ActiveSessionToken);
        flow.OpenAuth();
        Assert.True(flow.Until(() => !flow.Active("LoadingPanel") && flow.Popup is not null), "log: " + flow.LogTail);
        // The 401 row names no text: for it the wait above has already required that some popup is
        // shown.
        if (expected is not null) Assert.Equal(expected, flow.Popup);
        // Both keys must go. If they stayed, the next start would repeat the same refused login.
        Assert.False(flow.Client.Settings.HasKey(ClientSession.AutoLoginKey));
        Assert.False(flow.Client.Settings.HasKey(ClientSession.AutoLoginTokenKey));
        Assert.Equal(AuthScene.Name, flow.Game.Scenes.ActiveScene);
        Assert.True(flow.Active("FormsCard/LoginForm"));
    }

    /// <summary>
    /// Counterpart of the 404 and 401 case: a server error says nothing about whether the keys are
    /// valid, so the player must not lose them over it.
    /// </summary>
    [Fact]
    public async Task Automatic_login_answered_500_keeps_the_stored_keys_and_leaves_the_form_usable()
    {
        // Declared before the flow and therefore disposed after it, so the client is gone before
        // its server stops.
        await using var backend = await TestBackend.StartAsync();
        // The version has to equal the client's own, otherwise the start-up check ends at the
        // new-version panel and automatic login is never tried.
        backend.Answer("/api/admin/game-version", 200, "{\"gameVersion\":\"1.0.7\"}");
        backend.Answer("/api/player/autoLogin/rec-1", 500, "");
        await using var flow = AccountFlow.Against(backend.BaseUrl);
        flow.Client.Settings.SetString(ClientSession.AutoLoginKey, "rec-1");
        flow.Client.Settings.SetString(ClientSession.AutoLoginTokenKey, "tok");
        flow.OpenAuth();
        Assert.True(flow.Until(() => flow.Popup is not null && !flow.Active("LoadingPanel")));
        // Only the start is compared, as the rest of the message carries the error's own details.
        Assert.StartsWith("Error fetching player: ", flow.Popup);
        Assert.Equal("rec-1", flow.Client.Settings.GetString(ClientSession.AutoLoginKey));
        Assert.True(flow.Active("FormsCard/LoginForm/Login"));
    }

    /// <summary>
    /// The version must match exactly: "1.0.7 " with its trailing space counts as a different
    /// version, just as "1.0.8" does. "0000" is the maintenance row and is set through the
    /// maintenance switch, not as a version.
    /// </summary>
    [Theory]
    [InlineData("0000", "MaintenancePanel", "NewVersionPanel")]
    [InlineData("1.0.8", "NewVersionPanel", "MaintenancePanel")]
    [InlineData("1.0.7 ", "NewVersionPanel", "MaintenancePanel")]
    public async Task The_version_answer_chooses_the_panel(string version, string shown, string hidden)
    {
        await using var flow = await AccountFlow.StartAsync();
        var player = await flow.RegisterDirectAsync(NewMobile(), "secret12");
        if (version == "0000") flow.Server!.Admin.SetMaintenance(true);
        else flow.Server!.Admin.SetVersion(version);
        // Valid keys are stored on purpose. Without the panel they would log the player in, so
        // staying on this scene shows that the version answer stops automatic login.
        flow.Client.Settings.SetString(ClientSession.AutoLoginKey, player._id);
        flow.Client.Settings.SetString(ClientSession.AutoLoginTokenKey, player.ActiveSessionToken);
        flow.OpenAuth();
        flow.Host.Step(30);
        Assert.True(flow.Active(shown));
        Assert.False(flow.Active(hidden));
        Assert.False(flow.Active("LoadingPanel"));
        Assert.Equal(AuthScene.Name, flow.Game.Scenes.ActiveScene);
    }

    [Fact]
    public async Task An_unreachable_backend_offers_retry_and_the_offline_game()
    {
        await using var flow = AccountFlow.Against(TestBackend.RefusingUrl());
        flow.OpenAuth();
        Assert.True(flow.Until(() => flow.Popup == "Connection Failed!"));
        Assert.True(flow.Active("ConnectingPanel/Card/FailedActions/Retry"));
        flow.Tap("Retry");
        // The buttons must vanish at once on the tap; otherwise the wait below would be met by the
        // first failure and prove nothing about the retry.
        Assert.False(flow.Active("FailedActions"));
        Assert.True(flow.Until(() => flow.Active("FailedActions")), "retry did not fail again");
        // A bot game earlier in this run must not decide the mode: the offline game starts on pass
        // and play and the player picks.
        flow.Session.OfflineBotMode = true;
        flow.Tap("PlayOffline");
        flow.Host.Step(2);
        Assert.Equal("Offline", flow.Game.Scenes.ActiveScene);
        // Inactive nodes are included so that the component is found whichever of its screens is
        // showing.
        var ui = flow.Root.GetInChildren<Velmora.Client.Offline.GameUI>(includeInactive: true)!;
        Assert.Equal(Velmora.Client.Offline.GameType.Local, ui.SelectedGameType);
        Assert.True(flow.Active("SelectionScreen/Choices/PlayerCountSelector"));
        flow.Tap("SelectionScreen/BotMode");
        Assert.Equal(Velmora.Client.Offline.GameType.WithBot, ui.SelectedGameType);
        Assert.False(flow.Active("SelectionScreen/Choices/PlayerCountSelector"));
        Assert.True(flow.Session.OfflineBotMode);

        // No one is logged in: the exit leads back to the start, not to a lobby without a session.
        flow.Tap("SelectionScreen/Exit");
        flow.Host.Step(2);
        Assert.Equal(AuthScene.Name, flow.Game.Scenes.ActiveScene);
        // The lobby would ask for the wallet, so the absence of that address in the log shows it
        // was not even loaded in passing.
        Assert.DoesNotContain(flow.Game.Log.Recent(), l => l.Contains("/api/player/wallet/"));
    }

    [Fact]
    public async Task Logout_returns_to_the_login_form_without_automatic_login()
    {
        await using var flow = await AccountFlow.StartAsync();
        flow.OpenAuth();
        flow.RegisterThroughForm(NewMobile(), "secret12");
        // The panel is shown directly, as the test is about logging out and not about how the
        // profile is opened.
        flow.Node("ProfilePanel").SetVisible(true);
        flow.Host.Step();
        flow.Tap("ProfilePanel/Card/Logout");
        flow.Host.Step(2);
        Assert.Equal(AuthScene.Name, flow.Game.Scenes.ActiveScene);
        Assert.False(flow.Client.Settings.HasKey(ClientSession.AutoLoginKey));
        Assert.True(flow.Until(() => !flow.Active("ConnectingPanel")));
        // Automatic login would start after the start-up check; ten more frames give it the chance
        // to show its loading panel before that is ruled out.
        flow.Host.Step(10);
        Assert.False(flow.Active("LoadingPanel"));
        Assert.True(flow.Active("FormsCard/LoginForm/Login"));
    }

    /// <summary>
    /// The time left is rounded up to whole seconds. After 10.05 s, 19.95 s remain and the caption
    /// reads 20; after 29.55 s, 0.45 s remain and it reads 1; at 30.15 s the button is free again.
    /// The steps stop short of the exact boundaries so that a few extra frames do not change the
    /// result.
    /// </summary>
    [Fact]
    public async Task After_get_otp_the_button_counts_down_thirty_seconds_before_another_code_may_be_asked()
    {
        await using var flow = await AccountFlow.StartAsync();
        flow.OpenAuth();
        flow.Tap("RegisterTab");
        flow.Fill("RegisterForm/Mobile", NewMobile());
        flow.Fill("RegisterForm/Password", "secret12");
        flow.Fill("RegisterForm/ConfirmPassword", "secret12");
        var caption = flow.Find<Text>("RegisterForm/GetOtp/Text");
        var button = flow.Find<Button>("RegisterForm/GetOtp");
        // Counts the requests the client has logged for this endpoint, so a send is seen even
        // before its answer arrives.
        int Sends() => flow.Game.Log.Recent().Count(l => l.Contains("url: ") && l.Contains("api/player/create"));
        flow.Tap("RegisterForm/GetOtp");
        // Read straight after the tap: the countdown starts with the request, not with its answer,
        // which closes the gap for a double tap.
        Assert.Equal("Resend in 30s", caption.Content);
        Assert.False(button.Interactable);
        Assert.True(flow.Until(() => Sends() == 1));
        flow.Host.StepSeconds(10.05f);
        Assert.Equal("Resend in 20s", caption.Content);
        // A tap in mid-countdown, which must neither send a request nor restart the clock; the
        // caption and count below check both.
        flow.Tap("RegisterForm/GetOtp");
        flow.Host.StepSeconds(19.5f);
        Assert.Equal("Resend in 1s", caption.Content);
        Assert.Equal(1, Sends());
        flow.Host.StepSeconds(0.6f);
        Assert.Equal("Get OTP", caption.Content);
        Assert.True(button.Interactable);
        flow.Tap("RegisterForm/GetOtp");
        Assert.True(flow.Until(() => Sends() == 2));
    }

    [Fact]
    public async Task Filled_fields_keep_their_caption_and_the_mobile_field_shows_the_country_prefix()
    {
        await using var flow = await AccountFlow.StartAsync();
        flow.OpenAuth();
        Assert.Equal("+91", flow.Find<Text>("LoginForm/Mobile/Prefix").Content);
        Assert.False(flow.Active("LoginForm/Password/Caption"));
        flow.Fill("LoginForm/Password", "secret12");
        flow.Host.Step();
        Assert.True(flow.Active("LoginForm/Password/Caption"));
        Assert.Equal("Password", flow.Find<Text>("LoginForm/Password/Caption").Content);
        // Fill clears the field and then types nothing, which leaves it empty again and must hide
        // the caption.
        flow.Fill("LoginForm/Password", "");
        flow.Host.Step();
        Assert.False(flow.Active("LoginForm/Password/Caption"));
    }

    /// <summary>
    /// The remaining fields are left empty, yet the message is about the mobile number, so that is
    /// checked first. An empty number and one that is too short, such as the five digits here, have
    /// different messages.
    /// </summary>
    [Theory]
    [InlineData("LoginForm/Login", "", "Please enter a mobile number")]
    [InlineData("RegisterForm/Register", "98765", "Please enter a valid mobile number")]
    [InlineData("RegisterForm/GetOtp", "98765", "Please enter a valid mobile number")]
    [InlineData("ResetForm/SendResetOtp", "98765", "Please enter a valid mobile number")]
    public async Task A_refused_form_shows_its_message_and_sends_nothing(string button, string mobile, string expected)
    {
        await using var backend = await TestBackend.StartAsync();
        backend.Answer("/api/admin/game-version", 200, "{\"gameVersion\":\"1.0.7\"}");
        await using var flow = AccountFlow.Against(backend.BaseUrl);
        flow.OpenAuth();
        var form = button.Split('/')[0];
        if (form == "RegisterForm") flow.Tap("RegisterTab");
        if (form == "ResetForm") flow.Tap("Forgot");
        if (mobile.Length > 0) flow.Fill(form + "/Mobile", mobile);
        // The start-up check has already made requests, so the count is compared with this value
        // and not with zero.
        int before = backend.Received.Count;
        flow.Tap(button);
        // No frames are awaited here: the refusal is made locally, within the tap.
        Assert.Equal(expected, flow.Popup);
        flow.Host.Step(10);
        Assert.Equal(before, backend.Received.Count);
    }

    [Fact]
    public async Task Password_reset_shows_the_second_part_after_the_otp_and_updates_the_password()
    {
        await using var flow = await AccountFlow.StartAsync();
        var mobile = NewMobile();
        await flow.RegisterDirectAsync(mobile, "secret12");
        flow.OpenAuth();
        flow.Tap("Forgot");
        // The code and new password fields stay hidden until the backend has accepted the request
        // for a code.
        Assert.False(flow.Active("ResetForm/ResetContainer"));
        flow.Fill("ResetForm/Mobile", mobile);
        flow.Tap("ResetForm/SendResetOtp");
        Assert.True(flow.Until(() => flow.Active("ResetForm/ResetContainer")), "log: " + flow.LogTail);
        // The path can begin at ResetContainer because Lookup searches for the first name at any
        // depth below the root.
        flow.Fill("ResetContainer/Otp", AccountFlow.Otp);
        flow.Fill("ResetContainer/NewPassword", "newpass99");
        flow.Fill("ResetContainer/ConfirmNewPassword", "newpass99");
        flow.Tap("ResetContainer/UpdatePassword");
        Assert.True(flow.Until(() => flow.Popup == "Password updated successfully."), "log: " + flow.LogTail);
        flow.Tap("BackToLogin");
        // Logging in with the new password proves that the backend stored it; the popup alone
        // would show only what the client believes.
        flow.Fill("LoginForm/Mobile", mobile);
        flow.Fill("LoginForm/Password", "newpass99");
        flow.Tap("LoginForm/Login");
        Assert.True(flow.Until(() => flow.Game.Scenes.ActiveScene == LobbyScene.Name), "log: " + flow.LogTail);
    }

    [Fact]
    public async Task The_show_control_unmasks_the_password()
    {
        await using var flow = AccountFlow.Against(TestBackend.RefusingUrl());
        flow.OpenAuth();
        // With no backend the failed connection panel stays over the form, so it is hidden by hand
        // to let the taps reach the fields.
        flow.Node("ConnectingPanel").SetVisible(false);
        flow.Fill("LoginForm/Password", "secret12");
        var field = flow.Find<InputField>("LoginForm/Password");
        // One bullet for each of the eight characters of "secret12".
        Assert.Equal("••••••••", field.DisplayText);
        flow.Tap("LoginForm/Password/ShowPassword");
        Assert.Equal("secret12", field.DisplayText);
    }
}
