using System.Collections;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Auth;

/// <summary>
/// The controller of the "Auth" scene: the start-up version check, the automatic login and the
/// login, registration and password-reset forms. It checks what the player typed, starts the
/// account requests and leaves every answer to them; only a successful login, automatic login or
/// registration leaves the scene (for "Lobby").
/// </summary>
public sealed class AuthManager : Component, IAuthScreen
{
    public const string LogLabel = "AuthManager";
    public const string GetOtpCaption = "Get OTP";
    /// <summary>How long after a code was asked for before another may be: the button counts it down.</summary>
    public const int OtpWaitSeconds = 30;
    public static string ResendCaption(int seconds) => "Resend in " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
    public Button? otpButton;
    private Routine? _otpWait;

    public InputField mobileNumberInputField = null!;
    public InputField loginPasswordInputField = null!;
    public InputField registerOTPInputField = null!;
    public InputField registerMobileNumberInputField = null!;
    public InputField registerPasswordInputField = null!;
    public InputField registerConfirmPasswordInputField = null!;
    public InputField referalCodeInputField = null!;
    public Text otpStatusText = null!;
    public Node loadingPanel = null!;
    public Node connectingPanel = null!;
    public InputField forgotPasswordMobileNumberInputField = null!;
    public InputField forgotPasswordOTPInputField = null!;
    public InputField forgotPasswordNewPasswordInputField = null!;
    public InputField forgotPasswordConfirmNewPasswordInputField = null!;
    public Node forgotPasswordContainer = null!;
    public Node newVersion_Panel = null!;
    public Node under_maintenance_panel = null!;

    /// <summary>The "Retry" and "Play offline" row of the connecting panel,
    /// shown when the version check could not reach the backend.</summary>
    public Node connectionFailedActions = null!;
    /// <summary>The connecting panel's status line.</summary>
    public Text connectingStatusText = null!;
    /// <summary>The connecting panel's busy ring, hidden once the check has failed.</summary>
    public Node? connectingSpinner;
    /// <summary>The connecting panel's title, and the picture that replaces the busy ring when the check failed.</summary>
    public Text? connectingTitleText;
    public Node? connectionFailedIcon;
    public const string ConnectingTitle = "Connecting";
    public const string NoConnectionTitle = "No connection";
    public const string NoConnectionAdvice = "Velmora's server does not answer. Check that mobile data or Wi-Fi is on, then tap Retry. Play offline works without the internet.";
    /// <summary>The scene that "Play offline" opens.</summary>
    public string offlineScene = "Offline";

    private Routine? _versionCheck;

    protected override void Awake()
    {
        // A controller of the scene now running stays; one left over from an earlier scene or game does not count.
        if (Game.Screens().Auth is AuthManager { IsDestroyed: false } other && other != this && other.Node.Root == Game.Scenes.Root)
        {
            Node.Destroy();
            return;
        }
        Game.Screens().Auth = this;
    }

    protected override void OnDestroy()
    {
        if (Game.Screens().Auth == this) Game.Screens().Auth = null;
    }

    protected override void Start()
    {
        loadingPanel.SetActive(false);
        connectingPanel.SetActive(true);
        newVersion_Panel.SetActive(false);
        under_maintenance_panel.SetActive(false);
        forgotPasswordContainer.SetActive(false);
        otpStatusText.text = GetOtpCaption;
        Game.Platform.SetTitle("Velmora");
        RetryConnection();
    }

    // ---- start-up check ---------------------------------------------------------------------

    /// <summary>Runs the version check (again); bound to the connecting panel's "Retry".</summary>
    public void RetryConnection()
    {
        if (_versionCheck is { IsDone: false }) return;
        connectingPanel.SetActive(true);
        connectionFailedActions.SetActive(false);
        connectingSpinner?.SetActive(true);
        connectionFailedIcon?.SetActive(false);
        if (connectingTitleText is not null) connectingTitleText.text = ConnectingTitle;
        connectingStatusText.text = "Connecting...";
        _versionCheck = StartRoutine(VersionCheck());
    }

    private IEnumerator VersionCheck()
    {
        if (Game.Rest() is not { } apis) yield break;
        yield return apis.GameVersion();
        // A successful answer hides the connecting panel; a failure leaves it up and has shown
        // "Connection Failed!", so the panel offers a retry and the offline game.
        if (!connectingPanel.ActiveSelf) yield break;
        connectingStatusText.text = NoConnectionAdvice;
        if (connectingTitleText is not null) connectingTitleText.text = NoConnectionTitle;
        connectingSpinner?.SetActive(false);
        connectionFailedIcon?.SetActive(true);
        connectionFailedActions.SetActive(true);
    }

    /// <summary>"Play offline" on the connecting panel: the offline game needs no backend.</summary>
    /// <summary>Starts on pass and play whatever an earlier visit left; the offline screen lets the player switch to the bot.</summary>
    public void PlayOffline()
    {
        Game.Session().OfflineBotMode = false;
        Game.Scenes.Load(offlineScene);
    }

    public void HideConnectingPanel() => connectingPanel.SetActive(false);

    public void HideLoadingPanel() => loadingPanel.SetActive(false);

    public void ShowForgotPasswordContainer() => forgotPasswordContainer.SetActive(true);

    public void UnderMaintenance() => under_maintenance_panel.SetActive(true);

    public void NewVersionAvailable() => newVersion_Panel.SetActive(true);

    /// <summary>The new-version panel's button: the landing page in the system browser.</summary>
    public void GetNewVersion()
    {
        var result = Game.Platform.OpenUrl(Game.Config().LandingPageUrl);
        if (result != UrlOpenResult.Opened)
            Game.Service<StatusToast>()?.ShowAddress(Game.Config().LandingPageUrl);
    }

    public void CheckAutoLogin()
    {
        if (!Game.Settings.HasKey(ClientSession.AutoLoginKey)) return;
        loadingPanel.SetActive(true);
        Request(a => a.AutoLogin());
    }

    // ---- forms ------------------------------------------------------------------------------

    public void Login()
    {
        string mobile = mobileNumberInputField.text, password = loginPasswordInputField.text;
        if (Refused(AuthValidation.Login(mobile, password))) return;
        Request(a => a.LogIn(mobile, password));
    }

    public void SendOTP()
    {
        string mobile = registerMobileNumberInputField.text;
        if (Refused(AuthValidation.SendOtp(mobile))) return;
        if (_otpWait is { IsDone: false }) return;
        _otpWait = StartRoutine(OtpWait());
        string password = registerPasswordInputField.text, referral = referalCodeInputField.text;
        Request(a => a.CreatePlayer(mobile, password, referral));
    }

    public void ResetOtpText() => otpStatusText.text = GetOtpCaption;

    /// <summary>The count-down after a code was asked for; the button takes no tap until it ends.</summary>
    private System.Collections.IEnumerator OtpWait()
    {
        if (otpButton is not null) otpButton.interactable = false;
        for (int left = OtpWaitSeconds; left > 0; left--)
        {
            otpStatusText.text = ResendCaption(left);
            yield return new WaitForSeconds(1f);
        }
        ResetOtpText();
        if (otpButton is not null) otpButton.interactable = true;
    }

    public void ConfirmRegistration()
    {
        string mobile = registerMobileNumberInputField.text, otp = registerOTPInputField.text;
        if (Refused(AuthValidation.ConfirmRegistration(mobile, registerPasswordInputField.text,
                registerConfirmPasswordInputField.text, otp))) return;
        Request(a => a.ConfirmPlayerWithOTP(mobile, otp));
    }

    public void GetForgotPasswordOTP()
    {
        string mobile = forgotPasswordMobileNumberInputField.text;
        if (Refused(AuthValidation.ForgotPasswordOtp(mobile))) return;
        Request(a => a.GetForgotPasswordOTP(mobile));
    }

    public void UpdateNewPassword()
    {
        string mobile = forgotPasswordMobileNumberInputField.text, otp = forgotPasswordOTPInputField.text;
        string password = forgotPasswordNewPasswordInputField.text;
        if (Refused(AuthValidation.UpdatePassword(mobile, otp, password, forgotPasswordConfirmNewPasswordInputField.text))) return;
        Request(a => a.UpdatePassword(mobile, otp, password));
    }

    /// <summary>Starts a request of the REST client on this screen, so its answer is dropped if the screen goes.</summary>
    private void Request(Func<RestClient, System.Collections.IEnumerator> operation)
    {
        if (Game.Rest() is { } apis) StartRoutine(operation(apis));
        else Game.Log.Error(LogLabel, "no REST client");
    }

    private bool Refused(string? message)
    {
        if (message is null) return false;
        Game.Service<StatusToast>()?.Show(message, 3);
        return true;
    }
}
