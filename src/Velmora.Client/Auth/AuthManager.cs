using System.Collections;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Auth;

/// <summary>
/// The controller of the "Auth" scene: the start-up version check, the automatic login and the
/// login, registration and password-reset forms. It checks what the player typed, starts the
/// account requests and leaves every answer to them; only a successful login, automatic login or
/// registration leaves the scene (for "Lobby").
/// </summary>
public sealed class AuthManager(ScreenServices client) : Component, IAuthScreen
{
    public const string LogLabel = "AuthManager";
    /// <summary>Catalogue keys of the OTP button's captions.</summary>
    public const string GetOtpCaption = "auth.get_otp", ResendCaption = "auth.resend";
    /// <summary>How long after a code was asked for before another may be: the button counts it down.</summary>
    public const int OtpWaitSeconds = 30;
    public Button? OtpButton { get; init; }
    private Routine? _otpWait;

    public InputField MobileNumberInputField { get; init; } = null!;
    public InputField LoginPasswordInputField { get; init; } = null!;
    public InputField RegisterOTPInputField { get; init; } = null!;
    public InputField RegisterMobileNumberInputField { get; init; } = null!;
    public InputField RegisterPasswordInputField { get; init; } = null!;
    public InputField RegisterConfirmPasswordInputField { get; init; } = null!;
    public InputField ReferalCodeInputField { get; init; } = null!;
    public Text OtpStatusText { get; init; } = null!;
    public Node LoadingPanel { get; init; } = null!;
    public Node ConnectingPanel { get; init; } = null!;
    public InputField ForgotPasswordMobileNumberInputField { get; init; } = null!;
    public InputField ForgotPasswordOTPInputField { get; init; } = null!;
    public InputField ForgotPasswordNewPasswordInputField { get; init; } = null!;
    public InputField ForgotPasswordConfirmNewPasswordInputField { get; init; } = null!;
    public Node ForgotPasswordContainer { get; init; } = null!;
    public Node NewVersionPanel { get; init; } = null!;
    public Node UnderMaintenancePanel { get; init; } = null!;

    /// <summary>The "Retry" and "Play offline" row of the connecting panel,
    /// shown when the version check could not reach the backend.</summary>
    public Node ConnectionFailedActions { get; init; } = null!;
    /// <summary>The connecting panel's status line.</summary>
    public Text ConnectingStatusText { get; init; } = null!;
    /// <summary>The connecting panel's busy ring, hidden once the check has failed.</summary>
    public Node? ConnectingSpinner { get; init; }
    /// <summary>The connecting panel's title, and the picture that replaces the busy ring when the check failed.</summary>
    public Text? ConnectingTitleText { get; init; }
    public Node? ConnectionFailedIcon { get; init; }
    /// <summary>Catalogue keys of the connecting panel's texts.</summary>
    public const string ConnectingTitle = "auth.connecting_title", Connecting = "auth.connecting";
    public const string NoConnectionTitle = "auth.no_connection_title";
    public const string NoConnectionAdvice = "auth.no_connection_advice";
    /// <summary>The scene that "Play offline" opens.</summary>
    public string OfflineScene { get; init; } = "Offline";

    private Routine? _versionCheck;

    protected override void OnFirstActive()
    {
        // A controller of the scene now running stays; one left over from an earlier scene or game does not count.
        if (client.Screens.Auth is AuthManager { IsDestroyed: false } other && other != this && other.Node.Root == Game.Scenes.Root)
        {
            Node.Destroy();
            return;
        }
        client.Screens.Auth = this;
    }

    protected override void OnDestroy()
    {
        if (client.Screens.Auth == this) client.Screens.Auth = null;
    }

    protected override void Start()
    {
        LoadingPanel.SetVisible(false);
        ConnectingPanel.SetVisible(true);
        NewVersionPanel.SetVisible(false);
        UnderMaintenancePanel.SetVisible(false);
        ForgotPasswordContainer.SetVisible(false);
        LocalText.Bind(OtpStatusText, GetOtpCaption);
        Game.Platform.SetTitle("Velmora");
        RetryConnection();
    }

    // ---- start-up check ---------------------------------------------------------------------

    /// <summary>Runs the version check (again); bound to the connecting panel's "Retry".</summary>
    public void RetryConnection()
    {
        if (_versionCheck is { IsDone: false }) return;
        ConnectingPanel.SetVisible(true);
        ConnectionFailedActions.SetVisible(false);
        ConnectingSpinner?.SetVisible(true);
        ConnectionFailedIcon?.SetVisible(false);
        if (ConnectingTitleText is not null) LocalText.Bind(ConnectingTitleText, ConnectingTitle);
        LocalText.Bind(ConnectingStatusText, Connecting);
        _versionCheck = StartRoutine(VersionCheck());
    }

    private IEnumerator VersionCheck()
    {
        yield return client.Rest.GameVersion();
        // A successful answer hides the connecting panel; a failure leaves it up and has shown
        // "Connection Failed!", so the panel offers a retry and the offline game.
        if (!ConnectingPanel.ActiveSelf) yield break;
        LocalText.Bind(ConnectingStatusText, NoConnectionAdvice);
        if (ConnectingTitleText is not null) LocalText.Bind(ConnectingTitleText, NoConnectionTitle);
        ConnectingSpinner?.SetVisible(false);
        ConnectionFailedIcon?.SetVisible(true);
        ConnectionFailedActions.SetVisible(true);
    }

    /// <summary>"Play offline" on the connecting panel: the offline game needs no backend.</summary>
    /// <summary>Starts on pass and play whatever an earlier visit left; the offline screen lets the player switch to the bot.</summary>
    public void PlayOffline()
    {
        client.Session.OfflineBotMode = false;
        Game.Scenes.Load(OfflineScene);
    }

    public void HideConnectingPanel() => ConnectingPanel.SetVisible(false);

    public void HideLoadingPanel() => LoadingPanel.SetVisible(false);

    public void ShowForgotPasswordContainer() => ForgotPasswordContainer.SetVisible(true);

    public void UnderMaintenance() => UnderMaintenancePanel.SetVisible(true);

    public void NewVersionAvailable() => NewVersionPanel.SetVisible(true);

    /// <summary>The new-version panel's button: the landing page in the system browser.</summary>
    public void GetNewVersion()
    {
        var result = Game.Platform.OpenUrl(client.Config.LandingPageUrl);
        if (result != UrlOpenResult.Opened)
            client.Toast.ShowAddress(client.Config.LandingPageUrl);
    }

    public void CheckAutoLogin()
    {
        if (!Game.Settings.HasKey(ClientSession.AutoLoginKey)) return;
        LoadingPanel.SetVisible(true);
        Request(a => a.AutoLogin());
    }

    // ---- forms ------------------------------------------------------------------------------

    public void Login()
    {
        string mobile = MobileNumberInputField.Text, password = LoginPasswordInputField.Text;
        if (Refused(AuthValidation.Login(mobile, password))) return;
        Request(a => a.LogIn(mobile, password));
    }

    public void SendOTP()
    {
        string mobile = RegisterMobileNumberInputField.Text, password = RegisterPasswordInputField.Text;
        if (Refused(AuthValidation.SendOtp(mobile, password, RegisterConfirmPasswordInputField.Text))) return;
        if (_otpWait is { IsDone: false }) return;
        _otpWait = StartRoutine(OtpWait());
        string referral = ReferalCodeInputField.Text;
        Request(a => a.CreatePlayer(mobile, password, referral));
    }

    public void ResetOtpText() => LocalText.Bind(OtpStatusText, GetOtpCaption);

    /// <summary>The count-down after a code was asked for; the button takes no tap until it ends.</summary>
    private System.Collections.IEnumerator OtpWait()
    {
        if (OtpButton is not null) OtpButton.Interactable = false;
        for (int left = OtpWaitSeconds; left > 0; left--)
        {
            LocalText.Bind(OtpStatusText, ResendCaption, ("seconds", left));
            yield return new WaitForSeconds(1f);
        }
        ResetOtpText();
        if (OtpButton is not null) OtpButton.Interactable = true;
    }

    public void ConfirmRegistration()
    {
        string mobile = RegisterMobileNumberInputField.Text, otp = RegisterOTPInputField.Text;
        if (Refused(AuthValidation.ConfirmRegistration(mobile, RegisterPasswordInputField.Text,
                RegisterConfirmPasswordInputField.Text, otp))) return;
        Request(a => a.ConfirmPlayerWithOTP(mobile, otp));
    }

    public void GetForgotPasswordOTP()
    {
        string mobile = ForgotPasswordMobileNumberInputField.Text;
        if (Refused(AuthValidation.ForgotPasswordOtp(mobile))) return;
        Request(a => a.GetForgotPasswordOTP(mobile));
    }

    public void UpdateNewPassword()
    {
        string mobile = ForgotPasswordMobileNumberInputField.Text, otp = ForgotPasswordOTPInputField.Text;
        string password = ForgotPasswordNewPasswordInputField.Text;
        if (Refused(AuthValidation.UpdatePassword(mobile, otp, password, ForgotPasswordConfirmNewPasswordInputField.Text))) return;
        Request(a => a.UpdatePassword(mobile, otp, password));
    }

    /// <summary>Starts a request of the REST client on this screen, so its answer is dropped if the screen goes.</summary>
    private void Request(Func<RestClient, System.Collections.IEnumerator> operation)
    {
        StartRoutine(operation(client.Rest));
    }

    private bool Refused(string? key)
    {
        if (key is null) return false;
        client.Toast.Show(client.Texts[key], 3);
        return true;
    }
}
