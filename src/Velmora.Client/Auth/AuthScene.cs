using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Auth;

/// <summary>
/// Builds the "Auth" scene: the logo, the login, registration and reset forms on one card with
/// tabs, and the connecting, loading, maintenance and new-version panels over them. Enter in a
/// field submits its form; Tab moves between the fields.
/// </summary>
public static class AuthScene
{
    public const string Name = "Auth";
    private static readonly Vector2 FieldSize = new(840, Theme.InputHeight);
    /// <summary>The registration form has five fields: a little lower, so they keep a gap.</summary>
    private static readonly Vector2 CompactField = new(840, 116);

    public static void Build(Node root, ScreenServices client)
    {
        Ui.Background(root);
        Logo(root, client);
        // The controls call the controller, made last with every part it drives.
        AuthManager auth = null!;

        var card = Ui.Panel(root, "FormsCard", new Vector2(960, 1100), ClientStyle.CardColor, Theme.RadiusLarge, border: Theme.PanelBorder);
        card.Anchor(0.5f, 0f, 0, 520 + 550);
        var login = Form(card, "LoginForm");
        var register = Form(card, "RegisterForm");
        var reset = Form(card, "ResetForm");
        var tabs = Tabs(card, login, register, reset);

        // Login.
        var mobileNumberInputField = Place(UiInputs.MobileField(login, "Mobile number", FieldSize, "Mobile", AuthValidation.MobileLength), 260);
        var loginPasswordInputField = Place(UiInputs.Password(login, "Password", FieldSize, "Password"), 420);
        // A link, not a button: underlined text that opens the reset form.
        var forgotNode = Ui.Box(login, "Forgot", new Vector2(440, 84));
        forgotNode.Anchor(1f, 0f, -280, 545);
        var forgotText = Ui.Label(forgotNode, "Forgot password?", Theme.SmallSize + 4, Theme.Gold, TextAnchor.MiddleRight, new Vector2(440, 60), name: "Text");
        forgotText.RaycastTarget = true;
        Ui.Rect(forgotNode, "Underline", new Vector2(250, 3), Theme.Gold).Node.Anchor(1f, 0.5f, -125, 24);
        forgotNode.AddComponent(new Button { TargetGraphic = forgotText }).OnClick.AddListener(() => tabs(2));
        Place(ClientStyle.Button(login, "LOGIN", new Vector2(840, Theme.ButtonHeight), ButtonColors.Success, () => auth.Login(), "Login"), 700);
        Submit(() => auth.Login(), mobileNumberInputField, loginPasswordInputField);
        var hint = Ui.Label(login, "New to Velmora? Tap Register to create your account with an OTP.", Theme.SmallSize, Theme.TextMuted, box: new Vector2(800, 100));
        hint.Node.Anchor(0.5f, 0f, 0, 860);

        // Registration.
        var registerMobileNumberInputField = Place(UiInputs.MobileField(register, "Mobile number", CompactField, "Mobile", AuthValidation.MobileLength), 250);
        var registerPasswordInputField = Place(UiInputs.Password(register, "Password (6+ characters)", CompactField, "Password"), 385);
        var registerConfirmPasswordInputField = Place(UiInputs.Password(register, "Confirm password", CompactField, "ConfirmPassword"), 520);
        var referalCodeInputField = Place(UiInputs.Field(register, "Referral code (optional)", CompactField, "ReferralCode", InputContentType.Standard, 32), 655);
        var registerOTPInputField = UiInputs.Field(register, "OTP", new Vector2(500, 116), "Otp", InputContentType.DigitsOnly, 8);
        registerOTPInputField.Node.Anchor(0f, 0f, 60 + 250, 790);
        var sendOtp = ClientStyle.Button(register, AuthManager.GetOtpCaption, new Vector2(320, 116), ButtonColors.Info, () => auth.SendOTP(), "GetOtp");
        sendOtp.Node.Anchor(1f, 0f, -60 - 160, 790);
        var otpStatusText = sendOtp.Node.Find("Text")!.Get<Text>()!;
        Place(ClientStyle.Button(register, "REGISTER", new Vector2(840, Theme.ButtonHeight), ButtonColors.Success, () => auth.ConfirmRegistration(), "Register"), 960);
        Submit(() => auth.ConfirmRegistration(), registerMobileNumberInputField, registerPasswordInputField,
            registerConfirmPasswordInputField, referalCodeInputField, registerOTPInputField);

        // Password reset.
        ClientStyle.Line(reset, "Reset password", Theme.HeadingSize, Theme.Gold, 105, 60, bold: true, width: 560);
        var back = Ui.Button(reset, "Back to login", new Vector2(300, 84), ButtonColors.Secondary, () => tabs(0), "BackToLogin").FontSize(32);
        back.Node.Anchor(1f, 0f, -210, 105);
        var forgotPasswordMobileNumberInputField = Place(UiInputs.MobileField(reset, "Registered mobile number", FieldSize, "Mobile", AuthValidation.MobileLength), 250);
        Place(ClientStyle.Button(reset, "SEND OTP", new Vector2(840, 116), ButtonColors.Info, () => auth.GetForgotPasswordOTP(), "SendResetOtp"), 390);
        var container = Ui.Box(reset, "ResetContainer", reset.Size);
        var forgotPasswordOTPInputField = Place(UiInputs.Field(container, "OTP", FieldSize, "Otp", InputContentType.DigitsOnly, 8), 540);
        var forgotPasswordNewPasswordInputField = Place(UiInputs.Password(container, "New password", FieldSize, "NewPassword"), 685);
        var forgotPasswordConfirmNewPasswordInputField = Place(UiInputs.Password(container, "Confirm new password", FieldSize, "ConfirmNewPassword"), 830);
        Place(ClientStyle.Button(container, "UPDATE PASSWORD", new Vector2(840, Theme.ButtonHeight), ButtonColors.Success, () => auth.UpdateNewPassword(), "UpdatePassword"), 980);
        Submit(() => auth.GetForgotPasswordOTP(), forgotPasswordMobileNumberInputField);
        Submit(() => auth.UpdateNewPassword(), forgotPasswordOTPInputField, forgotPasswordNewPasswordInputField, forgotPasswordConfirmNewPasswordInputField);

        var panels = Panels(root, () => auth);
        Audio.SceneAudio.Install(root, withMusic: false);
        auth = new AuthManager(client)
        {
            OtpButton = sendOtp,
            MobileNumberInputField = mobileNumberInputField,
            LoginPasswordInputField = loginPasswordInputField,
            RegisterOTPInputField = registerOTPInputField,
            RegisterMobileNumberInputField = registerMobileNumberInputField,
            RegisterPasswordInputField = registerPasswordInputField,
            RegisterConfirmPasswordInputField = registerConfirmPasswordInputField,
            ReferalCodeInputField = referalCodeInputField,
            OtpStatusText = otpStatusText,
            ForgotPasswordMobileNumberInputField = forgotPasswordMobileNumberInputField,
            ForgotPasswordOTPInputField = forgotPasswordOTPInputField,
            ForgotPasswordNewPasswordInputField = forgotPasswordNewPasswordInputField,
            ForgotPasswordConfirmNewPasswordInputField = forgotPasswordConfirmNewPasswordInputField,
            ForgotPasswordContainer = container,
            LoadingPanel = panels.LoadingPanel,
            ConnectingPanel = panels.ConnectingPanel,
            NewVersionPanel = panels.NewVersionPanel,
            UnderMaintenancePanel = panels.UnderMaintenancePanel,
            ConnectionFailedActions = panels.ConnectionFailedActions,
            ConnectingStatusText = panels.ConnectingStatusText,
            ConnectingSpinner = panels.ConnectingSpinner,
            ConnectingTitleText = panels.ConnectingTitleText,
            ConnectionFailedIcon = panels.ConnectionFailedIcon,
        };
        root.CreateChild("AuthManager").AddComponent(auth);
    }

    private static void Logo(Node root, ScreenServices client)
    {
        var emblem = BrandMark.Emblem(root, 250, "Emblem");
        emblem.Anchor(0.5f, 0f, 0, 165);
        var title = BrandMark.Wordmark(root, 104);
        title.Node.Anchor(0.5f, 0f, 0, 365);
        var tagline = Ui.Label(root, "Play Ludo • Win real rewards", Theme.BodySize, Theme.TextMuted, box: new Vector2(900, 60), name: "Tagline");
        tagline.Node.Anchor(0.5f, 0f, 0, 445);
        tagline.Node.AddComponent(new EditionLabel(client.Config) { Label = tagline, TextOf = EditionTexts.AuthTagline });
    }

    private static Node Form(Node card, string name)
    {
        var form = Ui.Box(card, name, card.Size);
        return form;
    }

    /// <summary>The Login / Register switch at the top of the card; returns the action that shows form i.</summary>
    private static Action<int> Tabs(Node card, params Node[] forms)
    {
        var bar = Ui.Box(card, "Tabs", new Vector2(840, 110));
        bar.Anchor(0.5f, 0f, 0, 100);
        var login = Ui.Button(bar, "Login", new Vector2(410, 100), ButtonColors.Secondary, null, "LoginTab");
        login.Node.Anchor(0f, 0.5f, 205, 0);
        var register = Ui.Button(bar, "Register", new Vector2(410, 100), ButtonColors.Secondary, null, "RegisterTab");
        register.Node.Anchor(1f, 0.5f, -205, 0);
        var underline = Ui.Rect(bar, "Underline", new Vector2(300, 8), Theme.Gold, 4);
        void Show(int index)
        {
            for (int i = 0; i < forms.Length; i++) forms[i].SetVisible(i == index);
            bar.SetVisible(index != 2);
            ClientStyle.Recolor(login, index == 1 ? ButtonColors.Secondary : ButtonColors.Primary);
            ClientStyle.Recolor(register, index == 1 ? ButtonColors.Primary : ButtonColors.Secondary);
            underline.Node.Position = new Vector2(index == 1 ? 205 : -205, 62);
        }
        login.OnClick.AddListener(() => Show(0));
        register.OnClick.AddListener(() => Show(1));
        Show(0);
        return Show;
    }

    private static T Place<T>(T control, float top) where T : Component
    {
        control.Node.Anchor(0.5f, 0f, 0, top);
        return control;
    }

    private static void Submit(Action submit, params InputField[] fields)
    {
        foreach (var f in fields) f.OnSubmit.AddListener(_ => submit());
    }

    /// <summary>The panels over the forms; their buttons call the controller <paramref name="auth"/> gives once it is made.</summary>
    private static PanelParts Panels(Node root, Func<AuthManager> auth)
    {
        // Connecting: shown while the version check runs; offers Retry and Play offline when it fails.
        var (connecting, cCard) = ClientStyle.Popup(root, "ConnectingPanel", AuthManager.ConnectingTitle, new Vector2(900, 760), closable: false);
        var connectingTitleText = cCard.Find("Title")?.Get<Text>();
        var failed = Ui.Box(cCard, "NoConnectionIcon", new Vector2(170, 170));
        failed.Anchor(0.5f, 0f, 0, 240);
        Ui.Icon(failed, Painter.Of(failed).Ring(170, 14, Theme.Red), 170);
        Ui.Icon(failed, Painter.Of(failed).Cross(80, Theme.Red), 80);
        failed.SetVisible(false);
        var ring = Ui.Icon(cCard, Painter.Of(cCard).RingSector(160, 18, 90, 270, Theme.Gold), 160, name: "Spinner");
        ring.Node.Anchor(0.5f, 0f, 0, 260);
        ring.Node.AddComponent(new Spin());
        var connectingStatusText = Ui.Label(cCard, "Connecting...", Theme.SmallSize + 2, Theme.TextPrimary, box: new Vector2(800, 190), name: "Status");
        connectingStatusText.Wrap = true;
        connectingStatusText.Node.Anchor(0.5f, 0f, 0, 440);
        var actions = Ui.Box(cCard, "FailedActions", new Vector2(820, 130));
        actions.Anchor(0.5f, 1f, 0, -110);
        var retry = ClientStyle.Button(actions, "Retry", new Vector2(390, 124), ButtonColors.Primary, () => auth().RetryConnection(), "Retry");
        retry.Node.Anchor(0f, 0.5f, 195, 0);
        var offline = ClientStyle.Button(actions, "Play offline", new Vector2(390, 124), ButtonColors.Info, () => auth().PlayOffline(), "PlayOffline");
        offline.Node.Anchor(1f, 0.5f, -195, 0);
        var connectionFailedActions = actions;
        var connectingPanel = connecting;

        var (loading, lCard) = ClientStyle.Popup(root, "LoadingPanel", "Welcome back", new Vector2(860, 520), closable: false);
        var spinner = Ui.Icon(lCard, Painter.Of(lCard).RingSector(140, 16, 90, 270, Theme.Green), 140, name: "Spinner");
        spinner.Node.Anchor(0.5f, 0f, 0, 270);
        spinner.Node.AddComponent(new Spin());
        var signing = Ui.Label(lCard, "Signing you in…", Theme.BodySize, Theme.TextMuted, box: new Vector2(760, 60));
        signing.Node.Anchor(0.5f, 0f, 0, 420);
        var loadingPanel = loading;

        var (update, uCard) = ClientStyle.Popup(root, "NewVersionPanel", "Update available", new Vector2(900, 640), closable: false);
        var uText = Ui.Label(uCard, "A new version of Velmora is ready. Download it to keep playing.", Theme.BodySize, Theme.TextPrimary, box: new Vector2(780, 200));
        uText.Node.Anchor(0.5f, 0f, 0, 280);
        var get = ClientStyle.Button(uCard, "Download", new Vector2(480, 124), ButtonColors.Success, () => auth().GetNewVersion(), "Download");
        get.Node.Anchor(0.5f, 1f, 0, -110);
        var newVersionPanel = update;

        var (maintenance, mCard) = ClientStyle.Popup(root, "MaintenancePanel", "Under maintenance", new Vector2(900, 560), closable: false);
        var mText = Ui.Label(mCard, "We are making Velmora better. Please come back in a little while.", Theme.BodySize, Theme.TextPrimary, box: new Vector2(780, 200));
        mText.Node.Anchor(0.5f, 0f, 0, 300);
        var underMaintenancePanel = maintenance;
        return new PanelParts(loadingPanel, connectingPanel, newVersionPanel, underMaintenancePanel, connectionFailedActions, connectingStatusText, ring.Node, connectingTitleText, failed);
    }

    private sealed record PanelParts(Node LoadingPanel, Node ConnectingPanel, Node NewVersionPanel, Node UnderMaintenancePanel,
        Node ConnectionFailedActions, Text ConnectingStatusText, Node? ConnectingSpinner, Text? ConnectingTitleText, Node? ConnectionFailedIcon);
}
