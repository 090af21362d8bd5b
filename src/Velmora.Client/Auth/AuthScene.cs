/*
 * Lays out the account screen and wires its controls to an AuthManager that does not exist yet
 * while they are made. Build fills root from top to bottom, collects the fields and panels its
 * helpers return, and passes them to the controller in one object initializer. The callbacks read
 * the controller only on a click or Enter, so Build has to finish before input arrives. Three
 * forms share the card's area, and the function returned by Tabs picks one by index: 0 login, 1
 * registration, 2 reset. Which panel is up is left to AuthManager, whose Start sets the first
 * state.
 */
using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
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
    /// <summary>
    /// At 840 wide on a card of 960, a centred field leaves a margin of 60 on both sides; the
    /// offsets of 60 in the registration row count on the same margin.
    /// </summary>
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
        // Anchor places the middle of a node, so 550 is half the card's height of 1100: the card
        // reaches from 520 to 1620 below the top of root. A new height needs a new second term.
        card.Anchor(0.5f, 0f, 0, 520 + 550);
        var login = Form(card, "LoginForm");
        var register = Form(card, "RegisterForm");
        var reset = Form(card, "ResetForm");
        // The order of the forms here is their index, which tabs(0), tabs(2) and the test for 2
        // inside Tabs rely on.
        var tabs = Tabs(card, login, register, reset);

        // Login.
        var mobileNumberInputField = Place(LocalText.Bind(UiInputs.MobileField(login, "", FieldSize, "Mobile", AuthValidation.MobileLength), "auth.mobile"), 260);
        var loginPasswordInputField = Place(LocalText.Bind(UiInputs.Password(login, "", FieldSize, "Password"), "auth.password"), 420);
        ForgotLink(login, () => tabs(2));
        Place(LocalText.Bind(ClientStyle.Button(login, "", new Vector2(840, Theme.ButtonHeight), ButtonColors.Success, () => auth.Login(), "Login"), "auth.login"), 700);
        // Enter in either field runs the same Login as the button. A half-filled form is harmless
        // here, since Login tests both texts and shows a message instead of sending a request.
        Submit(() => auth.Login(), mobileNumberInputField, loginPasswordInputField);
        var hint = LocalText.Bind(Ui.Label(login, "", Theme.SmallSize, Theme.TextMuted, box: new Vector2(800, 100)), "auth.register_hint");
        hint.Node.Anchor(0.5f, 0f, 0, 860);

        // The tuple is taken apart by position and five of its parts are InputFields, so two names
        // swapped here would still compile and feed the wrong text to the controller. The
        // controller is passed as a Func because auth is still null at this point; its value would
        // stay null in the callbacks.
        var (registerMobileNumberInputField, registerPasswordInputField, registerConfirmPasswordInputField, referalCodeInputField,
            registerOTPInputField, sendOtp, otpStatusText) = RegisterForm(register, () => auth);

        var (forgotPasswordMobileNumberInputField, forgotPasswordOTPInputField, forgotPasswordNewPasswordInputField,
            forgotPasswordConfirmNewPasswordInputField, container) = ResetForm(reset, tabs, () => auth);

        var panels = Panels(root, () => auth);
        Audio.SceneAudio.Install(root, withMusic: false);
        // Assigning the captured variable is what makes the callbacks above work. The properties
        // are init-only, so the controls must exist before this statement and cannot be handed
        // over later.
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
        // Added only once its parts are set, because AuthManager.Start uses the panels and the OTP
        // caption straight away.
        root.CreateChild("AuthManager").AddComponent(auth);
    }

    /// <summary>The registration form: number, password twice, an optional referral code, the OTP and its button.</summary>
    private static (InputField Mobile, InputField Password, InputField Confirm, InputField Referral, InputField Otp, Button SendOtp, Text OtpStatus)
        RegisterForm(Node register, Func<AuthManager> auth)
    {
        // The rows are 135 apart (250, 385, 520, 655, 790) and 116 high, which leaves 19 between
        // them. The number field is given the same MobileLength that AuthValidation compares the
        // typed length with.
        var registerMobileNumberInputField = Place(LocalText.Bind(UiInputs.MobileField(register, "", CompactField, "Mobile", AuthValidation.MobileLength), "auth.mobile"), 250);
        var registerPasswordInputField = Place(LocalText.Bind(UiInputs.Password(register, "", CompactField, "Password"), "auth.password_rule"), 385);
        var registerConfirmPasswordInputField = Place(LocalText.Bind(UiInputs.Password(register, "", CompactField, "ConfirmPassword"), "auth.confirm_password"), 520);
        // AuthValidation has no rule for this field: SendOTP passes its text on as typed, so an
        // empty code goes out as an empty string.
        var referalCodeInputField = Place(LocalText.Bind(UiInputs.Field(register, "", CompactField, "ReferralCode", InputContentType.Standard, 32), "auth.referral_optional"), 655);
        var registerOTPInputField = LocalText.Bind(UiInputs.Field(register, "", new Vector2(500, 116), "Otp", InputContentType.DigitsOnly, 8), "auth.otp");
        // The code field and its button share one row. With its left edge at 60 and half its width
        // of 500 added, the field ends at 560; the button's middle lies 60 + 160 from the right
        // edge, so it covers 580 to 900 and a gap of 20 remains.
        registerOTPInputField.Node.Anchor(0f, 0f, 60 + 250, 790);
        // The caption is not bound here as on the other buttons, because it changes:
        // AuthManager.Start binds it first, and the count-down rebinds it with the seconds left.
        var sendOtp = ClientStyle.Button(register, "", new Vector2(320, 116), ButtonColors.Info, () => auth().SendOTP(), "GetOtp");
        sendOtp.Node.Anchor(1f, 0f, -60 - 160, 790);
        // Relies on the button having a child named "Text" with a Text component. Without that
        // child the build of the scene would stop with a null reference.
        var otpStatusText = sendOtp.Node.Find("Text")!.Get<Text>()!;
        Place(LocalText.Bind(ClientStyle.Button(register, "", new Vector2(840, Theme.ButtonHeight), ButtonColors.Success, () => auth().ConfirmRegistration(), "Register"), "auth.register"), 960);
        // Enter in these five fields confirms the registration and does not ask for a code. Before
        // a code is typed, an otherwise valid form is answered with the EnterOtp message.
        Submit(() => auth().ConfirmRegistration(), registerMobileNumberInputField, registerPasswordInputField,
            registerConfirmPasswordInputField, referalCodeInputField, registerOTPInputField);
        return (registerMobileNumberInputField, registerPasswordInputField, registerConfirmPasswordInputField, referalCodeInputField,
            registerOTPInputField, sendOtp, otpStatusText);
    }

    /// <summary>The password reset: the number and its OTP button, then the OTP and the new password twice.</summary>
    private static (InputField Mobile, InputField Otp, InputField NewPassword, InputField Confirm, Node Container)
        ResetForm(Node reset, Action<int> tabs, Func<AuthManager> auth)
    {
        LocalText.Bind(ClientStyle.Line(reset, "", Theme.HeadingSize, Theme.Gold, 105, 60, bold: true, width: 560), "auth.reset_title");
        // The tab bar is hidden while the reset form shows, so this button is the way back to the
        // login form.
        var back = LocalText.Bind(Ui.Button(reset, "", new Vector2(300, 84), ButtonColors.Secondary, () => tabs(0), "BackToLogin").FontSize(32), "auth.back_to_login");
        back.Node.Anchor(1f, 0f, -210, 105);
        // The form in two groups, each control clear of the next: the number and its OTP button, then the new password.
        var forgotPasswordMobileNumberInputField = Place(LocalText.Bind(UiInputs.MobileField(reset, "", CompactField, "Mobile", AuthValidation.MobileLength), "auth.registered_mobile"), 245);
        Place(LocalText.Bind(ClientStyle.Button(reset, "", new Vector2(840, 104), ButtonColors.Info, () => auth().GetForgotPasswordOTP(), "SendResetOtp"), "auth.send_otp"), 383);
        // Groups the controls of the second step so that one SetVisible covers them: Start hides
        // the group and ShowForgotPasswordContainer reveals it. It has the size of the form, so
        // the offsets inside run on from those above (383, then 537).
        var container = Ui.Box(reset, "ResetContainer", reset.Size);
        var forgotPasswordOTPInputField = Place(LocalText.Bind(UiInputs.Field(container, "", CompactField, "Otp", InputContentType.DigitsOnly, 8), "auth.otp"), 537);
        var forgotPasswordNewPasswordInputField = Place(LocalText.Bind(UiInputs.Password(container, "", CompactField, "NewPassword"), "auth.new_password"), 677);
        var forgotPasswordConfirmNewPasswordInputField = Place(LocalText.Bind(UiInputs.Password(container, "", CompactField, "ConfirmNewPassword"), "auth.confirm_new_password"), 817);
        Place(LocalText.Bind(ClientStyle.Button(container, "", new Vector2(840, Theme.ButtonHeight), ButtonColors.Success, () => auth().UpdateNewPassword(), "UpdatePassword"), "auth.update_password"), 975);
        // The two steps submit separately: Enter in the number field asks for a code, while Enter
        // in the fields of the second step sends the new password.
        Submit(() => auth().GetForgotPasswordOTP(), forgotPasswordMobileNumberInputField);
        Submit(() => auth().UpdateNewPassword(), forgotPasswordOTPInputField, forgotPasswordNewPasswordInputField, forgotPasswordConfirmNewPasswordInputField);
        return (forgotPasswordMobileNumberInputField, forgotPasswordOTPInputField, forgotPasswordNewPasswordInputField,
            forgotPasswordConfirmNewPasswordInputField, container);
    }

    /// <summary>A link, not a button: underlined text that opens the reset form.</summary>
    private static void ForgotLink(Node login, Action openReset)
    {
        var forgotNode = Ui.Box(login, "Forgot", new Vector2(440, 84));
        forgotNode.Anchor(1f, 0f, -280, 545);
        var forgotText = LocalText.Bind(Ui.Label(forgotNode, "", Theme.SmallSize + 4, Theme.Gold, TextAnchor.MiddleRight, new Vector2(440, 60), name: "Text"), "auth.forgot");
        // The label serves as the button's TargetGraphic, so it has to accept the pointer itself;
        // the box around it only gives the link its place.
        forgotText.RaycastTarget = true;
        // With its middle 125 from the right edge and a width of 250, the line ends flush with the
        // right-aligned text.
        Ui.Rect(forgotNode, "Underline", new Vector2(250, 3), Theme.Gold).Node.Anchor(1f, 0.5f, -125, 24);
        forgotNode.AddComponent(new Button { TargetGraphic = forgotText }).OnClick.AddListener(openReset);
    }

    private static void Logo(Node root, ScreenServices client)
    {
        var emblem = BrandMark.Emblem(root, 250, "Emblem");
        emblem.Anchor(0.5f, 0f, 0, 165);
        var title = BrandMark.Wordmark(root, 104);
        title.Node.Anchor(0.5f, 0f, 0, 365);
        var tagline = Ui.Label(root, "", Theme.BodySize, Theme.TextMuted, box: new Vector2(900, 60), name: "Tagline");
        tagline.Node.Anchor(0.5f, 0f, 0, 445);
        // The label is created empty and not bound to a fixed catalogue key, because the tagline
        // depends on the edition: TextOf works it out from the edition and the texts it is given.
        tagline.Node.AddComponent(new EditionLabel(client.Config, client.Texts) { Label = tagline, TextOf = (edition, texts) => EditionTexts.AuthTagline(edition, texts) });
    }

    /// <summary>
    /// A form is as large as the card, so the three lie on top of one another and offsets within a
    /// form equal offsets on the card. Only Show in Tabs keeps them from being visible together.
    /// </summary>
    private static Node Form(Node card, string name)
    {
        var form = Ui.Box(card, name, card.Size);
        return form;
    }

    /// <summary>The Login / Register switch at the top of the card; returns the action that shows form i.</summary>
    private static Action<int> Tabs(Node card, params Node[] forms)
    {
        // Declared ahead of the build because the segment callback leads to Show, which reads this
        // variable. The callback must not run before Segmented.Build has returned, as bar is still
        // null until then.
        Segmented? bar = null;
        // Only the first two forms have a segment; the reset form is reached through the "forgot"
        // link.
        bar = Segmented.Build(card, "Tabs", new Vector2(840, 104), [new("LoginTab", "auth.login_tab"), new("RegisterTab", "auth.register_tab")], i => Show(i));
        bar.Track.Anchor(0.5f, 0f, 0, 100);
        void Show(int index)
        {
            // Show(2), for example, hides forms 0 and 1, shows the reset form and then takes the
            // bar away; Show(0) from there brings the bar back with the login form.
            for (int i = 0; i < forms.Length; i++) forms[i].SetVisible(i == index);
            bar!.Track.SetVisible(index != 2);
            bar.Mark(index);
        }
        // Sets the starting state, since the forms have been built over each other and none has
        // been hidden so far.
        Show(0);
        return Show;
    }

    /// <summary>
    /// Centres a control across its parent; top is the distance to the control's middle, not to its
    /// upper edge. A field 116 high placed at 250 therefore covers 192 to 308. Returning the
    /// control lets a declaration create, bind and place it in one expression.
    /// </summary>
    private static T Place<T>(T control, float top) where T : Component
    {
        control.Node.Anchor(0.5f, 0f, 0, top);
        return control;
    }

    /// <summary>
    /// Binds the heading of a popup card to a catalogue key; a card without a "Title" node that
    /// holds a Text is left as it is, with no error.
    /// </summary>
    private static void Title(Node card, string key)
    {
        if (card.Find("Title")?.Get<Text>() is { } title) LocalText.Bind(title, key);
    }

    /// <summary>
    /// The text that the event delivers is ignored, because the controller's methods read the
    /// fields themselves when they run.
    /// </summary>
    private static void Submit(Action submit, params InputField[] fields)
    {
        foreach (var f in fields) f.OnSubmit.AddListener(_ => submit());
    }

    /// <summary>The panels over the forms; their buttons call the controller <paramref name="auth"/> gives once it is made.</summary>
    private static PanelParts Panels(Node root, Func<AuthManager> auth)
    {
        // Connecting: shown while the version check runs; offers Retry and Play offline when it fails.
        var (connecting, cCard) = ClientStyle.Popup(root, "ConnectingPanel", AuthManager.ConnectingTitle, new Vector2(900, 760), closable: false);
        // The Text itself is kept, unlike with the Title helper, because AuthManager switches it
        // between the connecting and the no-connection heading. It may be null, and the controller
        // tests for that.
        var connectingTitleText = cCard.Find("Title")?.Get<Text>();
        if (connectingTitleText is not null) LocalText.Bind(connectingTitleText, AuthManager.ConnectingTitle);
        var failed = Ui.Box(cCard, "NoConnectionIcon", new Vector2(170, 170));
        failed.Anchor(0.5f, 0f, 0, 240);
        Ui.Icon(failed, Painter.Of(failed).Ring(170, 14, Theme.Red), 170);
        Ui.Icon(failed, Painter.Of(failed).Cross(80, Theme.Red), 80);
        // The icon (155 to 325) and the busy ring (180 to 340) overlap, so only one may show. The
        // ring comes first; VersionCheck swaps them on failure and RetryConnection swaps them
        // back.
        failed.SetVisible(false);
        var ring = Ui.Icon(cCard, Painter.Of(cCard).RingSector(160, 18, 90, 270, Theme.Gold), 160, name: "Spinner");
        ring.Node.Anchor(0.5f, 0f, 0, 260);
        ring.Node.AddComponent(new Spin());
        var connectingStatusText = Ui.Label(cCard, "", Theme.SmallSize + 2, Theme.TextPrimary, box: new Vector2(800, 190), name: "Status");
        // The same label later carries the NoConnectionAdvice text, so it may run over several
        // lines within its 190 units of height.
        connectingStatusText.Wrap = true;
        LocalText.Bind(connectingStatusText, AuthManager.Connecting);
        connectingStatusText.Node.Anchor(0.5f, 0f, 0, 440);
        // One box holds both buttons so that the controller can show or hide them together;
        // RetryConnection, called from Start, hides it before the first check. At 390 each in a
        // width of 820, the buttons stay 40 apart.
        var actions = Ui.Box(cCard, "FailedActions", new Vector2(820, 130));
        actions.Anchor(0.5f, 1f, 0, -110);
        // A tap while a version check is still running has no effect, as RetryConnection returns
        // early until that routine is done.
        var retry = LocalText.Bind(ClientStyle.Button(actions, "", new Vector2(390, 124), ButtonColors.Primary, () => auth().RetryConnection(), "Retry"), "auth.retry");
        retry.Node.Anchor(0f, 0.5f, 195, 0);
        var offline = LocalText.Bind(ClientStyle.Button(actions, "", new Vector2(390, 124), ButtonColors.Info, () => auth().PlayOffline(), "PlayOffline"), "auth.play_offline");
        offline.Node.Anchor(1f, 0.5f, -195, 0);
        var connectionFailedActions = actions;
        var connectingPanel = connecting;

        // Raised by CheckAutoLogin when a stored login key exists, and taken down through
        // HideLoadingPanel.
        var (loading, lCard) = ClientStyle.Popup(root, "LoadingPanel", "", new Vector2(860, 520), closable: false);
        Title(lCard, "auth.welcome_back");
        var spinner = Ui.Icon(lCard, Painter.Of(lCard).RingSector(140, 16, 90, 270, Theme.Green), 140, name: "Spinner");
        spinner.Node.Anchor(0.5f, 0f, 0, 270);
        spinner.Node.AddComponent(new Spin());
        var signing = LocalText.Bind(Ui.Label(lCard, "", Theme.BodySize, Theme.TextMuted, box: new Vector2(760, 60)), "auth.signing_in");
        signing.Node.Anchor(0.5f, 0f, 0, 420);
        var loadingPanel = loading;

        var (update, uCard) = ClientStyle.Popup(root, "NewVersionPanel", "", new Vector2(900, 640), closable: false);
        Title(uCard, "auth.update_title");
        var uText = LocalText.Bind(Ui.Label(uCard, "", Theme.BodySize, Theme.TextPrimary, box: new Vector2(780, 200)), "auth.update_body");
        uText.Node.Anchor(0.5f, 0f, 0, 280);
        var get = LocalText.Bind(ClientStyle.Button(uCard, "", new Vector2(480, 124), ButtonColors.Success, () => auth().GetNewVersion(), "Download"), "auth.download");
        // Anchored to the bottom edge, as the action row of the connecting panel is, so the button
        // keeps its distance from that edge if the card's height changes.
        get.Node.Anchor(0.5f, 1f, 0, -110);
        var newVersionPanel = update;

        var (maintenance, mCard) = ClientStyle.Popup(root, "MaintenancePanel", "", new Vector2(900, 560), closable: false);
        Title(mCard, "auth.maintenance_title");
        var mText = LocalText.Bind(Ui.Label(mCard, "", Theme.BodySize, Theme.TextPrimary, box: new Vector2(780, 200)), "auth.maintenance_body");
        mText.Node.Anchor(0.5f, 0f, 0, 300);
        var underMaintenancePanel = maintenance;
        // The arguments go by position and the first five are all Nodes, so their order must
        // follow the record's declaration; the compiler would not notice an exchange.
        return new PanelParts(loadingPanel, connectingPanel, newVersionPanel, underMaintenancePanel, connectionFailedActions, connectingStatusText, ring.Node, connectingTitleText, failed);
    }

    /// <summary>
    /// Carries what Panels built back to Build, which copies it into the controller's properties of
    /// the same names. The nullable parts match the ones AuthManager treats as optional.
    /// </summary>
    private sealed record PanelParts(Node LoadingPanel, Node ConnectingPanel, Node NewVersionPanel, Node UnderMaintenancePanel,
        Node ConnectionFailedActions, Text ConnectingStatusText, Node? ConnectingSpinner, Text? ConnectingTitleText, Node? ConnectionFailedIcon);
}
